namespace Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the debug log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, double Time);

/// <summary>
/// Makes text from outside (a catalogue, an address, a file) safe to put in a log line: cut short,
/// and with line breaks, NUL and other control characters, bidirectional overrides and lone
/// surrogates written as escapes, so it can neither forge a line nor turn the log into binary.
/// </summary>
public static class LogText
{
    public const int DefaultLength = 160;

    /// <summary>The text in double quotes, escaped and cut to <paramref name="length"/> characters.</summary>
    public static string Quote(string? text, int length = DefaultLength) => "\"" + Escape(text, length) + "\"";

    public static string Escape(string? text, int length = DefaultLength)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var cut = text.Length > length;
        var shown = cut ? text[..length] : text;
        var builder = new System.Text.StringBuilder(shown.Length + 16);
        for (var i = 0; i < shown.Length; i++)
        {
            var c = shown[i];
            if (char.IsHighSurrogate(c) && i + 1 < shown.Length && char.IsLowSurrogate(shown[i + 1]))
            {
                builder.Append(c).Append(shown[++i]);
            }
            else if (c == '\n')
            {
                builder.Append("\\n");
            }
            else if (c == '\r')
            {
                builder.Append("\\r");
            }
            else if (c == '\t')
            {
                builder.Append("\\t");
            }
            else if (c == '\\' || c == '"')
            {
                builder.Append('\\').Append(c);
            }
            else if (char.IsControl(c) || char.IsSurrogate(c) || IsDirectional(c))
            {
                builder.Append(System.Globalization.CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            }
            else
            {
                builder.Append(c);
            }
        }

        if (cut)
        {
            builder.Append(System.Globalization.CultureInfo.InvariantCulture, $"… ({text.Length} characters)");
        }

        return builder.ToString();
    }

    /// <summary>Marks and overrides that reorder what follows them on screen, and the line and paragraph separators.</summary>
    public static bool IsDirectional(char c) => c is '\u061c' or '\u200e' or '\u200f' or (>= '\u202a' and <= '\u202e') or (>= '\u2066' and <= '\u2069') or '\u2028' or '\u2029';
}

/// <summary>Receives log lines; the console, a file in the data directory and test recorders are sinks.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The debug log. Lines keep their exact text; sinks decorate them as they like.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];
    private readonly Func<double> _time;

    public Log(Func<double>? time = null)
    {
        _time = time ?? (() => 0);
    }

    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            ErrorCount++;
        }
        else if (level == LogLevel.Warning)
        {
            WarningCount++;
        }

        var entry = new LogEntry(level, message, _time());
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it; the other sinks still get the line.
            }
        }
    }
}

/// <summary>Writes log lines to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var prefix = entry.Level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => string.Empty,
        };
        Console.Error.WriteLine(prefix + entry.Message);
    }
}

/// <summary>Keeps every line in memory, for tests and the stats report.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;

    public IEnumerable<string> Messages => _entries.Select(e => e.Message);

    public void Write(in LogEntry entry) => _entries.Add(entry);

    public void Clear() => _entries.Clear();
}

/// <summary>
/// Appends log lines to a file; the previous run's log is kept beside it. One run writes at most
/// <see cref="MaxBytes"/>; the last line then says the log was cut. Every line is kept to one line.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly StreamWriter? _writer;
    private readonly long _maxBytes;
    private long _written;
    private bool _cut;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        _maxBytes = maxBytes;
        try
        {
            if (File.Exists(path))
            {
                File.Move(path, path + ".old", overwrite: true);
            }

            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.Read };
            if (!OperatingSystem.IsWindows())
            {
                // The log names the family's files and addresses: for its user only, as the data folder is.
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            _writer = new StreamWriter(new FileStream(path, options)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: cannot write the log file {path}: {e.Message}");
        }
    }

    public long MaxBytes => _maxBytes;

    public void Write(in LogEntry entry)
    {
        if (_writer is null || _cut)
        {
            return;
        }

        var level = entry.Level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "INFO ",
        };
        var line = $"{entry.Time,9:0.000} {level} {OneLine(entry.Message)}";
        var size = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
        if (_written + size > _maxBytes - 256)
        {
            _cut = true;
            _writer.WriteLine($"{entry.Time,9:0.000} WARN  The log is cut here: this run wrote its limit of {_maxBytes / 1024} KiB.");
            return;
        }

        _written += size;
        _writer.WriteLine(line);
    }

    public void Dispose()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
            // On a full disk the last buffered lines cannot land; the game must still close cleanly.
        }
    }

    // Game lines are one line already; this keeps a careless one from breaking the file's shape.
    private static string OneLine(string message) =>
        message.AsSpan().IndexOfAny("\r\n\0") < 0 ? message : message.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal).Replace("\0", "\\0", StringComparison.Ordinal);
}
