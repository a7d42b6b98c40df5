using System.Numerics;

namespace Platform.Tweens;

/// <summary>What part of an object a tween drives; a new tween takes over its part from older ones.</summary>
public enum TweenChannel
{
    Position,
    Rotation,
    Scale,
    Other,
}

/// <summary>
/// A chain of animation steps on one object, played one after another. Made with
/// <c>obj.Tween()</c> and built with one-line setters; it starts moving on the next frame.
/// </summary>
public sealed class Tween
{
    private readonly List<TweenStep> _steps = [];
    private readonly World _world;
    private int _index;
    private Action? _onComplete;

    internal Tween(World world, GameObject target)
    {
        _world = world;
        Target = target;
        CreatedFrame = world.CurrentFrame;
    }

    public GameObject Target { get; }

    public bool IsRunning { get; private set; } = true;

    internal long CreatedFrame { get; }

    /// <summary>Moves to a world position.</summary>
    public Tween MoveTo(Vector3 worldTarget, float seconds, Ease ease = Easing.Default) =>
        Add(new MoveStep(worldTarget, Axes.All, seconds, ease, local: false));

    public Tween MoveXTo(float x, float seconds, Ease ease = Easing.Default) =>
        Add(new MoveStep(new Vector3(x, 0, 0), Axes.X, seconds, ease, local: false));

    /// <summary>Moves along the world y axis; x and z are left as they are.</summary>
    public Tween MoveYTo(float y, float seconds, Ease ease = Easing.Default) =>
        Add(new MoveStep(new Vector3(0, y, 0), Axes.Y, seconds, ease, local: false));

    public Tween LocalMoveYTo(float y, float seconds, Ease ease = Easing.Default) =>
        Add(new MoveStep(new Vector3(0, y, 0), Axes.Y, seconds, ease, local: true));

    /// <summary>Jumps to world height <paramref name="y"/> now and moves back to where the object stands.</summary>
    public Tween MoveFromY(float y, float seconds, Ease ease = Easing.Default)
    {
        var home = Target.Position;
        Target.Position = new Vector3(home.X, y, home.Z);
        return Add(new MoveStep(home, Axes.Y, seconds, ease, local: false));
    }

    public Tween ScaleTo(float scale, float seconds, Ease ease = Easing.Default) =>
        ScaleTo(new Vector3(scale, scale, Target.LocalScale.Z), seconds, ease);

    public Tween ScaleTo(Vector3 scale, float seconds, Ease ease = Easing.Default) =>
        Add(new ScaleStep(scale, seconds, ease));

    public Tween ThenScaleTo(float scale, float seconds, Ease ease = Easing.Default) => ScaleTo(scale, seconds, ease);

    /// <summary>Swings the rotation toward <paramref name="punch"/> (degrees per axis) and back, ending where it began.</summary>
    public Tween PunchRotation(Vector3 punch, float seconds, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchRotationStep(punch, seconds, vibrato, elasticity));

    /// <summary>Shakes the position by up to <paramref name="strength"/> per axis and returns to the start.</summary>
    public Tween ShakePosition(float seconds, Vector3 strength, int vibrato = 10, bool fadeOut = false) =>
        Add(new ShakeStep(seconds, strength, vibrato, fadeOut));

    public Tween Wait(float seconds) => Add(new DelayStep(seconds));

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Plays the first <paramref name="seconds"/> at once, as if they had passed; the chain goes on from there.</summary>
    public Tween Skip(float seconds)
    {
        if (seconds > 0f)
        {
            Step(seconds);
        }

        return this;
    }

    /// <summary>Stops where it is, without the completion callback.</summary>
    public void Kill() => IsRunning = false;

    /// <summary>Jumps to the end of every remaining step and runs the completion callback.</summary>
    public void Complete()
    {
        if (!IsRunning)
        {
            return;
        }

        while (_index < _steps.Count)
        {
            var step = _steps[_index++];
            step.Begin(Target);
            step.Apply(Target, 1f);
        }

        Finish();
    }

    internal bool Touches(TweenChannel channel)
    {
        foreach (var step in _steps)
        {
            if (step.Channel == channel)
            {
                return true;
            }
        }

        return false;
    }

    internal void Step(float deltaTime)
    {
        if (!IsRunning || Target.IsDestroyed)
        {
            IsRunning = false;
            return;
        }

        var remaining = deltaTime;
        while (IsRunning && _index < _steps.Count)
        {
            var step = _steps[_index];
            if (!step.Started)
            {
                step.Begin(Target);
            }

            remaining = step.Advance(Target, remaining);
            if (!step.Finished)
            {
                return;
            }

            _index++;
        }

        Finish();
    }

    private Tween Add(TweenStep step)
    {
        if (_steps.Count == 0)
        {
            _world.Tweens.TakeOver(this, step.Channel);
        }

        _steps.Add(step);

        // A move of no duration lands at once rather than a frame later.
        if (step.Duration <= 0f && _index == _steps.Count - 1)
        {
            step.Begin(Target);
            step.Apply(Target, 1f);
            step.Finished = true;
            _index++;
            if (_index == _steps.Count)
            {
                Finish();
            }
        }

        return this;
    }

    private void Finish()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        var callback = _onComplete;
        _onComplete = null;
        callback?.Invoke();
    }
}
