using System.Diagnostics;

namespace Platform.Backend;

/// <summary>What a frame loop tells the one object that measures a run; the loop itself counts nothing.</summary>
public interface IFrameObserver
{
    /// <summary>Before the frame's window events and logic.</summary>
    void OnFrameStarting(long frame);

    /// <summary>After the frame was drawn (when <paramref name="presented"/>) or kept, before the wait for the next.</summary>
    void OnFrameEnded(long frame, bool presented, IWindow window);
}

/// <summary>
/// Figures a run reports with <c>--stats</c>. Frame times and allocations go into fixed histograms,
/// so a run of days costs no more memory than a run of seconds.
/// </summary>
public sealed class RunStats(long steadyFrom = RunStats.DefaultSteadyFrom) : IFrameObserver
{
    /// <summary>Frames before this one are warm-up and left out of the per-frame allocation figure.</summary>
    public const long DefaultSteadyFrom = 90;

    // Frame times in 10 microsecond steps up to one second; slower frames land in the last bin.
    private const double BinMs = 0.01;
    private readonly int[] _timeBins = new int[100_001];
    private readonly long[] _allocationBins = new long[64];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _frames;
    private double _maxMs;
    private long _allocationFrames;
    private long _framesAllocating;
    private double _frameStart;
    private long _frameStartBytes;
    private long _steadyStartBytes = -1;
    private long _steadyAllocatedBytes;

    public long Frames => _frames;

    public long Presented { get; private set; }

    /// <summary>From the process's start to the first frame on screen (a splash counts).</summary>
    public double FirstFrameMs { get; private set; }

    /// <summary>From the process's start to the first frame of the game's own scene.</summary>
    public double FirstSceneFrameMs { get; private set; }

    /// <summary>Whether the picture a player waits for at start is in the frame just drawn.</summary>
    public Func<bool>? StartShown { get; init; }

    /// <summary>The start: from the process's start to the first presented frame for which <see cref="StartShown"/> holds; 0 until then.</summary>
    public double StartMs { get; private set; }

    /// <summary>Managed bytes allocated since the first steady frame began, waits included, per steady frame.</summary>
    public double SteadyAllocatedBytesPerFrame => _allocationFrames > 0 ? _steadyAllocatedBytes / (double)_allocationFrames : 0;

    public double Max => _maxMs;

    public long AllocationFrames => _allocationFrames;

    /// <summary>Steady frames that allocated anything at all: those with a question set up, an answer, a scene change.</summary>
    public long FramesAllocating => _framesAllocating;

    public void OnFrameStarting(long frame)
    {
        _frameStart = _clock.Elapsed.TotalMilliseconds;
        _frameStartBytes = GC.GetAllocatedBytesForCurrentThread();
        if (frame == steadyFrom)
        {
            _steadyStartBytes = _frameStartBytes;
        }
    }

    public void OnFrameEnded(long frame, bool presented, IWindow window)
    {
        if (presented && ++Presented == 1)
        {
            using var process = Process.GetCurrentProcess();
            FirstFrameMs = ((window.FirstShownAt ?? DateTime.Now) - process.StartTime).TotalMilliseconds;
            FirstSceneFrameMs = (DateTime.Now - process.StartTime).TotalMilliseconds;
        }

        if (presented && StartMs == 0 && StartShown is { } shown && shown())
        {
            using var process = Process.GetCurrentProcess();
            StartMs = (DateTime.Now - process.StartTime).TotalMilliseconds;
        }

        AddFrame(_clock.Elapsed.TotalMilliseconds - _frameStart);
        if (_steadyStartBytes >= 0)
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            _steadyAllocatedBytes = now - _steadyStartBytes;
            AddAllocation(now - _frameStartBytes);
        }
    }

    private void AddFrame(double milliseconds)
    {
        _frames++;
        _maxMs = Math.Max(_maxMs, milliseconds);
        _timeBins[(int)Math.Min(_timeBins.Length - 1, milliseconds / BinMs)]++;
    }

    private void AddAllocation(long bytes)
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
