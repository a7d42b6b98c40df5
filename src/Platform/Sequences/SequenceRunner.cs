/*
 * Runs timed sequences, iterators that yield a wait between steps. Start runs a sequence to its
 * first wait and keeps it in the running list; Step, called with each frame's delta, tests the
 * current wait and advances those that are ready. Both advance through Run, which turns an
 * exception into a logged stop. A sequence leaves the list when it ends, fails or is stopped.
 */
namespace Platform.Sequences;

/// <summary>Steps every running sequence once a frame, on the world's clock.</summary>
public sealed class SequenceRunner
{
    // Thirty steps of 1/30 s must add up to one second despite rounding.
    private const double Tolerance = 1e-6;

    private readonly World _world;
    private readonly List<Sequence> _running = [];
    private readonly Snapshot<Sequence> _snapshot = new(32);

    internal SequenceRunner(World world)
    {
        _world = world;
    }

    public int Count => _running.Count;

    /// <summary>Starts a sequence; its first step runs before this call returns.</summary>
    public Sequence Start(IEnumerable<Wait> steps, Component? owner = null)
    {
        var sequence = new Sequence(steps.GetEnumerator(), owner, _world.CurrentFrame);
        if (owner is not null && !owner.Owner.ActiveInHierarchy)
        {
            _world.Log.Warning($"{owner.GetType().Name} on {owner.Owner.Name} is switched off; its sequence does not start.");
            // The caller still gets a sequence, but with IsRunning false and none of its steps
            // run.
            sequence.Stop();
            return sequence;
        }

        // Listed before its first step runs, so a first step that switches its owner off stops it too.
        _running.Add(sequence);
        if (!Run(sequence))
        {
            _running.Remove(sequence);
        }

        return sequence;
    }

    public void StopOwnedBy(Component owner)
    {
        // Backwards, so RemoveAt shifts only entries already visited.
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].Owner == owner)
            {
                _running[i].Stop();
                _running.RemoveAt(i);
            }
        }
    }

    internal void Step(float deltaTime)
    {
        // Steps may start or stop sequences, changing the list, so the loop walks a copy.
        _snapshot.Copy(_running);
        for (var i = 0; i < _snapshot.Count; i++)
        {
            var sequence = _snapshot.Take(i);
            // A sequence started this frame has already run its first step.
            if (!sequence.IsRunning || sequence.StartFrame == _world.FrameCount)
            {
                continue;
            }

            if (IsReady(sequence, deltaTime) && !Run(sequence))
            {
                _running.Remove(sequence);
            }
        }

        // Stop called on a sequence directly leaves it listed, and in Count, until here.
        _running.RemoveAll(static s => !s.IsRunning);
    }

    private static bool IsReady(Sequence sequence, float deltaTime)
    {
        var wait = sequence.Current;
        switch (wait.Kind)
        {
            case WaitKind.Seconds:
                // Overshoot is not carried over: 0.1 s left minus a 0.25 s frame gives -0.15, yet
                // the next wait starts at its full length.
                sequence.Remaining -= deltaTime;
                return sequence.Remaining <= Tolerance;
            case WaitKind.Condition:
                return wait.Condition!.IsDone;
            case WaitKind.Predicate:
                return wait.Predicate!();
            default:
                return true;
        }
    }

    private bool Run(Sequence sequence)
    {
        try
        {
            return sequence.Advance();
        }
        catch (Exception e)
        {
            var who = sequence.Owner is { } owner ? $"{owner.GetType().Name} on {owner.Owner.Name}" : "a sequence";
            _world.Log.Error($"{who} failed in a timed sequence: {e}");
            sequence.Stop();
            return false;
        }
    }
}
