using Platform;
using Platform.Tweens;

namespace Game.Effects;

/// <summary>Drops the title in from high above with a springy bounce when its scene starts.</summary>
public sealed class TitleTween : Component
{
    public const float StartHeight = 14f;
    public const float Seconds = 1f;

    protected override void OnStart() => Owner.Tween().MoveFromY(StartHeight, Seconds, Ease.Spring);
}
