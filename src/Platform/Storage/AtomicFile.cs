namespace Platform.Storage;

/// <summary>
/// Whole-file reads and writes. A write goes to a temporary file beside the target, is flushed to
/// disk once, and then renamed over it, so the target holds either the old or the new content,
/// never a mix. Files are made readable by their user only.
/// </summary>
public static class AtomicFile
{
    /// <summary>The cap on a read when the caller names none.</summary>
    public const long DefaultMaxBytes = 8 * 1024 * 1024;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        ClearStale(directory, Path.GetFileName(path));
        var temporary = Path.Combine(directory, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            // One flush to disk before the rename, not a synchronous write per call.
            using (var stream = new FileStream(temporary, CreateOptions))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);

            // The temporary file is an implementation detail: a message names the file being written.
            throw e is UnauthorizedAccessException
                ? new UnauthorizedAccessException("access is denied", e)
                : new IOException(e.Message.Replace(temporary, path, StringComparison.Ordinal), e);
        }
    }

    private static FileStreamOptions CreateOptions
    {
        get
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            return options;
        }
    }

    public static void WriteAllText(string path, string content) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(content));

    /// <summary>Writes, and on failure logs and returns false instead of throwing.</summary>
    public static bool TryWriteAllBytes(string path, ReadOnlySpan<byte> content, Log log)
    {
        try
        {
            WriteAllBytes(path, content);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot write {Path.GetFileName(path)}: {e.Message}");
            return false;
        }
    }

    public static bool TryWriteAllText(string path, string content, Log log) =>
        TryWriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(content), log);

    /// <summary>The file's bytes; null, with a log line, when it is not a regular file, is over the cap or cannot be read.</summary>
    public static byte[]? TryReadAllBytes(string path, Log log, long maxBytes = DefaultMaxBytes) =>
        StoredFile.TryRead(path, maxBytes, log, "it is not used");

    /// <summary>A process killed mid-write leaves its temporary file behind; the next write of the same file clears it.</summary>
    private static void ClearStale(string directory, string fileName)
    {
        var prefix = $".{fileName}.";
        try
        {
            foreach (var stale in Directory.EnumerateFiles(directory, ".*.tmp"))
            {
                var name = Path.GetFileName(stale);
                var parts = name.Length > prefix.Length + 4 && name.StartsWith(prefix, StringComparison.Ordinal) ? name[prefix.Length..^4].Split('.') : [];
                if (parts.Length == 2 && parts[1].Length == 32 && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var writer)
                    && writer != Environment.ProcessId && !IsRunning(writer))
                {
                    TryDelete(stale);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Cleaning up is a courtesy; the write itself goes ahead.
        }
    }

    private static bool IsRunning(int processId)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the target is untouched.
        }
    }
}
