using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Opens and closes the sound device away from the main thread. The open starts while the window
/// opens, so neither waits for the other. The close never holds up the end of a run: right after
/// the device opened, a sound server may not answer for a second or two, and the window library's
/// close waits for that answer. A device opened again in the same process waits for the last
/// close first, so the two never overlap.
/// </summary>
/// <param name="closePatience">How long a new open waits for the last close before giving up on sound; 10 s unless given.</param>
/// <param name="beforeOpen">Run on the thread that begins an open, before the open's own thread starts.</param>
internal sealed class SoundDeviceThread(Func<bool> open, Action close, TimeSpan? closePatience = null, Action? beforeOpen = null)
{
    // The sound server is asked to keep 60 ms of sound ahead instead of the sound library's 19:
    // it then wakes the mixer 130 times a second instead of 330, a third of a still menu's CPU,
    // and a tap's sound is heard some 50 ms after the tap instead of 24.
    private const string LatencyVariable = "PULSE_LATENCY_MSEC";
    private const string Latency = "60";
    private static volatile bool _latencyLent;

    private readonly TimeSpan _closePatience = closePatience ?? TimeSpan.FromSeconds(10);

    private readonly Lock _gate = new();
    private Task<bool>? _opening;
    private Task _closing = Task.CompletedTask;

    /// <summary>The window library's one sound device.</summary>
    public static SoundDeviceThread Raylib { get; } = new(OpenRaylib, CloseRaylib, beforeOpen: LendLatency);

    /// <summary>Whether an open was begun and not yet taken over.</summary>
    public bool IsOpening
    {
        get
        {
            lock (_gate)
            {
                return _opening is not null;
            }
        }
    }

    /// <summary>Whether a close handed off is still running.</summary>
    public bool IsClosing => !_closing.IsCompleted;

    /// <summary>Starts opening the device, unless an open is already under way.</summary>
    public void BeginOpen()
    {
        lock (_gate)
        {
            if (_opening is not null)
            {
                return;
            }

            beforeOpen?.Invoke();
            var closing = _closing;
            _opening = Run(() => closing.Wait(_closePatience) && open());
        }
    }

    /// <summary>Waits for the open begun earlier, or opens now; true when the device works.</summary>
    public bool Open()
    {
        Task<bool> opening;
        lock (_gate)
        {
            BeginOpen();
            opening = _opening!;
            _opening = null;
        }

        return opening.GetAwaiter().GetResult();
    }

    /// <summary>Hands the close of an open device to a thread of its own and returns at once.</summary>
    public void BeginClose()
    {
        lock (_gate)
        {
            var previous = _closing;
            _closing = Run(() =>
            {
                previous.Wait();
                close();
                return true;
            });
        }
    }

    private static Task<bool> Run(Func<bool> work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static bool OpenRaylib()
    {
        // raylib's own lines about a missing device would repeat the game's one line, and the log
        // belongs to the main thread.
        RaylibTrace.MuteThisThread();
        QuietAlsa.Apply();
        InitAudioDevice();
        QuietAlsa.Release();
        if (_latencyLent)
        {
            LentVariable.TakeBack(LatencyVariable);
            _latencyLent = false;
        }

        return IsAudioDeviceReady();
    }

    // Lent where threads that read the environment have not started yet.
    private static void LendLatency() => _latencyLent |= LentVariable.Lend(LatencyVariable, Latency);

    private static void CloseRaylib()
    {
        RaylibTrace.MuteThisThread();
        if (IsAudioDeviceReady())
        {
            CloseAudioDevice();
        }
    }
}
