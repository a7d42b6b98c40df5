namespace Platform.Tweens;

/// <summary>Named easing curves. <see cref="Spring"/> overshoots its end and settles exactly on it.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutSine,
    OutBack,
    OutBounce,
    Spring,
}

public static class Easing
{
    /// <summary>The curve a tween uses when none is named.</summary>
    public const Ease Default = Ease.OutQuad;

    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.OutBack:
                const float c1 = 1.70158f;
                return 1f + ((c1 + 1f) * MathF.Pow(t - 1f, 3f)) + (c1 * MathF.Pow(t - 1f, 2f));
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.Spring:
                return Spring(t);
            default:
                return t;
        }
    }

    // A damped cosine that reaches the end within a third of the time, swings about 12 % past it,
    // and is pinned to exactly 1 at t = 1 by the (1 - t) factor.
    private static float Spring(float t) => 1f - (MathF.Cos(3f * MathF.PI * t) * MathF.Exp(-5.1f * t) * (1f - t));

    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }

        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return (n1 * t * t) + 0.75f;
        }

        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return (n1 * t * t) + 0.9375f;
        }

        t -= 2.625f / d1;
        return (n1 * t * t) + 0.984375f;
    }
}
