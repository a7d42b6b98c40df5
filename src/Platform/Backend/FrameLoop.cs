using System.Diagnostics;
using Platform.Rendering;

namespace Platform.Backend;

/// <summary>
/// Runs a world frame by frame: logic, then drawing only when the frame differs from the last one
/// shown, then a wait for the next frame. Measures the work of each frame (not its wait).
/// </summary>
public sealed class FrameLoop(World world, IWindow window, LoopOptions options)
{
    private const double MaxStep = 0.1;

    private bool _stopRequested;

    public RunStats Stats { get; } = new();

    /// <summary>Ends the run after the current frame.</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>Raised after each frame's logic, before drawing; for the autoplayer and diagnostics.</summary>
    public event Action<long>? FrameDone;

    public void Run()
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        ulong shownDigest = 0;
        var lastShownAt = double.NegativeInfinity;
        var presentedOnce = false;
        long steadyStartBytes = -1;
        long steadyFrames = 0;
        var frameStartBytes = GC.GetAllocatedBytesForCurrentThread();

        while (!_stopRequested && !window.ShouldClose && (options.MaxFrames <= 0 || world.FrameCount < options.MaxFrames))
        {
            var frameStart = clock.Elapsed.TotalSeconds;
            frameStartBytes = GC.GetAllocatedBytesForCurrentThread();
            if (world.FrameCount == options.SteadyFrom)
            {
                steadyStartBytes = frameStartBytes;
            }

            window.BeginFrame();
            var delta = options.FixedStep ?? Math.Clamp(frameStart - last, 0.0, MaxStep);
            last = frameStart;
            world.Step((float)delta);
            FrameDone?.Invoke(world.FrameCount);
            world.DrawList.Build();

            var now = clock.Elapsed.TotalSeconds;
            var digest = world.DrawList.Digest;

            // Redraw now and then even when still: a window uncovered by another may need its pixels again.
            if (options.AlwaysDraw || !presentedOnce || digest != shownDigest || now - lastShownAt > 2.0)
            {
                window.Present(world.DrawList);
                shownDigest = digest;
                lastShownAt = now;
                Stats.Presented++;
                if (!presentedOnce)
                {
                    presentedOnce = true;
                    using var process = Process.GetCurrentProcess();
                    Stats.FirstFrameMs = ((window.FirstShownAt ?? DateTime.Now) - process.StartTime).TotalMilliseconds;
                    Stats.FirstSceneFrameMs = (DateTime.Now - process.StartTime).TotalMilliseconds;
                }
            }
            else
            {
                window.Keep();
            }

            var work = clock.Elapsed.TotalSeconds - frameStart;
            Stats.AddFrame(work * 1000.0);
            if (steadyStartBytes >= 0)
            {
                steadyFrames++;
                Stats.AddAllocation(GC.GetAllocatedBytesForCurrentThread() - frameStartBytes);
            }

            if (options.FixedStep is null)
            {
                Pace(clock, frameStart);
            }
        }

        if (steadyStartBytes >= 0 && steadyFrames > 0)
        {
            Stats.SteadyAllocatedBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - steadyStartBytes) / (double)steadyFrames;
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

    private void Pace(Stopwatch clock, double frameStart)
    {
        var target = options.FrameRateOverride ?? world.TargetFrameRate;
        if (target <= 0)
        {
            return;
        }

        // Sleep, never spin: a frame that starts a fraction of a millisecond late is invisible,
        // a spinning core on a family laptop is not.
        var end = frameStart + (1.0 / target);
        var remaining = end - clock.Elapsed.TotalSeconds;
        if (remaining > 0)
        {
            window.Wait(TimeSpan.FromSeconds(remaining));
        }
    }
}

/// <summary>
/// Figures a run reports with <c>--stats</c>. Frame times and allocations go into fixed histograms,
/// so a run of days costs no more memory than a run of seconds.
/// </summary>
public sealed class RunStats
{
    // Frame times in 10 microsecond steps up to one second; slower frames land in the last bin.
    private const double BinMs = 0.01;
    private readonly int[] _timeBins = new int[100_001];
    private readonly long[] _allocationBins = new long[64];
    private long _frames;
    private double _maxMs;
    private long _allocationFrames;
    private long _framesAllocating;

    public long Frames => _frames;

    public long Presented { get; set; }

    /// <summary>From the process's start to the first frame on screen (a splash counts).</summary>
    public double FirstFrameMs { get; set; }

    /// <summary>From the process's start to the first frame of the game's own scene.</summary>
    public double FirstSceneFrameMs { get; set; }

    public double SteadyAllocatedBytesPerFrame { get; set; }

    public double Max => _maxMs;

    public long AllocationFrames => _allocationFrames;

    /// <summary>Steady frames that allocated anything at all: those with a question set up, an answer, a scene change.</summary>
    public long FramesAllocating => _framesAllocating;

    public void AddFrame(double milliseconds)
    {
        _frames++;
        _maxMs = Math.Max(_maxMs, milliseconds);
        _timeBins[(int)Math.Min(_timeBins.Length - 1, milliseconds / BinMs)]++;
    }

    public void AddAllocation(long bytes)
    {
        _allocationFrames++;
        if (bytes > 0)
        {
            _framesAllocating++;
        }

        _allocationBins[bytes <= 0 ? 0 : 1 + System.Numerics.BitOperations.Log2((ulong)bytes)]++;
    }

    /// <summary>The typical allocation of a steady frame, rounded down to a power of two.</summary>
    public long MedianAllocation
    {
        get
        {
            long seen = 0;
            for (var bin = 0; bin < _allocationBins.Length; bin++)
            {
                seen += _allocationBins[bin];
                if (seen * 2 > _allocationFrames)
                {
                    return bin == 0 ? 0 : 1L << (bin - 1);
                }
            }

            return 0;
        }
    }

    public double Percentile(double p)
    {
        if (_frames == 0)
        {
            return 0;
        }

        var wanted = (long)Math.Ceiling(p / 100.0 * _frames);
        long seen = 0;
        for (var bin = 0; bin < _timeBins.Length; bin++)
        {
            seen += _timeBins[bin];
            if (seen >= wanted)
            {
                return Math.Min(_maxMs, (bin + 1) * BinMs);
            }
        }

        return _maxMs;
    }
}
