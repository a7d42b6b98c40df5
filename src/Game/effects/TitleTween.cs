using Platform;
using Platform.Tweens;
using Platform.Widgets;

namespace Game.Effects;

/// <summary>
/// Drops the title in from high above with a springy bounce when its scene starts. The drop begins
/// out of sight above the screen; that part is skipped, so the menu's first frame already shows
/// the title coming in at the top, half a frame's way along the same curve, as a frame of the
/// whole drop would on average first catch it.
/// </summary>
public sealed class TitleTween : Component
{
    public const float StartHeight = 14f;
    public const float Seconds = 1f;

    protected override void OnStart()
    {
        var home = Owner.Position.Y;
        var hidden = HiddenSeconds(home);
        var halfFrame = hidden > 0f ? 0.5f / Math.Max(1, World.TargetFrameRate) : 0f;
        Owner.Tween().MoveFromY(StartHeight, Seconds, Ease.Spring).Skip(hidden + halfFrame);
    }

    /// <summary>How long the drop keeps the whole title above the top of the view.</summary>
    private float HiddenSeconds(float home)
    {
        var camera = ScreenScaler.Instance?.c;
        if (Owner.GetComponent<SpriteView>() is not { } sprite || camera is null)
        {
            return 0f;
        }

        var half = sprite.WorldRect().Size.Y / 2f;
        var top = camera.Owner.Position.Y + camera.OrthographicSize;
        const int samples = 1000;
        var hidden = 0f;
        for (var i = 1; i <= samples; i++)
        {
            var t = i / (float)samples;
            var y = StartHeight + ((home - StartHeight) * Easing.Evaluate(Ease.Spring, t));
            if (y - half < top)
            {
                break;
            }

            hidden = t;
        }

        return hidden * Seconds;
    }
}
