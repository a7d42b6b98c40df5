using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Platform.Tests.Support;

/// <summary>
/// The display and the sound server the real-window and real-audio tests use: the ones the
/// environment names (CI starts both), or else ones started here and stopped afterwards.
/// </summary>
public sealed partial class RealDevices : IDisposable
{
    public const string CiVariable = "NUMBERGARDEN_CI";
    public const string SinkName = "game";

    private readonly List<Process> _started = [];
    private string? _runtimeDirectory;
    private bool _displayReady;
    private bool _soundReady;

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

    /// <summary>Makes sure DISPLAY names a running X server, starting a private Xvfb when none answers.</summary>
    public void EnsureDisplay()
    {
        if (_displayReady || (HasValue("DISPLAY") && Platform.Raylib.X11Display.Problem() is null))
        {
            _displayReady = true;
            return;
        }

        if (IsCi)
        {
            throw new InvalidOperationException($"CI names no display that answers: {Platform.Raylib.X11Display.Problem()}.");
        }

        // -displayfd picks a free display and reports its number once the server takes connections.
        var xvfb = StartOwned("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"], redirectOutput: true);
        var number = ReadLineWithin(xvfb, TimeSpan.FromSeconds(10))
            ?? throw new InvalidOperationException("Xvfb did not report a display.");
        SetEnvironment("DISPLAY", ":" + number.Trim());
        _displayReady = true;
    }

    /// <summary>
    /// Makes sure PULSE_SERVER names a sound server with a null sink called "game", starting a
    /// private one when the environment names none that has it.
    /// </summary>
    public void EnsureSound()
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

    /// <summary>Starts a tool with the environment set up here; the caller ends it.</summary>
    public static Process Run(string file, IEnumerable<string> arguments, bool redirectOutput = false)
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

    /// <summary>Asks a recorder to finish its file, as Ctrl+C would, and waits for it.</summary>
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

    public void Dispose()
    {
        foreach (var process in _started)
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

    private void StartSoundServer()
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

        // A real server needs wall time to come up; nothing else in these tests waits like this.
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

    private Process StartOwned(string file, string[] arguments, bool redirectOutput = false)
    {
        var process = Run(file, arguments, redirectOutput);
        _started.Add(process);
        return process;
    }

    private static bool HasGameSink()
    {
        using var pactl = Run("pactl", ["list", "short", "sinks"], redirectOutput: true);
        var sinks = pactl.StandardOutput.ReadToEnd();
        pactl.WaitForExit();
        return pactl.ExitCode == 0 && sinks.Split('\n').Any(line => line.Split('\t').ElementAtOrDefault(1) == SinkName);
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

/// <summary>Tests that open a raylib window or sound device: one at a time, as raylib allows.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealDevicesCollection : ICollectionFixture<RealDevices>
{
    public const string Name = "Real devices";
}

/// <summary>A test that needs a real display; skipped, with the reason, only outside CI where none can be had.</summary>
public sealed class RealWindowFactAttribute : FactAttribute
{
    public RealWindowFactAttribute()
    {
        if (!RealDevices.IsCi && RealDevices.DisplayUnavailable() is { } reason)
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
        if (!RealDevices.IsCi && (RealDevices.DisplayUnavailable() ?? RealDevices.SoundUnavailable()) is { } reason)
        {
            Skip = $"No real sound here: {reason}.";
        }
    }
}
