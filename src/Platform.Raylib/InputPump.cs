using System.Diagnostics;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Brings the window's events in: polls raylib, or sleeps until an event comes where the window
/// library can be waited on, and keeps a close request (from the window manager or a signal)
/// until the frame loop reads it.
/// </summary>
internal sealed class InputPump : IDisposable
{
    private static readonly TimeSpan PollStep = TimeSpan.FromMilliseconds(5);

    private readonly RaylibInput _input;
    private readonly List<PosixSignalRegistration> _signals = [];
    private volatile bool _closeRequested;
    private bool _polled;

    public InputPump(RaylibInput input)
    {
        _input = input;
    }

    public bool CloseRequested => _closeRequested;

    /// <summary>Starts listening, once the window is open.</summary>
    public void Start()
    {
        _input.HasCallbacks = GlfwHooks.TryInstall(_input, RequestClose);

        // Ctrl+C, a terminal closing and the system's "please end" close the window like its ✕,
        // so the game quits the same way, saves included.
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // That signal does not exist here.
            }
        }
    }

    public void RequestClose()
    {
        _closeRequested = true;
        GlfwHooks.Wake();
    }

    /// <summary>Reads what raylib's last poll brought; raylib polls at the end of every drawn frame.</summary>
    public void AfterPoll()
    {
        // Raylib clears its close flag at the next poll, so a poll while waiting would lose it.
        if (WindowShouldClose())
        {
            _closeRequested = true;
        }

        _input.Collect();
        _polled = true;
    }

    /// <summary>At the start of a frame: polls unless a drawn frame or a wait already did since the last frame.</summary>
    public void BeginFrame()
    {
        if (!_polled)
        {
            PollInputEvents();
            AfterPoll();
        }

        _polled = false;
    }

    /// <summary>Waits until the next frame is due, taking in every event on the way, or until the window is asked to close.</summary>
    public void Wait(TimeSpan time)
    {
        var end = Stopwatch.GetTimestamp() + (long)(time.TotalSeconds * Stopwatch.Frequency);
        while (!_closeRequested)
        {
            var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), end);
            if (left <= TimeSpan.Zero)
            {
                break;
            }

            if (GlfwHooks.IsInstalled)
            {
                GlfwHooks.WaitEvents(left);
                _input.Collect();
                _polled = true;
            }
            else
            {
                Thread.Sleep(left < PollStep ? left : PollStep);
                PollInputEvents();
                AfterPoll();
            }
        }
    }

    public void Dispose()
    {
        foreach (var signal in _signals)
        {
            signal.Dispose();
        }

        _signals.Clear();
        GlfwHooks.Uninstall();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // A second signal while the first is still being served ends the process the usual way.
        if (_closeRequested)
        {
            return;
        }

        context.Cancel = true;
        RequestClose();
    }
}
