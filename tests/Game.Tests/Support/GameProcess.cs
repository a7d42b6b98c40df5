using System.Diagnostics;
using Platform.Imaging;
using Platform.Rendering;

namespace Game.Tests.Support;

/// <summary>The real game in its own process and window, driven with the mouse through xdotool.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly string _window;
    private readonly TempFolder? _ownFolder;

    private GameProcess(Process process, string window, string dataFolder, TempFolder? ownFolder)
    {
        _process = process;
        _window = window;
        DataFolder = dataFolder;
        _ownFolder = ownFolder;
    }

    /// <summary>The data folder the game runs on.</summary>
    public string DataFolder { get; }

    public string Output => _output.ToString();

    /// <summary>Lines the game itself logged as errors (other libraries' chatter is not counted).</summary>
    public IReadOnlyList<string> LoggedErrors =>
        [.. Output.Split('\n').Where(line => line.StartsWith("error: ", StringComparison.Ordinal))];

    private readonly System.Text.StringBuilder _output = new();

    /// <summary>Starts the game on a fresh data folder of its own, deleted when the game is.</summary>
    public static GameProcess Start(params string[] arguments)
    {
        var folder = new TempFolder();
        try
        {
            return Launch(folder.Path, folder, null, arguments);
        }
        catch
        {
            folder.Dispose();
            throw;
        }
    }

    /// <summary>Starts the game on a data folder the test has prepared, and keeps.</summary>
    public static GameProcess Start(TempFolder data, params string[] arguments) => Launch(data.Path, null, null, arguments);

    /// <summary>Starts the game with some environment variables of its own (a stand-in program first on PATH, say).</summary>
    public static GameProcess Start(string dataDir, IReadOnlyDictionary<string, string>? environment, params string[] arguments) =>
        Launch(dataDir, null, environment, arguments);

    private static GameProcess Launch(string dataDir, TempFolder? ownFolder, IReadOnlyDictionary<string, string>? environment, string[] arguments)
    {
        // The game opens a window at once, so every start needs the display first.
        RealDesktop.RequireDisplay();
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "NumberGarden.dll"))
        {
            FileName = "dotnet",
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "NumberGarden.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        var process = Process.Start(start)!;
        var game = new GameProcess(process, FindWindow(process), dataDir, ownFolder);
        process.OutputDataReceived += (_, e) => game.Append(e.Data);
        process.ErrorDataReceived += (_, e) => game.Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    /// <summary>Clicks at a point of the window, in window pixels, with a short press like a finger's.</summary>
    public void Click(int x, int y) => Hold(x, y, TimeSpan.FromMilliseconds(120));

    /// <summary>Presses at a point and keeps the button down for a while, as a parent's hold.</summary>
    public void Hold(int x, int y, int milliseconds) => Hold(x, y, TimeSpan.FromMilliseconds(milliseconds));

    /// <summary>Asks the window manager for a new window size.</summary>
    public void Resize(int width, int height) => RealDesktop.Run("xdotool", $"windowsize --sync {_window} {width} {height}");

    /// <summary>One property of the window as the X server holds it, as numbers (xprop's plain form).</summary>
    public string WindowProperty(string name) => RealDesktop.Run("xprop", $"-id {_window} -notype 32c {name}").Output;

    /// <summary>Where the window's top-left corner is on the screen.</summary>
    public (int X, int Y) ScreenPosition()
    {
        var shell = RealDesktop.Run("xdotool", $"getwindowgeometry --shell {_window}").Output.Split('\n');
        int Value(string name) => int.Parse(shell.First(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        return (Value("X"), Value("Y"));
    }

    public void Minimize() => RealDesktop.Run("xdotool", $"windowminimize --sync {_window}");

    public void Restore() => RealDesktop.Run("xdotool", $"windowactivate --sync {_window}");

    public bool HasExited => _process.HasExited;

    /// <summary>Presses at a point and holds for a while, as for the parents' button.</summary>
    public void Hold(int x, int y, TimeSpan time)
    {
        RealDesktop.Run("xdotool", $"mousemove --window {_window} {x} {y}");
        Thread.Sleep(80);
        RealDesktop.Run("xdotool", "mousedown 1");
        Thread.Sleep(time);
        RealDesktop.Run("xdotool", "mouseup 1");
    }

    /// <summary>Clicks with the press and release sent together, as touchpad taps and some mice do.</summary>
    public void Tap(int x, int y)
    {
        RealDesktop.Run("xdotool", $"mousemove --window {_window} {x} {y}");
        Thread.Sleep(80);
        RealDesktop.Run("xdotool", "click 1");
    }

    /// <summary>Asks the window manager to close the window, as its close button does.</summary>
    public void AskToClose()
    {
        // A missing wmctrl would leave the window open and look like a game that ignores the request.
        var (code, _) = RealDesktop.Run("wmctrl", $"-i -c {_window}");
        Assert.True(code == 0, $"wmctrl could not ask the window to close (exit {code}; -1: not installed)");
    }

    /// <summary>Sends the process a signal (15 asks it to end, 2 is Ctrl+C).</summary>
    public void Signal(int signal) => RealDesktop.Run("kill", $"-{signal} {_process.Id}");

    /// <summary>The exit code once the process ended within the time given, otherwise null.</summary>
    public int? ExitCodeWithin(TimeSpan time) => _process.WaitForExit(time) ? _process.ExitCode : null;

    /// <summary>Presses a key in the window; the window is focused first, as a player's click would.</summary>
    public void Key(string key)
    {
        RealDesktop.Run("xdotool", $"windowfocus --sync {_window}");
        RealDesktop.Run("xdotool", $"key {key}");
    }

    public WindowPicture Capture() => RealDesktop.CaptureWindow(_window);

    /// <summary>Captures until the window shows what the check wants, or gives up after a while.</summary>
    /// <remarks>The wait is long because a machine busy building and testing can be slow to draw.</remarks>
    public WindowPicture WaitFor(Func<WindowPicture, bool> check, string what, int timeoutMs = 45_000)
    {
        var watch = Stopwatch.StartNew();
        WindowPicture? last = null;
        do
        {
            // A window on its way back from being minimised cannot be captured for a moment.
            WindowPicture? picture = null;
            try
            {
                picture = Capture();
            }
            catch (InvalidOperationException)
            {
            }

            if (picture is not null && check(picture))
            {
                return picture;
            }

            last = picture ?? last;
            Thread.Sleep(150);
        }
        while (watch.ElapsedMilliseconds < timeoutMs);

        var seen = last is null ? "no capture succeeded" : $"last capture {last.Width}x{last.Height} kept at {Keep(last, "failed-wait")}";
        throw new Xunit.Sdk.XunitException($"The window never showed {what} ({seen}). Output:\n{Output}");
    }

    /// <summary>Keeps a capture as a PNG beside the test binaries, for a person to look at.</summary>
    public static string Keep(WindowPicture picture, string name)
    {
        var rgba = new byte[picture.Width * picture.Height * 4];
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                var (r, g, b) = picture.Mean(x, y, 0);
                var i = ((y * picture.Width) + x) * 4;
                rgba[i] = (byte)r;
                rgba[i + 1] = (byte)g;
                rgba[i + 2] = (byte)b;
                rgba[i + 3] = 255;
            }
        }

        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".png");
        File.WriteAllBytes(path, ImageCodec.EncodePng(Picture.FromPixels(name, picture.Width, picture.Height, rgba)));
        return path;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }

        _process.Dispose();
        _ownFolder?.Dispose();
    }

    private static string FindWindow(Process process)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < 30_000)
        {
            var (code, output) = RealDesktop.Run("xdotool", $"search --pid {process.Id} --name \"Number Garden\"");
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            if (code == 0 && id is not null)
            {
                // Let the first frames land before anyone looks.
                Thread.Sleep(500);
                return id.Trim();
            }

            if (process.HasExited)
            {
                throw new InvalidOperationException($"The game exited with code {process.ExitCode} before opening its window.");
            }

            Thread.Sleep(100);
        }

        process.Kill(entireProcessTree: true);
        throw new TimeoutException("The game's window did not appear.");
    }

    private void Append(string? line)
    {
        if (line is not null)
        {
            lock (_output)
            {
                _output.AppendLine(line);
            }
        }
    }
}
