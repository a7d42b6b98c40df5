/*
 * The steps a Tween chain plays, each turning elapsed time into a change of one object. Begin must
 * come before Apply, because it captures the state the step starts from; Advance then adds up
 * frame time, and Apply hands Set both the plain progress and its eased value. Moves and scales
 * blend from the captured value to a target, while punches and shakes add a path of offsets to it.
 * Time left over when a step ends is returned, so the chain can spend it on the next step in the
 * same frame.
 */
using System.Numerics;

namespace Platform.Tweens;

[Flags]
internal enum Axes
{
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}

internal abstract class TweenStep(float duration, Ease ease, TweenChannel channel)
{
    private float _elapsed;

    /// <summary>
    /// Negative durations become 0, which Tween.Add plays at once when the step is next in line.
    /// </summary>
    public float Duration { get; } = MathF.Max(0f, duration);

    public TweenChannel Channel { get; } = channel;

    public bool Started { get; private set; }

    /// <summary>
    /// Settable from outside because Tween.Add marks a step of no duration finished without calling
    /// Advance.
    /// </summary>
    public bool Finished { get; set; }

    /// <summary>
    /// Runs when the step's turn comes, not when the chain is built, so a later step starts from
    /// where the earlier ones left the object.
    /// </summary>
    public void Begin(GameObject target)
    {
        Started = true;
        Capture(target);
    }

    /// <summary>Advances by <paramref name="deltaTime"/> and returns the time left over after the step ended.</summary>
    public float Advance(GameObject target, float deltaTime)
    {
        _elapsed += deltaTime;
        if (_elapsed >= Duration)
        {
            Apply(target, 1f);
            Finished = true;
            // With a duration of 0.5, 0.4 already elapsed and a frame of 0.25, the total is 0.65:
            // the step ends and 0.15 passes to the next one.
            return _elapsed - Duration;
        }

        Apply(target, Duration <= 0f ? 1f : _elapsed / Duration);
        return 0f;
    }

    /// <summary>
    /// Set needs the plain progress to recognise the end, since an overshooting curve can take the
    /// eased value past 1 before the time is up.
    /// </summary>
    public void Apply(GameObject target, float progress) => Set(target, progress, Easing.Evaluate(ease, progress));

    protected abstract void Capture(GameObject target);

    protected abstract void Set(GameObject target, float progress, float eased);
}

internal sealed class MoveStep(Vector3 to, Axes axes, float duration, Ease ease, bool local)
    : TweenStep(duration, ease, TweenChannel.Position)
{
    private Vector3 _from;

    protected override void Capture(GameObject target) => _from = local ? target.LocalPosition : target.Position;

    // Bit tests rather than HasFlag: unoptimised code boxes the enum on every call, every frame.
    private readonly bool _x = (axes & Axes.X) != 0;
    private readonly bool _y = (axes & Axes.Y) != 0;
    private readonly bool _z = (axes & Axes.Z) != 0;

    protected override void Set(GameObject target, float progress, float eased)
    {
        // Read afresh on each call so that axes this step does not drive keep whatever other code
        // has given them meanwhile.
        var current = local ? target.LocalPosition : target.Position;
        var x = _x ? _from.X + ((to.X - _from.X) * eased) : current.X;
        var y = _y ? _from.Y + ((to.Y - _from.Y) * eased) : current.Y;
        var z = _z ? _from.Z + ((to.Z - _from.Z) * eased) : current.Z;
        if (progress >= 1f)
        {
            // Land exactly on the target, whatever the curve did on the way.
            x = _x ? to.X : x;
            y = _y ? to.Y : y;
            z = _z ? to.Z : z;
        }

        var value = new Vector3(x, y, z);
        if (local)
        {
            target.LocalPosition = value;
        }
        else
        {
            target.Position = value;
        }
    }
}

internal sealed class ScaleStep(Vector3 to, float duration, Ease ease) : TweenStep(duration, ease, TweenChannel.Scale)
{
    private Vector3 _from;

    protected override void Capture(GameObject target) => _from = target.LocalScale;

    /// <summary>
    /// Vector3.Lerp does not clamp, so overshoot survives: from 1 to 2 with an eased value of 1.1
    /// gives 2.1. The end writes the target itself, free of rounding.
    /// </summary>
    protected override void Set(GameObject target, float progress, float eased) =>
        target.LocalScale = progress >= 1f ? to : Vector3.Lerp(_from, to, eased);
}

/// <summary>
/// Only uses up time. Its channel is Other, which TakeOver ignores, so a chain that opens with a
/// wait stops no older tween.
/// </summary>
internal sealed class DelayStep(float duration) : TweenStep(duration, Ease.Linear, TweenChannel.Other)
{
    protected override void Capture(GameObject target)
    {
    }

    protected override void Set(GameObject target, float progress, float eased)
    {
    }
}

/// <summary>
/// Swings visited one after another in equal slices of the duration, <c>vibrato</c> of them a
/// second, ending at zero.
/// </summary>
internal abstract class OffsetPathStep(float duration, int vibrato, TweenChannel channel) : TweenStep(duration, Ease.Linear, channel)
{
    private Vector3[] _points = [];
    private Vector3 _origin;

    /// <summary>The offset of swing <paramref name="index"/> of <paramref name="count"/> (the last, zero, is not asked).</summary>
    protected abstract Vector3 Swing(int index, int count);

    protected abstract Vector3 Read(GameObject target);

    protected abstract void Write(GameObject target, Vector3 value);

    protected override void Capture(GameObject target)
    {
        _origin = Read(target);
        // At least 2 points, one swing and the closing zero, however short the step. A vibrato of
        // 10 over 0.5 seconds gives 5 points: four swings, then zero.
        var count = Math.Max(2, (int)(vibrato * Duration));
        _points = new Vector3[count];
        for (var i = 0; i < count - 1; i++)
        {
            _points[i] = Swing(i, count);
        }

        _points[count - 1] = Vector3.Zero;
    }

    protected override void Set(GameObject target, float progress, float eased)
    {
        if (progress >= 1f || _points.Length == 0)
        {
            Write(target, _origin);
            return;
        }

        // The whole part picks the slice and the fraction the place within it. With 5 points,
        // progress 0.5 gives 2.5: halfway from point 1 to point 2. The first slice sets out from
        // zero.
        var scaled = progress * _points.Length;
        // Rounding can lift a progress just below 1 to the full count, which would index past the
        // last point.
        var index = Math.Min((int)scaled, _points.Length - 1);
        var from = index == 0 ? Vector3.Zero : _points[index - 1];
        var offset = Vector3.Lerp(from, _points[index], scaled - index);
        // Offsets add to the captured origin, not the current value, so they do not pile up;
        // changes made by other code during the step are overwritten.
        Write(target, _origin + offset);
    }
}

internal sealed class PunchRotationStep(Vector3 punch, float duration, int vibrato, float elasticity)
    : OffsetPathStep(duration, vibrato, TweenChannel.Rotation)
{
    protected override Vector3 Swing(int index, int count)
    {
        // Each swing is weaker than the last; the swings back are scaled by the elasticity.
        var strength = (float)(count - 1 - index) / count;
        // For 5 points and an elasticity of 0.5 the factors are 0.8, -0.3, 0.4 and -0.1. At 0 the
        // swings back stop at rest instead of crossing to the other side.
        var sign = index % 2 == 0 ? 1f : -Math.Clamp(elasticity, 0f, 1f);
        return punch * strength * sign;
    }

    protected override Vector3 Read(GameObject target) => target.LocalRotation;

    protected override void Write(GameObject target, Vector3 value) => target.LocalRotation = value;
}

internal sealed class ShakeStep(float duration, Vector3 strength, int vibrato, bool fadeOut)
    : OffsetPathStep(duration, vibrato, TweenChannel.Position)
{
    protected override Vector3 Swing(int index, int count)
    {
        // No randomness: the shake swings back and forth along the strength vector.
        var sign = index % 2 == 0 ? 1f : -1f;
        // Without the fade each swing has full strength and only the last slice leads back to
        // zero; with it, 5 points give 0.8, -0.6, 0.4 and -0.2.
        var fade = fadeOut ? (float)(count - 1 - index) / count : 1f;
        return strength * sign * fade;
    }

    protected override Vector3 Read(GameObject target) => target.LocalPosition;

    protected override void Write(GameObject target, Vector3 value) => target.LocalPosition = value;
}
