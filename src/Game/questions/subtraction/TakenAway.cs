using Platform;
using Platform.Rendering;
using Platform.Widgets;

namespace Game.Questions;

/// <summary>
/// Marks a fruit as going away: faded, with a cross over it, so that in a taking-away question the
/// fruit still standing plainly is the answer.
/// </summary>
public sealed class TakenAway : Component, IDrawable
{
    public const byte FadedAlpha = 110;

    private bool _marked;

    public Picture? Cross { get; init; }

    public bool Marked
    {
        get => _marked;
        set
        {
            _marked = value;
            if (Owner?.GetComponent<SpriteView>() is { } sprite)
            {
                sprite.Tint = value ? new Color(255, 255, 255, FadedAlpha) : Color.White;
            }
        }
    }

    public void Draw(DrawContext context)
    {
        if (!_marked || Cross is null || Owner.GetComponent<SpriteView>() is not { IsActiveAndEnabled: true } sprite)
        {
            return;
        }

        var (center, size, rotation) = sprite.WorldRect();
        context.AddSprite(Owner, Cross, center, size * 0.8f, rotation, Color.White, SpriteMode.Normal, sprite.SortingOrder + 1, Owner.Position.Z);
    }
}
