namespace Platform.Sequences;

/// <summary>Something a sequence can wait for, such as an HTTP request.</summary>
public interface IWaitCondition
{
    bool IsDone { get; }
}

internal enum WaitKind
{
    Frame,
    Seconds,
    Condition,
    Predicate,
}

/// <summary>One pause of a timed sequence.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds, IWaitCondition? condition, Func<bool>? predicate)
    {
        Kind = kind;
        SecondsToWait = seconds;
        Condition = condition;
        Predicate = predicate;
    }

    /// <summary>Resumes on the next frame.</summary>
    public static Wait Frame => new(WaitKind.Frame, 0, null, null);

    internal WaitKind Kind { get; }

    internal double SecondsToWait { get; }

    internal IWaitCondition? Condition { get; }

    internal Func<bool>? Predicate { get; }

    /// <summary>Resumes on the first frame on which this much game time has passed.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, seconds, null, null);

    public static Wait Until(IWaitCondition condition) => new(WaitKind.Condition, 0, condition, null);

    public static Wait Until(Func<bool> predicate) => new(WaitKind.Predicate, 0, null, predicate);
}
