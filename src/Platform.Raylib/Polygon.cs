using System.Numerics;
using Platform.Rendering;

namespace Platform.Raylib;

/// <summary>A convex outline of corners (x, y and texture coordinates u, v) cut by straight lines.</summary>
internal static class Polygon
{
    /// <summary>The part of the outline inside the rectangle, left in <paramref name="outline"/>; returns its corner count.</summary>
    public static int CutTo(DamageRect area, Span<Vector4> outline, int count, Span<Vector4> scratch)
    {
        count = Cut(outline, count, scratch, 0, area.X, keepAbove: true);
        count = Cut(scratch, count, outline, 0, area.X + area.Width, keepAbove: false);
        count = Cut(outline, count, scratch, 1, area.Y, keepAbove: true);
        return Cut(scratch, count, outline, 1, area.Y + area.Height, keepAbove: false);
    }

    /// <summary>
    /// Keeps the part of the outline on one side of the line where the given axis (0: x, 1: y)
    /// equals <paramref name="at"/>, into <paramref name="into"/>; returns its corner count. New
    /// corners lie on the line exactly, the rest of each one following along its edge.
    /// </summary>
    public static int Cut(ReadOnlySpan<Vector4> outline, int count, Span<Vector4> into, int axis, float at, bool keepAbove)
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var from = outline[(i + count - 1) % count];
            var to = outline[i];
            var fromIn = Inside(from, axis, at, keepAbove);
            var toIn = Inside(to, axis, at, keepAbove);
            if (fromIn != toIn && kept < into.Length)
            {
                into[kept++] = Crossing(from, to, axis, at);
            }

            if (toIn && kept < into.Length)
            {
                into[kept++] = to;
            }
        }

        return kept;
    }

    private static float Along(Vector4 point, int axis) => axis == 0 ? point.X : point.Y;

    private static bool Inside(Vector4 point, int axis, float at, bool keepAbove) =>
        keepAbove ? Along(point, axis) >= at : Along(point, axis) <= at;

    private static Vector4 Crossing(Vector4 from, Vector4 to, int axis, float at)
    {
        var t = (at - Along(from, axis)) / (Along(to, axis) - Along(from, axis));
        var point = Vector4.Lerp(from, to, t);
        return axis == 0 ? point with { X = at } : point with { Y = at };
    }
}
