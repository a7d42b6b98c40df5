namespace Platform.Rendering;

/// <summary>
/// One rectangle of a compacted picture: the picture pixels it covers (X, Y, Width, Height) and
/// where they are sampled in the compact pixels. A source side is either as long as the target
/// side (pixels kept one to one) or zero (a stretch of repeated pixels sampled on the boundary
/// between its two stored copies).
/// </summary>
public readonly record struct PicturePiece(int SourceX, int SourceY, int SourceWidth, int SourceHeight, int X, int Y, int Width, int Height)
{
    /// <summary>
    /// The part of this piece inside a rectangle of picture pixels, as a compact source rectangle
    /// and the target's edges in picture pixels (edges, so that neighbouring pieces meet on the same
    /// numbers); false when they do not overlap.
    /// </summary>
    public bool TryClip(float left, float top, float right, float bottom, out (float X, float Y, float Width, float Height) source, out (float Left, float Top, float Right, float Bottom) target)
    {
        var x0 = MathF.Max(X, left);
        var x1 = MathF.Min(X + Width, right);
        var y0 = MathF.Max(Y, top);
        var y1 = MathF.Min(Y + Height, bottom);
        if (x1 <= x0 || y1 <= y0)
        {
            source = default;
            target = default;
            return false;
        }

        // A kept side moves its source with the clip; a collapsed one stays on its boundary.
        var sx = SourceWidth == 0 ? SourceX : SourceX + (x0 - X);
        var sy = SourceHeight == 0 ? SourceY : SourceY + (y0 - Y);
        source = (sx, sy, SourceWidth == 0 ? 0f : x1 - x0, SourceHeight == 0 ? 0f : y1 - y0);
        target = (x0, y0, x1, y1);
        return true;
    }
}
