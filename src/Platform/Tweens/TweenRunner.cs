/*
 * Holds the list of tweens and moves them on when Step is called. Start adds an empty chain, whose
 * first step then comes back through TakeOver to stop older tweens on the same channel of the same
 * object. Stopping a tween only clears its running flag; the entry itself is dropped at the end of
 * Step, so killing is possible while a loop walks the list.
 */
namespace Platform.Tweens;

/// <summary>Steps every running tween once a frame.</summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<Tween> _running = [];
    private readonly Snapshot<Tween> _snapshot = new(32);

    internal TweenRunner(World world)
    {
        _world = world;
    }

    /// <summary>
    /// Counts killed and finished tweens too until the next Step drops them.
    /// </summary>
    public int Count => _running.Count;

    public Tween Start(GameObject target)
    {
        var tween = new Tween(_world, target);
        _running.Add(tween);
        return tween;
    }

    /// <summary>True while any tween moves the object.</summary>
    public bool IsAnimating(GameObject target)
    {
        foreach (var tween in _running)
        {
            if (tween.IsRunning && tween.Target == target)
            {
                return true;
            }
        }

        return false;
    }

    public void KillTarget(GameObject target)
    {
        foreach (var tween in _running)
        {
            if (tween.Target == target)
            {
                tween.Kill();
            }
        }
    }

    internal void TakeOver(Tween newcomer, TweenChannel channel)
    {
        if (channel == TweenChannel.Other)
        {
            return;
        }

        // One step on the channel, even one already played or not yet reached, ends the whole
        // older chain without its completion callback.
        foreach (var tween in _running)
        {
            if (tween != newcomer && tween.IsRunning && tween.Target == newcomer.Target && tween.Touches(channel))
            {
                tween.Kill();
            }
        }
    }

    internal void Step(float deltaTime)
    {
        // Completion callbacks may start tweens and so change _running; walking a copy keeps this
        // loop valid.
        _snapshot.Copy(_running);
        for (var i = 0; i < _snapshot.Count; i++)
        {
            var tween = _snapshot.Take(i);
            // An earlier tween's callback may have killed this one since the copy was made.
            if (tween.IsRunning && tween.CreatedFrame != _world.FrameCount)
            {
                try
                {
                    tween.Step(deltaTime);
                }
                catch (Exception e)
                {
                    _world.Log.Error($"A tween on {tween.Target.Name} failed: {e}");
                    tween.Kill();
                }
            }
        }

        _running.RemoveAll(static t => !t.IsRunning);
    }
}

public static class TweenExtensions
{
    /// <summary>Begins a new tween on the object; chain its steps.</summary>
    public static Tween Tween(this GameObject target) =>
        (target.World ?? throw new InvalidOperationException($"{target.Name} is not in a world.")).Tweens.Start(target);
}
