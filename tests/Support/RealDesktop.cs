using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tests.Support;

/// <summary>
/// The real display, window manager and sound server that the real-window and real-sound tests
/// use: the ones the environment names, or else private ones started here and stopped when the
/// test run ends. In CI (NUMBERGARDEN_CI set) none is started: CI starts all three, so a missing
/// one fails the test. A test is skipped, with the reason, only where none can be had at all.
/// </summary>
public static partial class RealDesktop
{
    public const string CiVariable = "NUMBERGARDEN_CI";
    public const string SinkName = "game";

    private static readonly Lock Gate = new();
    private static readonly List<Process> Started = [];
    private static string? _runtimeDirectory;
    private static bool _displayReady;
    private static bool _windowManagerReady;
    private static bool _soundReady;

    static RealDesktop() => AppDomain.CurrentDomain.ProcessExit += (_, _) => StopStarted();

    public static bool IsCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(CiVariable));

    /// <summary>Why no display can be had here, or null when one can.</summary>
    public static string? DisplayUnavailable() =>
        HasValue("DISPLAY") || OnPath("Xvfb") ? null : "no DISPLAY is set and Xvfb is not installed";

    /// <summary>Why no sound server can be had here, or null when one can.</summary>
    public static string? SoundUnavailable()
    {
        if (!OnPath("parec") || !OnPath("pactl"))
        {
            return "parec and pactl (pulseaudio-utils) are not installed";
        }

        return HasValue("PULSE_SERVER") || OnPath("pulseaudio") ? null : "no PULSE_SERVER is set and pulseaudio is not installed";
    }

    /// <summary>Why the X tools the game-window tests drive it with are missing, or null.</summary>
    public static string? ToolsUnavailable() =>
        new[] { "xdotool", "xwd", "xdpyinfo", "xprop" }.FirstOrDefault(tool => !OnPath(tool)) is { } missing ? $"{missing} is not installed" : null;

    /// <summary>Makes sure DISPLAY names a running X server, starting a private Xvfb when none answers.</summary>
    public static void RequireDisplay()
    {
        lock (Gate)
        {
            if (_displayReady || DisplayAnswers())
            {
                _displayReady = true;
                return;
            }

            if (IsCi)
            {
                throw new InvalidOperationException($"CI names no display that answers (DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}).");
            }

            // -displayfd picks a free display and reports its number once the server takes connections.
            var xvfb = StartOwned("Xvfb", ["-displayfd", "1", "-screen", "0", "1920x1200x24", "-nolisten", "tcp"], redirectOutput: true);
            var number = ReadLineWithin(xvfb, TimeSpan.FromSeconds(10))
                ?? throw new InvalidOperationException("Xvfb did not report a display.");
            SetEnvironment("DISPLAY", ":" + number.Trim());
            _displayReady = true;
        }
    }

    /// <summary>A display with a window manager, for resizing, minimising and closing: starts openbox when none runs.</summary>
    public static void RequireWindowManager()
    {
        RequireDisplay();
        lock (Gate)
        {
            if (_windowManagerReady || HasWindowManager())
            {
                _windowManagerReady = true;
                return;
            }

            if (IsCi)
            {
                throw new InvalidOperationException("CI must provide a window manager (openbox).");
            }

            StartOwned("openbox", []);

            // A real window manager needs wall time to take the display; nothing headless waits like this.
            for (var i = 0; i < 100 && !HasWindowManager(); i++)
            {
                Thread.Sleep(50);
            }

            _windowManagerReady = HasWindowManager() ? true : throw new InvalidOperationException("openbox did not take the display.");
        }
    }

    /// <summary>
    /// Makes sure PULSE_SERVER names a sound server with a null sink called "game", starting a
    /// private one when the environment names none that has it.
    /// </summary>
    public static void RequireSound()
    {
        lock (Gate)
        {
            if (_soundReady)
            {
                return;
            }

            if (!(HasValue("PULSE_SERVER") && HasGameSink()))
            {
                if (IsCi)
                {
                    throw new InvalidOperationException($"CI names no sound server with a \"{SinkName}\" sink (PULSE_SERVER={Environment.GetEnvironmentVariable("PULSE_SERVER")}).");
                }

                StartSoundServer();
            }

            // Whatever the server's default, the game's stream goes to the sink that is recorded.
            SetEnvironment("PULSE_SINK", SinkName);
            _soundReady = true;
        }
    }

    /// <summary>The size of the display's screen, from xdpyinfo.</summary>
    public static (int Width, int Height) ScreenSize()
    {
        var output = Run("xdpyinfo", string.Empty).Output;
        var line = output.Split('\n').First(l => l.TrimStart().StartsWith("dimensions:", StringComparison.Ordinal));
        var size = line.Split(':', 2)[1].Trim().Split(' ')[0].Split('x');
        return (int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>What an X window shows now, as the X server holds it (not what the program drew last).</summary>
    public static WindowPicture CaptureWindow(string window)
    {
        var dump = Path.Combine(Path.GetTempPath(), $"ng-{Guid.NewGuid():N}.xwd");
        try
        {
            var (code, _) = Run("sh", $"-c \"xwd -silent -id {window} > '{dump}'\"");
            if (code != 0)
            {
                throw new InvalidOperationException("xwd could not capture the window");
            }

            return WindowPicture.FromXwd(File.ReadAllBytes(dump));
        }
        finally
        {
            File.Delete(dump);
        }
    }

    /// <summary>Runs a tool to its end and returns its exit code and output; a missing tool gives -1, one over time -2.</summary>
    public static (int ExitCode, string Output) Run(string tool, string arguments, int timeoutMs = 10_000)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(tool, arguments)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeoutMs))
            {
                process.Kill(entireProcessTree: true);
                return (-2, string.Empty);
            }

            return (process.ExitCode, output.Result);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (-1, string.Empty);
        }
    }

    /// <summary>Starts a tool with the environment set up here; the caller ends it.</summary>
    public static Process Start(string file, IEnumerable<string> arguments, bool redirectOutput = false)
    {
        var info = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardOutput = redirectOutput,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException($"{file} did not start.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Asks a process to finish, as Ctrl+C would (a recorder then closes its file), and waits for it.</summary>
    public static void Interrupt(Process process, TimeSpan patience)
    {
        const int sigint = 2;
        if (!process.HasExited)
        {
            _ = Kill(process.Id, sigint);
        }

        if (!process.WaitForExit(patience))
        {
            process.Kill();
        }
    }

    private static void StopStarted()
    {
        lock (Gate)
        {
            foreach (var process in Enumerable.Reverse(Started))
            {
                try
                {
                    if (!process.HasExited)
                    {
                        process.Kill();
                        process.WaitForExit(5000);
                    }
                }
                catch (InvalidOperationException)
                {
                    // Already gone.
                }

                process.Dispose();
            }

            Started.Clear();
            if (_runtimeDirectory is not null)
            {
                try
                {
                    Directory.Delete(_runtimeDirectory, recursive: true);
                }
                catch (IOException)
                {
                    // Leftovers in the temporary folder do no harm.
                }
            }
        }
    }

    private static void StartSoundServer()
    {
        _runtimeDirectory = Path.Combine(Path.GetTempPath(), "ng-pulse-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_runtimeDirectory);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(_runtimeDirectory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        SetEnvironment("XDG_RUNTIME_DIR", _runtimeDirectory);
        var socket = Path.Combine(_runtimeDirectory, "pulse", "native");
        SetEnvironment("PULSE_SERVER", "unix:" + socket);
        StartOwned("pulseaudio",
        [
            "--daemonize=no", "--exit-idle-time=-1", "-n", "--use-pid-file=no",
            $"--load=module-null-sink sink_name={SinkName}",
            "--load=module-native-protocol-unix auth-anonymous=1",
        ]);

        // A real server needs wall time to come up; nothing headless waits like this.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!(File.Exists(socket) && HasGameSink()))
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new InvalidOperationException("The private pulseaudio server did not come up.");
            }

            Thread.Sleep(50);
        }
    }

    private static Process StartOwned(string file, string[] arguments, bool redirectOutput = false)
    {
        var process = Start(file, arguments, redirectOutput);
        Started.Add(process);
        return process;
    }

    private static bool DisplayAnswers() => HasValue("DISPLAY") && Run("xdpyinfo", string.Empty).ExitCode == 0;

    private static bool HasWindowManager() => Run("xprop", "-root _NET_SUPPORTING_WM_CHECK").Output.Contains("window id", StringComparison.Ordinal);

    private static bool HasGameSink()
    {
        var (code, sinks) = Run("pactl", "list short sinks");
        return code == 0 && sinks.Split('\n').Any(line => line.Split('\t').ElementAtOrDefault(1) == SinkName);
    }

    private static string? ReadLineWithin(Process process, TimeSpan limit)
    {
        var line = process.StandardOutput.ReadLineAsync();
        return line.Wait(limit) ? line.Result : null;
    }

    /// <summary>Sets a variable for this process's native code too: raylib, GLFW and libpulse read the C environment.</summary>
    private static void SetEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (SetNative(name, value, 1) != 0)
        {
            throw new InvalidOperationException($"setenv({name}) failed.");
        }
    }

    private static bool HasValue(string name) => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name));

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, tool)));

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNative(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}

/// <summary>A test that needs a real display; skipped, with the reason, only outside CI where none can be had.</summary>
public sealed class RealWindowFactAttribute : FactAttribute
{
    public RealWindowFactAttribute()
    {
        if (!RealDesktop.IsCi && (RealDesktop.DisplayUnavailable() ?? RealDesktop.ToolsUnavailable()) is { } reason)
        {
            Skip = $"No real window here: {reason}.";
        }
    }
}

/// <summary>A table of tests that need a real display; skipped, with the reason, only outside CI where none can be had.</summary>
public sealed class RealWindowTheoryAttribute : TheoryAttribute
{
    public RealWindowTheoryAttribute()
    {
        if (!RealDesktop.IsCi && (RealDesktop.DisplayUnavailable() ?? RealDesktop.ToolsUnavailable()) is { } reason)
        {
            Skip = $"No real window here: {reason}.";
        }
    }
}

/// <summary>A test that needs a real display and sound server; skipped, with the reason, only outside CI where none can be had.</summary>
public sealed class RealAudioFactAttribute : FactAttribute
{
    public RealAudioFactAttribute()
    {
        if (!RealDesktop.IsCi && (RealDesktop.DisplayUnavailable() ?? RealDesktop.ToolsUnavailable() ?? RealDesktop.SoundUnavailable()) is { } reason)
        {
            Skip = $"No real sound here: {reason}.";
        }
    }
}

/// <summary>A table of tests that need a real display and sound server; skipped, with the reason, only outside CI where none can be had.</summary>
public sealed class RealAudioTheoryAttribute : TheoryAttribute
{
    public RealAudioTheoryAttribute()
    {
        if (!RealDesktop.IsCi && (RealDesktop.DisplayUnavailable() ?? RealDesktop.ToolsUnavailable() ?? RealDesktop.SoundUnavailable()) is { } reason)
        {
            Skip = $"No real sound here: {reason}.";
        }
    }
}
