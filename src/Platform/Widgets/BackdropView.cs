using System.Numerics;
using Platform.Rendering;

namespace Platform.Widgets;

/// <summary>
/// A picture drawn just behind the object's <see cref="SpriteView"/> (a tile behind a number),
/// moving, hiding and layering with it. Put it before the sprite in the component list.
/// </summary>
public sealed class BackdropView(Picture? picture, Vector2 size) : Component, IDrawable
{
    public Picture? Picture { get; set; } = picture;

    public Vector2 Size { get; set; } = size;

    public Color Tint { get; set; } = Color.White;

    /// <summary>When set, the tile takes touches for its object over its whole rectangle, not only the picture on it.</summary>
    public bool TakesTouches { get; set; }

    public void Draw(DrawContext context)
    {
        var sprite = Owner.GetComponent<SpriteView>();
        if (Picture is null || sprite is { IsActiveAndEnabled: false })
        {
            return;
        }

        var transform = Owner.WorldTransform;
        var scale = transform.Scale;
        var drawScale = sprite?.DrawScale ?? 1f;
        var size = Size * MathF.Min(scale.X, scale.Y) * drawScale;
        var tint = Tint.Multiply(sprite?.StateTint ?? Color.White);
        context.AddSprite(Owner, Picture, transform.Apply(Vector2.Zero), size, transform.RotationDegrees, tint, SpriteMode.Normal, sprite?.SortingOrder ?? 0, Owner.Position.Z);
        if (TakesTouches)
        {
            context.AddHitRegion(Owner, transform.Apply(Vector2.Zero), size, transform.RotationDegrees, sprite?.SortingOrder ?? 0, Owner.Position.Z);
        }
    }
}
