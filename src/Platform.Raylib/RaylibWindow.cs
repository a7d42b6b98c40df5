using Platform.Backend;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Platform.Raylib;

/// <summary>
/// The real window: resizable, F11 or Alt+Enter for fullscreen, gone at once when asked to close.
/// When the game has nothing new to show, no frame is drawn, but input keeps flowing.
/// </summary>
public sealed class RaylibWindow : IWindow, IScreen
{
    private readonly Log _log;
    private readonly RaylibInput _input = new();
    private readonly InputPump _pump;
    private readonly PartialRepaint _repaint = new();
    private SubBufferPresent? _subBuffer;
    private (int Width, int Height) _shownSize;
    private RaylibRenderer? _renderer;
    private DrawList? _lastFrame;
    private int _lastWidth;
    private Func<bool>? _wantsPointer;
    private MouseCursor _cursor = MouseCursor.Default;
    private bool _hidden;

    // Given to the window once the first frame is up: nobody sees an icon sooner.
    private string? _iconFile;

    private RaylibWindow(Log log)
    {
        _log = log;
        _pump = new InputPump(_input);
    }

    /// <summary>True once the window exists; false when no display could be opened.</summary>
    public bool IsOpen { get; private set; }

    public int Width => IsWindowMinimized() ? _lastWidth : GetScreenWidth();

    /// <summary>0 while minimised, as the platform reports it; the game keeps its last layout.</summary>
    public int Height => IsWindowMinimized() ? 0 : GetScreenHeight();

    /// <summary>
    /// True once the window was asked to close (its ✕, Alt+F4, the window manager, a signal). The
    /// window leaves the screen at that moment; what the game saves on the way out follows unseen.
    /// </summary>
    public bool ShouldClose
    {
        get
        {
            if (!IsOpen)
            {
                return true;
            }

            if (!_pump.CloseRequested)
            {
                return false;
            }

            if (!_hidden)
            {
                _hidden = true;
                SetWindowState(ConfigFlags.HiddenWindow);
                PollInputEvents();
            }

            return true;
        }
    }

    // The least window the layout is made for; also the size it opens at before it is given its own.
    private const int MinWidth = 320;
    private const int MinHeight = 240;

    private const string NoComposeVariable = "XCOMPOSEFILE";

    internal RaylibInput Input => _input;

    /// <summary>Opens the window, or returns one with <see cref="IsOpen"/> false and a log line.</summary>
    /// <param name="noDisplay">
    /// Ends the run when the graphics driver fails while the window opens, where raylib would crash
    /// rather than return: it tells the player and gives the exit code.
    /// </param>
    /// <param name="beside">Work to start just before the window opens, once raylib's lines reach the log (the sound device).</param>
    public static RaylibWindow Open(Log log, string title, int width, int height, string? iconFile, Func<int>? noDisplay = null, Action? beside = null)
    {
        var window = new RaylibWindow(log);
        X11Display? display = null;
        var composeLent = false;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // The window is an X11 one (XWayland on a Wayland desktop).
            display = X11Display.Connect(out var problem);
            if (display is null)
            {
                log.Error($"No display is available ({problem}); the window cannot be opened.");
                return window;
            }
        }

        try
        {
            RaylibTrace.Install(log, noDisplay);
            RaylibTrace.Opening(true);
            SetTraceLogLevel(TraceLogLevel.Warning);
            // Always running: raylib would otherwise stop in its poll while the window is minimised,
            // deaf to a close request until someone restores it. The frame loop paces itself.
            // Opened small and hidden, then given its size: a first size larger than the monitor
            // would make raylib draw every frame scaled down into a corner of the window, for good.
            SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow);
            // The window library would parse the keyboard's whole compose table on a UTF-8 desktop,
            // thousands of lines and some 35 ms of the start; the game takes in keys and digits,
            // never composed text.
            composeLent = display is not null && LentVariable.Lend(NoComposeVariable, "/dev/null");
            beside?.Invoke();
            InitWindow(MinWidth, MinHeight, title);
            if (!IsWindowReady())
            {
                log.Error("The window could not be opened: no usable display or graphics driver.");
                return window;
            }
        }
        finally
        {
            if (composeLent)
            {
                LentVariable.TakeBack(NoComposeVariable);
            }

            RaylibTrace.Opening(false);
            display?.Dispose();
        }

        window.IsOpen = true;
        DrawBatch.TryShrink();
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(MinWidth, MinHeight);
        FitToMonitor(width, height);
        ClearWindowState(ConfigFlags.HiddenWindow);
        PollInputEvents();
        window.ShowSplash();
        window._subBuffer = SubBufferPresent.TryCreate();
        if (window._subBuffer is not null)
        {
            window._repaint.KeepBuffer();
        }

        window._pump.Start();
        window._iconFile = iconFile;

        window._renderer = new RaylibRenderer(log);
        window._lastWidth = GetScreenWidth();
        return window;
    }

    public DateTime? FirstShownAt { get; private set; }

    /// <summary>Frames painted whole, and frames where only what changed was repainted.</summary>
    public long RepaintedFrames { get; private set; }

    public long PartialFrames { get; private set; }

    /// <summary>Lets the window show a pointing hand when the pointer is over something to tap.</summary>
    public void WatchPointer(Func<bool> overButton) => _wantsPointer = overButton;

    /// <summary>Closes the window as its ✕ would, from any thread.</summary>
    public void RequestClose() => _pump.RequestClose();

    public void BeginFrame()
    {
        if (!IsOpen || _hidden)
        {
            return;
        }

        _pump.BeginFrame();
        var pressed = _input.Pressed;
        for (var i = pressed.Count - 1; i >= 0; i--)
        {
            var (key, alt) = pressed[i];
            if (key == KeyboardKey.F11 || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter))
            {
                // Alt+Enter is the window's; the game must not also see an Enter.
                pressed.RemoveAt(i);
                ToggleBorderlessWindowed();
            }
        }

        if (!IsWindowMinimized() && GetScreenWidth() > 0)
        {
            _lastWidth = GetScreenWidth();
        }

        var cursor = _wantsPointer?.Invoke() == true ? MouseCursor.PointingHand : MouseCursor.Default;
        if (cursor != _cursor)
        {
            _cursor = cursor;
            SetMouseCursor(cursor);
        }
    }

    public void Present(DrawList frame)
    {
        if (!IsOpen || _hidden || _renderer is not { } renderer)
        {
            return;
        }

        if (IsWindowMinimized())
        {
            return;
        }

        BeginDrawing();
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        _lastFrame = frame;
        _repaint.Begin(frame, width, height);
        var full = _repaint.Full;
        if (full)
        {
            renderer.Render(frame);
        }
        else
        {
            renderer.Render(frame, _repaint.Rects);
        }

        _repaint.End(frame, height);
        if (_subBuffer is { } copy && (GetRenderWidth(), GetRenderHeight()) == _shownSize)
        {
            // What raylib's end of a frame does, but with only the changed parts shown.
            Rlgl.DrawRenderBatchActive();
            if (full || _repaint.Rects.Count == 0 || GlfwHooks.TakeExposed())
            {
                // A frame with nothing new is shown whole: it is the loop's now-and-then redraw for a
                // window that another one uncovered, as is any frame after the window was uncovered.
                copy.ShowAll(_shownSize.Width, _shownSize.Height);
            }
            else
            {
                copy.Show(_repaint.Rects, _shownSize.Height, width > 0 ? _shownSize.Width / (float)width : 1f);
            }

            PollInputEvents();
        }
        else if (_subBuffer is not null)
        {
            // A new size: only a swap makes the driver give its buffer the window's new size, and
            // the buffer it gives is painted whole.
            EndDrawing();
            _shownSize = (GetRenderWidth(), GetRenderHeight());
            _repaint.Forget();
        }
        else
        {
            EndDrawing();
        }

        if (RepaintedFrames + PartialFrames == 0)
        {
            SetIcon();

            // The first frame took what was prepared for it; the rest is not kept.
            Prefetch.Release();
        }

        _pump.AfterPoll();
        RepaintedFrames += full ? 1 : 0;
        PartialFrames += full ? 0 : 1;
    }

    /// <summary>A pixel of the back buffer as the last frame left it (screen coordinates), for tests; null without the probe.</summary>
    internal (byte R, byte G, byte B)? ReadPixel(int x, int y) =>
        IsOpen && OpenGl.CanReadPixels ? OpenGl.Read(x, GetScreenHeight() - 1 - y) : null;

    /// <summary>Waits for the next frame, taking in every click and key meanwhile.</summary>
    public void Wait(TimeSpan time)
    {
        if (!IsOpen)
        {
            Thread.Sleep(time);
            return;
        }

        _pump.Wait(time);
    }

    public void Keep()
    {
        // Nothing new to draw, but part of the window was uncovered: the buffer still holds the
        // last frame, so it is shown again as it is.
        if (_subBuffer is { } copy && GlfwHooks.TakeExposed() && _lastFrame is not null && (GetRenderWidth(), GetRenderHeight()) == _shownSize)
        {
            copy.ShowAll(_shownSize.Width, _shownSize.Height);
        }
    }

    public bool SaveScreenshot(string path)
    {
        if (!IsOpen || _renderer is not { } renderer || _lastFrame is not { } last)
        {
            return false;
        }

        var ok = Screenshot.Save(renderer, last, path);
        _repaint.Forget();
        _pump.AfterPoll();
        return ok;
    }

    public void Dispose()
    {
        if (!IsOpen)
        {
            return;
        }

        _pump.Dispose();
        Prefetch.Release();
        _renderer?.Dispose();
        CloseWindow();
        IsOpen = false;
    }

    private void SetIcon()
    {
        if (_iconFile is { } file && File.Exists(file))
        {
            var icon = Prefetch.LoadPicture(file);
            ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
            SetWindowIcon(icon);
            UnloadImage(icon);
        }

        _iconFile = null;
    }

    // The game takes a moment to build its first scene: show its sky at once, so the window never
    // sits black or empty on a slow machine. Only a clear: drawing a picture this early would make a
    // software renderer compile its texture shaders before anything can be seen.
    private void ShowSplash()
    {
        BeginDrawing();
        ClearBackground(new RColor(150, 215, 245, 255));
        EndDrawing();
        FirstShownAt = DateTime.Now;
    }

    /// <summary>Gives the window its size, shrunk to fit a small monitor, in the middle of the monitor.</summary>
    private static void FitToMonitor(int width, int height)
    {
        var monitor = GetCurrentMonitor();
        var mw = GetMonitorWidth(monitor);
        var mh = GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0)
        {
            SetWindowSize(width, height);
            return;
        }

        var scale = Math.Min(1.0, Math.Min(mw * 0.92 / width, mh * 0.88 / height));
        var w = Math.Max(MinWidth, (int)(width * scale));
        var h = Math.Max(MinHeight, (int)(height * scale));
        var corner = GetMonitorPosition(monitor);
        SetWindowSize(w, h);
        SetWindowPosition((int)corner.X + ((mw - w) / 2), (int)corner.Y + ((mh - h) / 2));
    }
}
