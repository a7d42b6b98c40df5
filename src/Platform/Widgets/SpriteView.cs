using System.Numerics;
using Platform.Rendering;

namespace Platform.Widgets;

/// <summary>An image: a picture drawn in a rectangle around the object's position.</summary>
public sealed class SpriteView : Component, IDrawable
{
    private Vector2? _size;

    public SpriteView()
    {
    }

    public SpriteView(Picture? picture, Vector2? size = null)
    {
        Picture = picture;
        _size = size;
    }

    public Picture? Picture { get; set; }

    public Color Tint { get; set; } = Color.White;

    /// <summary>The rectangle in world units; by default the picture's pixels at 100 per unit.</summary>
    public Vector2 Size
    {
        get => _size ?? (Picture is null ? Vector2.One : new Vector2(Picture.Width / 100f, Picture.Height / 100f));
        set => _size = value;
    }

    /// <summary>Where the object's position sits in the rectangle: (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>
    /// When set, a stretched parent scales the picture by its smaller factor, so pictures keep their
    /// shape on screens that are not 4:3. Backgrounds turn it off to cover the screen.
    /// </summary>
    public bool KeepAspect { get; set; } = true;

    public SpriteMode Mode { get; set; }

    /// <summary>
    /// Fills the stretched rectangle without distorting the picture: it is scaled by the larger
    /// factor and its overflowing edges are cut off. For backgrounds.
    /// </summary>
    public bool Cover { get; set; }

    /// <summary>
    /// Which part of a covering picture stays when its edges are cut: (0.5, 0.5) keeps the middle,
    /// a y of 1 keeps the bottom edge (the ground of a scene) and cuts only sky.
    /// </summary>
    public Vector2 CoverAnchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>
    /// On a screen taller than a covering picture, show its whole width standing on the bottom
    /// edge, and carry the colour of its top row's middle up the rest of the way: for a
    /// background whose sides hold what matters (trees) under a plain sky.
    /// </summary>
    public bool CoverKeepsWidth { get; set; }

    /// <summary>
    /// Picture borders (left, top, right, bottom, in picture pixels) that keep their shape while the
    /// middle stretches: a panel can then cover any screen shape with round corners intact.
    /// When set, the sprite stretches with its parent instead of keeping its aspect.
    /// </summary>
    public (float Left, float Top, float Right, float Bottom)? Slice { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>A panel that stops touches from reaching what lies behind it.</summary>
    public bool BlocksTouches { get; set; }

    /// <summary>Drawn instead of a missing picture, so an absent file never leaves a hole.</summary>
    public Color? Fallback { get; set; }

    /// <summary>Offsets applied only when drawing, by animators and buttons (world units, scale factor, degrees).</summary>
    public Vector2 DrawOffset { get; set; }

    public float DrawScale { get; set; } = 1f;

    public float DrawRotation { get; set; }

    public Color StateTint { get; set; } = Color.White;

    /// <summary>The rectangle as drawn this frame: world centre, world size and rotation.</summary>
    public (Vector2 Center, Vector2 Size, float Rotation) WorldRect()
    {
        var transform = Owner.WorldTransform;
        var scale = transform.Scale;
        var rotation = transform.RotationDegrees + DrawRotation;
        var size = Size;
        Vector2 drawn;
        if (KeepAspect)
        {
            var uniform = MathF.Min(scale.X, scale.Y);
            drawn = size * uniform;
        }
        else
        {
            drawn = size * scale;
        }

        // Turning about x or y foreshortens the picture, as a card turning in the hand.
        var local = Owner.LocalRotation;
        drawn.X *= MathF.Abs(MathF.Cos(local.Y * (MathF.PI / 180f)));
        drawn.Y *= MathF.Abs(MathF.Cos(local.X * (MathF.PI / 180f)));
        drawn *= DrawScale;

        var pivotShift = new Vector2((0.5f - Pivot.X) * drawn.X, (0.5f - Pivot.Y) * drawn.Y);
        var (sin, cos) = MathF.SinCos(rotation * (MathF.PI / 180f));
        var rotated = new Vector2((pivotShift.X * cos) - (pivotShift.Y * sin), (pivotShift.X * sin) + (pivotShift.Y * cos));
        var origin = transform.Apply(Vector2.Zero);
        return (origin + rotated + (DrawOffset * MathF.Min(scale.X, scale.Y)), drawn, rotation);
    }

    public void Draw(DrawContext context)
    {
        if (Slice is { } slice && Picture is not null && DrawRotation == 0f && Owner.WorldTransform.RotationDegrees == 0f)
        {
            DrawSliced(context, slice);
            return;
        }

        if (Cover && Picture is not null && Owner.WorldTransform.RotationDegrees == 0f)
        {
            DrawCovering(context);
            return;
        }

        var (center, size, rotation) = WorldRect();
        var depth = Owner.Position.Z;
        var tint = Tint.Multiply(StateTint);
        if (Picture is not null)
        {
            context.AddSprite(Owner, Picture, center, size, rotation, tint, Mode, SortingOrder, depth);
        }
        else if (Fallback is { } fallback)
        {
            context.AddShape(Owner, DrawKind.RoundedRect, center, size, MathF.Min(size.X, size.Y) * 0.2f, fallback.Multiply(tint), SortingOrder, depth);
        }

        if (BlocksTouches)
        {
            context.AddHitRegion(Owner, center, size, rotation, SortingOrder, depth, blocksOnly: true);
        }
    }

    private void DrawSliced(DrawContext context, (float Left, float Top, float Right, float Bottom) slice)
    {
        var picture = Picture!;
        var transform = Owner.WorldTransform;
        var scale = transform.Scale;
        var uniform = MathF.Min(scale.X, scale.Y) * DrawScale;
        var full = Size * scale * DrawScale;
        var center = transform.Apply(Vector2.Zero) + new Vector2((0.5f - Pivot.X) * full.X, (0.5f - Pivot.Y) * full.Y);
        var tint = Tint.Multiply(StateTint);
        var depth = Owner.Position.Z;

        // The borders' size on screen follows the uniform scale, but never more than half the rectangle.
        var pictureToWorld = Size.X / picture.Width;
        var left = MathF.Min(slice.Left * pictureToWorld * uniform, full.X / 2f);
        var right = MathF.Min(slice.Right * pictureToWorld * uniform, full.X / 2f);
        var top = MathF.Min(slice.Top * pictureToWorld * uniform, full.Y / 2f);
        var bottom = MathF.Min(slice.Bottom * pictureToWorld * uniform, full.Y / 2f);
        Span<float> xs = [center.X - (full.X / 2f), center.X - (full.X / 2f) + left, center.X + (full.X / 2f) - right, center.X + (full.X / 2f)];
        Span<float> ys = [center.Y + (full.Y / 2f), center.Y + (full.Y / 2f) - top, center.Y - (full.Y / 2f) + bottom, center.Y - (full.Y / 2f)];
        Span<float> us = [0f, slice.Left / picture.Width, 1f - (slice.Right / picture.Width), 1f];
        Span<float> vs = [0f, slice.Top / picture.Height, 1f - (slice.Bottom / picture.Height), 1f];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var width = xs[column + 1] - xs[column];
                var height = ys[row] - ys[row + 1];
                if (width <= 0f || height <= 0f)
                {
                    continue;
                }

                var cellCenter = new Vector2((xs[column] + xs[column + 1]) / 2f, (ys[row] + ys[row + 1]) / 2f);
                context.AddSpritePart(Owner, picture, cellCenter, new Vector2(width, height), us[column], vs[row], us[column + 1], vs[row + 1], tint, SortingOrder, depth);
            }
        }

        if (BlocksTouches)
        {
            context.AddHitRegion(Owner, center, full, 0f, SortingOrder, depth, blocksOnly: true);
        }
    }

    private void DrawCovering(DrawContext context)
    {
        var transform = Owner.WorldTransform;
        var scale = transform.Scale;
        var rect = Size * scale;
        var larger = MathF.Max(scale.X, scale.Y);
        var shownU = Math.Clamp(rect.X / (Size.X * larger), 0f, 1f);
        var shownV = Math.Clamp(rect.Y / (Size.Y * larger), 0f, 1f);
        var center = transform.Apply(Vector2.Zero);
        if (CoverKeepsWidth && scale.Y > scale.X)
        {
            // Whole width, at its own shape, on the bottom edge; the sky's top row fills above.
            var drawn = new Vector2(rect.X, Size.Y * scale.X);
            var gap = rect.Y - drawn.Y;
            var bottom = center.Y - (rect.Y / 2f);
            var tint = Tint.Multiply(StateTint);
            var picture = Picture!;
            context.AddSpritePart(Owner, picture, new Vector2(center.X, bottom + (drawn.Y / 2f)), drawn, 0f, 0f, 1f, 1f, tint, SortingOrder, Owner.Position.Z);

            // A sliver from the middle of the top row: a sun or a cloud at a corner would leave a streak.
            var row = 1f / MathF.Max(1f, picture.Height);
            context.AddSpritePart(Owner, picture, new Vector2(center.X, bottom + drawn.Y + (gap / 2f)), new Vector2(rect.X, gap + 0.01f), 0.49f, 0f, 0.51f, row, tint, SortingOrder, Owner.Position.Z);
            return;
        }

        var u0 = (1f - shownU) * Math.Clamp(CoverAnchor.X, 0f, 1f);
        var v0 = (1f - shownV) * Math.Clamp(CoverAnchor.Y, 0f, 1f);
        context.AddSpritePart(Owner, Picture!, center, rect, u0, v0, u0 + shownU, v0 + shownV, Tint.Multiply(StateTint), SortingOrder, Owner.Position.Z);
    }
}
