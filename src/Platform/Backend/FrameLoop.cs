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

    public RunStats Stats { get; } = new();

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

        while (!window.ShouldClose && (options.MaxFrames <= 0 || world.FrameCount < options.MaxFrames))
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
                    Stats.FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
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

        var end = frameStart + (1.0 / target);
        var remaining = end - clock.Elapsed.TotalSeconds;
        if (remaining > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.001));
        }

        while (clock.Elapsed.TotalSeconds < end)
        {
            Thread.SpinWait(64);
        }
    }
}

/// <summary>Figures a run reports with <c>--stats</c>.</summary>
public sealed class RunStats
{
    private readonly List<double> _frameMs = new(1 << 16);
    private readonly List<long> _allocations = new(1 << 16);

    public long Frames => _frameMs.Count;

    public long Presented { get; set; }

    public double FirstFrameMs { get; set; }

    public double SteadyAllocatedBytesPerFrame { get; set; }

    public IReadOnlyList<double> FrameMs => _frameMs;

    public void AddFrame(double milliseconds) => _frameMs.Add(milliseconds);

    public void AddAllocation(long bytes) => _allocations.Add(bytes);

    /// <summary>Steady frames that allocated anything at all: those with a question set up, an answer, a scene change.</summary>
    public int FramesAllocating => _allocations.Count(a => a > 0);

    public long MedianAllocation
    {
        get
        {
            if (_allocations.Count == 0)
            {
                return 0;
            }

            var sorted = _allocations.ToArray();
            Array.Sort(sorted);
            return sorted[sorted.Length / 2];
        }
    }

    public int AllocationFrames => _allocations.Count;

    public double Percentile(double p)
    {
        if (_frameMs.Count == 0)
        {
            return 0;
        }

        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        var index = Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

    public double Max => _frameMs.Count == 0 ? 0 : _frameMs.Max();
}
