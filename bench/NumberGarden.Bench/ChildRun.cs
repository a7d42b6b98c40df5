using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace NumberGarden.Bench;

/// <summary>One run of a program: its arguments, how long it should take, and what to read from it while it runs.</summary>
internal sealed record RunRequest(string Kind, string Program, IReadOnlyList<string> Args, double ExpectedSeconds)
{
    /// <summary>Seconds after start between which the process's CPU time is taken.</summary>
    public (double From, double To)? CpuWindow { get; init; }

    /// <summary>Seconds after start at which the peak resident memory so far is read.</summary>
    public double? MemoryAt { get; init; }

    /// <summary>Name of the option that takes the data folder; null when the program keeps none.</summary>
    public string? DataDirOption { get; init; }

    /// <summary>The window's title, to watch its pixels from outside and then ask it to close.</summary>
    public string? WatchTitle { get; init; }

    /// <summary>With <see cref="WatchTitle"/>: how is the picture read (the bare window or the game's menu).</summary>
    public bool WatchForMenu { get; init; }
}

internal sealed class RunResult
{
    public required string Kind { get; init; }

    public string? Failure { get; set; }

    public bool Ok => Failure is null;

    public double? CpuSeconds { get; set; }

    /// <summary>CPU time of the main thread alone over the same window.</summary>
    public double? MainThreadCpuSeconds { get; set; }

    /// <summary>From the process's start to the first capture showing the awaited picture, read from the X server.</summary>
    public double? ShownMs { get; set; }

    /// <summary>From the close request to the process's exit.</summary>
    public double? QuitMs { get; set; }

    /// <summary>Why no quit figure could be taken, when the window was asked to close and the program stayed.</summary>
    public string? QuitProblem { get; set; }

    public long? PeakRssBytes { get; set; }

    public double WallSeconds { get; set; }

    public int ExitCode { get; set; }

    public JsonElement? Stats { get; set; }

    public string? Folder { get; set; }

    /// <summary>The renderer the GL driver named, when the program logged it.</summary>
    public string? Renderer { get; set; }

    /// <summary>Lines of the program's output that warn or report an error.</summary>
    public List<string> Warnings { get; } = [];

    public double? Stat(params string[] path)
    {
        if (Stats is not { } element)
        {
            return null;
        }

        foreach (var name in path)
        {
            if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(name, out element))
            {
                return null;
            }
        }

        return element.ValueKind == JsonValueKind.Number ? element.GetDouble() : null;
    }
}

/// <summary>Starts a program, samples its CPU time and resident memory from the kernel's own accounting, and kills it if it hangs.</summary>
internal static class ChildRun
{
    // The kernel reports CPU times to user space in USER_HZ ticks, fixed at 100 on Linux.
    private const double TicksPerSecond = 100;

    /// <summary>The run under way, for an interrupted bench to end it.</summary>
    public static Process? Current { get; private set; }

    public static RunResult Run(RunRequest request, IReadOnlyDictionary<string, string> environment, bool keep)
    {
        var folder = Directory.CreateTempSubdirectory("ng-bench-run-");
        var result = new RunResult { Kind = request.Kind, Folder = folder.FullName };
        var statsPath = Path.Combine(folder.FullName, "stats.json");
        var info = new ProcessStartInfo(request.Program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = folder.FullName,
        };
        foreach (var arg in request.Args)
        {
            info.ArgumentList.Add(arg);
        }

        info.ArgumentList.Add("--stats");
        info.ArgumentList.Add(statsPath);
        if (request.DataDirOption is { } dataOption)
        {
            // A fresh data folder for every run: no player file, no log, from a previous one.
            var data = Path.Combine(folder.FullName, "data");
            Directory.CreateDirectory(data);
            info.ArgumentList.Add(dataOption);
            info.ArgumentList.Add(data);
        }

        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }

        using var log = new StreamWriter(Path.Combine(folder.FullName, "output.log"));
        var logLock = new object();
        void Write(string? line)
        {
            if (line is null)
            {
                return;
            }

            lock (logLock)
            {
                log.WriteLine(line);
                var renderer = line.IndexOf("> Renderer:", StringComparison.Ordinal);
                if (renderer >= 0)
                {
                    result.Renderer = line[(renderer + "> Renderer:".Length)..].Trim();
                }
                else if (result.Warnings.Count < 5 && (line.Contains("warning", StringComparison.OrdinalIgnoreCase) || line.Contains("error", StringComparison.OrdinalIgnoreCase)))
                {
                    result.Warnings.Add(line.Trim());
                }
            }
        }

        var clock = Stopwatch.StartNew();
        using var watch = request.WatchTitle is { } title && environment.TryGetValue("DISPLAY", out var display) ? WindowWatch.Start(display, title, clock) : null;
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{request.Program} did not start.");
        Current = process;
        process.OutputDataReceived += (_, e) => Write(e.Data);
        process.ErrorDataReceived += (_, e) => Write(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.StandardInput.Close();

        var limit = (request.ExpectedSeconds * 2) + 60;
        double? cpuFrom = null;
        double? mainFrom = null;
        var events = new List<(double At, Action Read)>();
        if (request.CpuWindow is { } window)
        {
            events.Add((window.From, () =>
            {
                cpuFrom = ReadCpuSeconds(process.Id);
                mainFrom = ReadCpuSeconds(process.Id, process.Id);
            }));
            events.Add((window.To, () =>
            {
                if (cpuFrom is { } from && ReadCpuSeconds(process.Id) is { } to)
                {
                    result.CpuSeconds = to - from;
                }

                if (mainFrom is { } mainStart && ReadCpuSeconds(process.Id, process.Id) is { } mainEnd)
                {
                    result.MainThreadCpuSeconds = mainEnd - mainStart;
                }
            }));
        }

        if (request.MemoryAt is { } memoryAt)
        {
            events.Add((memoryAt, () => result.PeakRssBytes = ReadPeakRss(process.Id)));
        }

        events.Sort((a, b) => a.At.CompareTo(b.At));
        var next = 0;
        var closeAsked = double.NaN;
        while (!process.HasExited)
        {
            // Watched runs: once the window has shown for 3 s (the title has landed), close it as a player would.
            if (watch is not null && double.IsNaN(closeAsked) && watch.Captures.Count > 0 && clock.Elapsed.TotalMilliseconds - watch.Captures[0].AtMs > 3000)
            {
                closeAsked = clock.Elapsed.TotalMilliseconds;
                if (watch.RequestClose() && process.WaitForExit(TimeSpan.FromSeconds(10)))
                {
                    result.QuitMs = clock.Elapsed.TotalMilliseconds - closeAsked;
                }
                else
                {
                    // Its start is still measured; that it ignored the close is reported beside the table.
                    result.QuitProblem = "did not end within 10 s of the close request";
                    process.Kill(entireProcessTree: true);
                    process.WaitForExit();
                    break;
                }

                continue;
            }

            var now = clock.Elapsed.TotalSeconds;
            if (now > limit)
            {
                result.Failure = $"hung: killed after {now:F0} s";
                process.Kill(entireProcessTree: true);
                break;
            }

            if (next < events.Count && now >= events[next].At)
            {
                events[next].Read();
                next++;
                continue;
            }

            var wait = next < events.Count ? events[next].At - now : 0.05;
            Thread.Sleep(TimeSpan.FromSeconds(Math.Clamp(wait, 0.001, 0.05)));
        }

        process.WaitForExit();
        Current = null;
        if (watch is not null)
        {
            watch.Stop();
            var captures = watch.Captures.Where(c => double.IsNaN(closeAsked) || c.AtMs < closeAsked).ToList();
            result.ShownMs = request.WatchForMenu ? StartPicture.MenuShownMs(captures) : StartPicture.BaselineShownMs(captures);
            if (keep && result.ShownMs is { } shownAt)
            {
                StartPicture.Keep(captures, shownAt, folder.FullName);
            }
            if (result.Ok && result.ShownMs is null)
            {
                result.Failure = watch.Found ? "the awaited picture never showed in the window" : "no window was found";
            }
        }

        result.WallSeconds = clock.Elapsed.TotalSeconds;
        result.ExitCode = process.ExitCode;
        if (result.Ok && next < events.Count)
        {
            result.Failure = $"ended after {result.WallSeconds:F1} s, before its figures were read at {events[next].At:F1} s";
        }

        if (result.Ok && result.ExitCode != 0 && result.QuitProblem is null)
        {
            result.Failure = $"exit code {result.ExitCode}";
        }

        if (File.Exists(statsPath))
        {
            using var document = JsonDocument.Parse(File.ReadAllText(statsPath));
            result.Stats = document.RootElement.Clone();
        }
        else if (result.Ok && result.QuitProblem is null)
        {
            result.Failure = "wrote no stats";
        }

        lock (logLock)
        {
            log.Flush();
        }

        if (!keep && result.Ok)
        {
            log.Dispose();
            TryDelete(folder);
            result.Folder = null;
        }

        return result;
    }

    /// <summary>User plus system time of every thread of the process so far, or of one thread, from /proc.</summary>
    internal static double? ReadCpuSeconds(int pid, int? thread = null)
    {
        try
        {
            var stat = File.ReadAllText(thread is { } tid ? $"/proc/{pid}/task/{tid}/stat" : $"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');

            // Fields 14 and 15 of the line; the split starts at field 3.
            var user = long.Parse(fields[11], CultureInfo.InvariantCulture);
            var system = long.Parse(fields[12], CultureInfo.InvariantCulture);
            return (user + system) / TicksPerSecond;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>The peak resident set so far (VmHWM), in bytes.</summary>
    internal static long? ReadPeakRss(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                    return long.Parse(kb, CultureInfo.InvariantCulture) * 1024;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }

        return null;
    }

    internal static void TryDelete(DirectoryInfo folder)
    {
        try
        {
            folder.Delete(recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover in the temporary folder does no harm.
        }
    }
}
