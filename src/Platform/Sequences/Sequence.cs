namespace Platform.Sequences;

/// <summary>A running timed sequence: an iterator of waits that the platform steps each frame.</summary>
public sealed class Sequence
{
    private readonly IEnumerator<Wait> _steps;

    internal Sequence(IEnumerator<Wait> steps, Component? owner, long startFrame)
    {
        _steps = steps;
        Owner = owner;
        StartFrame = startFrame;
    }

    public Component? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal long StartFrame { get; }

    internal Wait Current { get; private set; }

    internal double Remaining { get; set; }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        _steps.Dispose();
    }

    /// <summary>Runs the sequence to its next wait; false when it has ended.</summary>
    internal bool Advance()
    {
        if (!IsRunning)
        {
            return false;
        }

        if (!_steps.MoveNext())
        {
            Stop();
            return false;
        }

        Current = _steps.Current;
        Remaining = Current.SecondsToWait;
        return true;
    }
}
