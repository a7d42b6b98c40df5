/*
 * Starts private helper processes for the bench: an Xvfb display and a PulseAudio daemon with a
 * null sink. Each type has a static factory that waits for its server to be reachable, and a
 * Dispose that kills the process. No display is an error, so that factory throws, while no sound
 * is only noted and gives null. Both types end their process through the same Stop.
 */
using System.Diagnostics;
using System.Globalization;

namespace NumberGarden.Bench;

/// <summary>An X server of the bench's own, so every run draws to the same fixed screen.</summary>
internal sealed class OwnXvfb : IDisposable
{
    private readonly Process _process;

    private OwnXvfb(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    public string Display { get; }

    public static OwnXvfb Start(string screen)
    {
        // High display numbers, well clear of the ones desktops and test scripts take.
        var first = 140 + Random.Shared.Next(40);
        // The first number lies in 140 to 179 and up to 20 in a row are tried: from 150, that is
        // 150 to 169.
        for (var number = first; number < first + 20; number++)
        {
            if (TryStart(number, screen) is { } server)
            {
                return server;
            }
        }

        throw new InvalidOperationException("Xvfb could not open a display; set DISPLAY or pass --display.");
    }

    /// <summary>
    /// Null means this number failed and the next may work; a missing Xvfb throws instead, since no
    /// other number would help.
    /// </summary>
    private static OwnXvfb? TryStart(int number, string screen)
    {
        // With -displayfd the server says its display once it accepts connections, and exits if the number is taken.
        var info = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { ":" + number.ToString(CultureInfo.InvariantCulture), "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" })
        {
            info.ArgumentList.Add(arg);
        }

        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("Xvfb is not installed (Debian: apt-get install xvfb); or set DISPLAY.", e);
        }

        // The text is dropped, but the pipe must still be drained: a full one would block the
        // server.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        // A server that exits closes its output, so the read ends early with null; only a silent
        // one costs the full 10 s.
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop(process);
            return null;
        }

        return new OwnXvfb(process, ":" + line.Result.Trim());
    }

    public void Dispose() => Stop(_process);

    internal static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                // The wait is bounded, so a process that is slow to die cannot hold up the bench
                // for more than 5 s.
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        process.Dispose();
    }
}

/// <summary>A sound server of the bench's own with one silent output, so the game's mixer runs as on a family computer.</summary>
internal sealed class OwnSoundServer : IDisposable
{
    private readonly Process _process;
    private readonly DirectoryInfo _runtime;

    private OwnSoundServer(Process process, DirectoryInfo runtime)
    {
        _process = process;
        _runtime = runtime;
    }

    public string RuntimeDir => _runtime.FullName;

    /// <summary>
    /// Must name the same socket that TryStart polls for.
    /// </summary>
    public string Server => "unix:" + Path.Combine(_runtime.FullName, "pulse", "native");

    public static OwnSoundServer? TryStart(Action<string> note)
    {
        var runtime = Directory.CreateTempSubdirectory("ng-bench-sound-");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(runtime.FullName, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var info = new ProcessStartInfo("pulseaudio")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // With -n the default script is skipped, so just these two modules load. Staying in the
        // foreground keeps the daemon a child that Stop can kill, and the idle time of -1 keeps it
        // alive between runs with no client.
        foreach (var arg in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--load=module-null-sink sink_name=bench", "--load=module-native-protocol-unix" })
        {
            info.ArgumentList.Add(arg);
        }

        // Puts the daemon's socket under this folder, apart from a sound server the user already
        // runs.
        info.Environment["XDG_RUNTIME_DIR"] = runtime.FullName;
        Process process;
        try
        {
            process = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            note("pulseaudio is not installed: the game runs without a sound device (Debian: apt-get install pulseaudio).");
            runtime.Delete(true);
            return null;
        }

        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var socket = Path.Combine(runtime.FullName, "pulse", "native");
        var wait = Stopwatch.StartNew();
        // Ends on the socket, an early exit or 10 s; the check below then goes by the socket
        // alone.
        while (!File.Exists(socket) && !process.HasExited && wait.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(50);
        }

        if (!File.Exists(socket))
        {
            note("the sound server did not start: the game runs without a sound device.");
            OwnXvfb.Stop(process);
            runtime.Delete(true);
            return null;
        }

        return new OwnSoundServer(process, runtime);
    }

    public void Dispose()
    {
        // The daemon must be gone before its folder is deleted, as it keeps its socket there.
        OwnXvfb.Stop(_process);
        try
        {
            _runtime.Delete(true);
        }
        catch (IOException)
        {
            // A socket left behind in the temporary folder does no harm.
        }
    }
}
