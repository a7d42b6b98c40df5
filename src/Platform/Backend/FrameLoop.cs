using System.Diagnostics;

namespace Platform.Backend;

/// <summary>
/// Runs a world frame by frame: window events, logic, then drawing only when the frame differs
/// from the last one shown, then a wait for the next frame. The executable runs it whole; the
/// headless host steps it one frame at a time. Whoever measures the run is its observer.
/// </summary>
public sealed class FrameLoop(World world, IWindow window, LoopOptions options, IFrameObserver? observer = null)
{
    private const double MaxStep = 0.1;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;
    private ulong _shownDigest;
    private double _lastShownAt = double.NegativeInfinity;
    private bool _presentedOnce;
    private bool _stopRequested;

    /// <summary>Raised after each frame's logic, before drawing; for the autoplayer and diagnostics.</summary>
    public event Action<long>? FrameDone;

    /// <summary>Ends the run after the current frame.</summary>
    public void RequestStop() => _stopRequested = true;

    public void Run()
    {
        _last = _clock.Elapsed.TotalSeconds;
        while (!_stopRequested && !window.ShouldClose && (options.MaxFrames <= 0 || world.FrameCount < options.MaxFrames))
        {
            var frameStart = RunFrame();

            // No wait after the last frame of a run of so many frames: nothing follows it.
            if (options.FixedStep is null && (options.MaxFrames <= 0 || world.FrameCount < options.MaxFrames))
            {
                Pace(frameStart);
            }
        }

        if (options.ScreenshotPath is { } shot)
        {
            window.Present(world.DrawList);
            if (!window.SaveScreenshot(shot))
            {
                world.Log.Error($"The screenshot {shot} could not be written.");
            }
        }
    }

    /// <summary>Runs one frame and returns when it began, in seconds of the loop's clock.</summary>
    public double RunFrame()
    {
        var frameStart = _clock.Elapsed.TotalSeconds;
        observer?.OnFrameStarting(world.FrameCount);
        window.BeginFrame();
        var delta = options.FixedStep ?? Math.Clamp(frameStart - _last, 0.0, MaxStep);
        _last = frameStart;
        world.Step((float)delta);
        FrameDone?.Invoke(world.FrameCount);
        world.DrawList.Build();

        var now = _clock.Elapsed.TotalSeconds;
        var digest = world.DrawList.Digest;

        // Redraw now and then even when still: a window uncovered by another may need its pixels again.
        var present = options.AlwaysDraw || !_presentedOnce || digest != _shownDigest || now - _lastShownAt > 2.0;
        if (present)
        {
            window.Present(world.DrawList);
            _shownDigest = digest;
            _lastShownAt = now;
            _presentedOnce = true;
        }
        else
        {
            window.Keep();
        }

        observer?.OnFrameEnded(world.FrameCount, present, window);
        return frameStart;
    }

    private void Pace(double frameStart)
    {
        var target = options.FrameRateOverride ?? world.TargetFrameRate;
        if (target <= 0)
        {
            return;
        }

        // Sleep, never spin: a frame that starts a fraction of a millisecond late is invisible,
        // a spinning core on a family laptop is not.
        var end = frameStart + (1.0 / target);
        var remaining = end - _clock.Elapsed.TotalSeconds;
        if (remaining > 0)
        {
            window.Wait(TimeSpan.FromSeconds(remaining));
        }
    }
}
