using System.Numerics;
using Platform.Rendering;

namespace Platform.Widgets;

/// <summary>A rectangular area that takes touches for the handlers on its object; switched off, it lets touches through.</summary>
public sealed class TouchArea : Component, IDrawable
{
    public TouchArea()
    {
    }

    public TouchArea(Vector2 size)
    {
        Size = size;
    }

    /// <summary>Width and height in the object's own units (scaled with it).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public int SortingOrder { get; set; }

    public void Draw(DrawContext context)
    {
        var transform = Owner.WorldTransform;
        var scale = transform.Scale;
        var layer = Owner.GetComponent<SpriteView>()?.SortingOrder ?? SortingOrder;
        context.AddHitRegion(Owner, transform.Apply(Vector2.Zero), Size * MathF.Min(scale.X, scale.Y), transform.RotationDegrees, layer, Owner.Position.Z);
    }
}
