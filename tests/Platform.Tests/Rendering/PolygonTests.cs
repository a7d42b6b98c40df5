using System.Numerics;
using Platform.Raylib;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>
/// A sprite's outline cut to a repaint rectangle keeps exactly the part inside it, and the texture
/// coordinates at every new corner are those the whole sprite has at that point.
/// </summary>
public sealed class PolygonTests
{
    // A square of side 100 turned by the given degrees about (200, 150), texture coordinates 0..1.
    public static TheoryData<string, float, DamageRect, int> Cuts => new()
    {
        { "wholly inside", 0f, new DamageRect(100, 50, 200, 200), 4 },
        { "cut on one side", 0f, new DamageRect(180, 0, 200, 400), 4 },
        { "cut at a corner", 0f, new DamageRect(170, 120, 100, 100), 4 },
        { "turned, cut at a corner", 30f, new DamageRect(200, 150, 100, 100), 4 },
        { "turned, one corner cut off", 45f, new DamageRect(0, 0, 400, 170), 5 },
        { "turned, cut on two opposite sides", 45f, new DamageRect(180, 0, 40, 400), 6 },
        { "turned, wholly outside", 20f, new DamageRect(400, 0, 50, 50), 0 },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void An_outline_cut_to_a_rectangle_keeps_the_part_inside_with_its_texture_coordinates(string cut, float degrees, DamageRect area, int corners)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        Vector2 Place(float x, float y) => new(200f + ((x - 50f) * cos) - ((y - 50f) * sin), 150f + ((x - 50f) * sin) + ((y - 50f) * cos));
        Span<Vector4> outline = stackalloc Vector4[8];
        Span<Vector4> scratch = stackalloc Vector4[8];
        (float X, float Y)[] square = [(0f, 0f), (0f, 100f), (100f, 100f), (100f, 0f)];
        for (var i = 0; i < 4; i++)
        {
            var at = Place(square[i].X, square[i].Y);
            outline[i] = new Vector4(at.X, at.Y, square[i].X / 100f, square[i].Y / 100f);
        }

        var count = Polygon.CutTo(area, outline, 4, scratch);

        Assert.True(count == corners, $"{cut}: {count} corners");
        for (var i = 0; i < count; i++)
        {
            var p = outline[i];
            Assert.InRange(p.X, area.X - 1e-3f, area.X + area.Width + 1e-3f);
            Assert.InRange(p.Y, area.Y - 1e-3f, area.Y + area.Height + 1e-3f);

            // The corner's texture coordinates place it where it is in the turned square.
            var expected = Place(p.Z * 100f, p.W * 100f);
            Assert.True(Vector2.Distance(expected, new Vector2(p.X, p.Y)) < 1e-2f, $"{cut}: corner {i} at ({p.X}, {p.Y}) samples ({p.Z}, {p.W})");
        }

        // What is kept is the square's part inside the rectangle: the same area, sampled on a grid.
        var inside = 0;
        var kept = 0;
        for (var y = area.Y + 0.5f; y < area.Y + area.Height; y += 1f)
        {
            for (var x = area.X + 0.5f; x < area.X + area.Width; x += 1f)
            {
                var (dx, dy) = (x - 200f, y - 150f);
                var (u, v) = ((dx * cos) + (dy * sin) + 50f, (-dx * sin) + (dy * cos) + 50f);
                inside += u is > 0f and < 100f && v is > 0f and < 100f ? 1 : 0;
                kept += Contains(outline[..count], x, y) ? 1 : 0;
            }
        }

        Assert.InRange(kept, inside - (inside / 100) - 2, inside + (inside / 100) + 2);
    }

    private static bool Contains(ReadOnlySpan<Vector4> outline, float x, float y)
    {
        if (outline.Length < 3)
        {
            return false;
        }

        // Inside a convex outline: on the same side of every edge.
        var sign = 0;
        for (var i = 0; i < outline.Length; i++)
        {
            var (a, b) = (outline[i], outline[(i + 1) % outline.Length]);
            var cross = ((b.X - a.X) * (y - a.Y)) - ((b.Y - a.Y) * (x - a.X));
            var side = Math.Sign(cross);
            if (side != 0 && sign != 0 && side != sign)
            {
                return false;
            }

            sign = side != 0 ? side : sign;
        }

        return true;
    }
}
