namespace Platform.Services;

/// <summary>The local clock in 100-nanosecond ticks since the start of the year 1.</summary>
public interface IClock
{
    long NowTicks { get; }
}

public sealed class SystemClock : IClock
{
    public long NowTicks => DateTime.Now.Ticks;
}

/// <summary>
/// A clock that starts at a fixed moment and moves only with game time, so a run started with the
/// same seed reseeds its random series identically.
/// </summary>
public sealed class GameTimeClock(long startTicks, Func<double> gameSeconds) : IClock
{
    public long NowTicks => startTicks + (long)(gameSeconds() * TimeSpan.TicksPerSecond);

    /// <summary>A start moment derived from a seed, in a plausible present.</summary>
    public static long StartFor(int seed) => new DateTime(2026, 1, 1).Ticks + ((long)(uint)seed * TimeSpan.TicksPerMillisecond);
}

/// <summary>A clock set by hand, for tests.</summary>
public sealed class ManualClock(long ticks) : IClock
{
    public long NowTicks { get; set; } = ticks;

    public void Advance(TimeSpan by) => NowTicks += by.Ticks;
}
