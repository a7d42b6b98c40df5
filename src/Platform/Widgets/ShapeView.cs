using System.Numerics;
using Platform.Rendering;

namespace Platform.Widgets;

/// <summary>A filled rounded rectangle or circle, for panels, shades and focus rings.</summary>
public sealed class ShapeView : Component, IDrawable
{
    public DrawKind Shape { get; set; } = DrawKind.RoundedRect;

    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Corner radius in world units.</summary>
    public float CornerRadius { get; set; } = 0.2f;

    public Color Color { get; set; } = Color.White;

    public int SortingOrder { get; set; }

    public bool BlocksTouches { get; set; }

    /// <summary>Stretches with a scaled parent instead of keeping its shape.</summary>
    public bool Stretch { get; set; }

    public void Draw(DrawContext context)
    {
        var transform = Owner.WorldTransform;
        var scale = transform.Scale;
        var size = Stretch ? Size * scale : Size * MathF.Min(scale.X, scale.Y);
        var center = transform.Apply(Vector2.Zero);
        var depth = Owner.Position.Z;
        context.AddShape(Owner, Shape, center, size, CornerRadius * MathF.Min(scale.X, scale.Y), Color, SortingOrder, depth);
        if (BlocksTouches)
        {
            context.AddHitRegion(Owner, center, size, transform.RotationDegrees, SortingOrder, depth, blocksOnly: true);
        }
    }
}
