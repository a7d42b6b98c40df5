namespace ContrastCheck;

/// <summary>A screenshot's pixels, red, green and blue, row by row from the top.</summary>
public sealed class Screenshot(int width, int height, byte[] rgb)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public (byte R, byte G, byte B) At(int x, int y)
    {
        var i = ((y * Width) + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;
}

/// <summary>What is measured: a line of text, a button's edge against what lies around it, or a focus ring.</summary>
public enum Kind
{
    Text,
    Edge,
    Ring,
}

/// <summary>A place on a screenshot to measure, in screen pixels; for text, its colour and size.</summary>
public sealed record Region(string Screen, string Name, Kind Kind, float X, float Y, float Width, float Height, (byte R, byte G, byte B) Ink = default, float Size = 0f);

/// <summary>A region's contrast: the ratio most of its surroundings reach, and what it must reach.</summary>
public sealed record Measure(Region Region, double Ratio, double Needed)
{
    public bool Passes => Ratio + 1e-9 >= Needed;
}

/// <summary>
/// Contrast as the web's accessibility guidelines define it: (L1 + 0.05) / (L2 + 0.05) of the
/// relative luminances. Text is compared with the pixels just around its line, which is what lies
/// behind it there; a button's edge with the pixels just around the button; a focus ring with the
/// same place before it was drawn.
/// </summary>
public static class Contrast
{
    /// <summary>Every text of this game is bold: from this size on, 3:1 is enough; below, 4.5:1.</summary>
    public const float LargeBoldText = 24f;

    // The share of the surroundings allowed to be worse: a stray sparkle is not the background.
    private const double Spread = 0.10;

    public static double Luminance((byte R, byte G, byte B) c) =>
        (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));

    public static double Ratio((byte R, byte G, byte B) a, (byte R, byte G, byte B) b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static Measure Text(Screenshot shot, Region text)
    {
        var ratios = Around(shot, text.X, text.Y, text.Width, text.Height, 3, 8).Select(p => Ratio(text.Ink, p)).ToList();
        return new Measure(text, Percentile(ratios, Spread), text.Size >= LargeBoldText ? 3.0 : 4.5);
    }

    /// <summary>
    /// A button's edge: from points all round its rectangle, looking inwards, the strongest step
    /// against what lies just outside (a rim, a border or the face, whichever a ray meets first);
    /// the edge counts as seen when nearly every ray finds it.
    /// </summary>
    public static Measure Edge(Screenshot shot, Region button)
    {
        var outside = Median(Around(shot, button.X, button.Y, button.Width, button.Height, 4, 10).ToList());
        var (cx, cy) = (button.X + (button.Width / 2.0), button.Y + (button.Height / 2.0));
        var best = new List<double>();
        // Rays start a little outside: a hovered or pressed button is drawn a little larger.
        foreach (var (px, py) in Perimeter(button with { X = button.X - 3, Y = button.Y - 3, Width = button.Width + 6, Height = button.Height + 6 }, 4))
        {
            var (dx, dy) = (cx - px, cy - py);
            var length = Math.Sqrt((dx * dx) + (dy * dy));
            var strongest = 1.0;
            for (var t = 0.0; t <= length; t += 1.0)
            {
                var (x, y) = ((int)(px + (dx / length * t)), (int)(py + (dy / length * t)));
                if (shot.Contains(x, y))
                {
                    strongest = Math.Max(strongest, Ratio(shot.At(x, y), outside));
                }
            }

            best.Add(strongest);
        }

        return new Measure(button, Percentile(best, Spread), 3.0);
    }

    private static IEnumerable<(double X, double Y)> Perimeter(Region r, double step)
    {
        for (var t = 0.0; t < r.Width; t += step)
        {
            yield return (r.X + t, r.Y);
            yield return (r.X + t, r.Y + r.Height - 1);
        }

        for (var t = 0.0; t < r.Height; t += step)
        {
            yield return (r.X, r.Y + t);
            yield return (r.X + r.Width - 1, r.Y + t);
        }
    }

    /// <summary>
    /// The ring is where the focused screenshot differs from the unfocused one; pixels that change
    /// between the <paramref name="unfocusedAgain"/> shots too (a fluttering wing) are not the ring.
    /// </summary>
    public static Measure Ring(Screenshot focused, Screenshot unfocused, Region button, params Screenshot[] unfocusedAgain)
    {
        var ratios = new List<double>();
        var (x0, y0, x1, y1) = Box(button.X - 20, button.Y - 20, button.Width + 40, button.Height + 40);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (!focused.Contains(x, y))
                {
                    continue;
                }

                var (a, b) = (focused.At(x, y), unfocused.At(x, y));
                if (Differ(a, b) && !unfocusedAgain.Any(s => Differ(s.At(x, y), b)))
                {
                    ratios.Add(Ratio(a, b));
                }
            }
        }

        return new Measure(button, ratios.Count == 0 ? 1.0 : Median(ratios), 3.0);
    }

    private static bool Differ((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60;

    /// <summary>The pixels in a band around a rectangle, from <paramref name="from"/> to <paramref name="to"/> pixels out.</summary>
    private static IEnumerable<(byte R, byte G, byte B)> Around(Screenshot shot, float x, float y, float width, float height, int from, int to)
    {
        var (x0, y0, x1, y1) = Box(x - to, y - to, width + (2 * to), height + (2 * to));
        var (ix0, iy0, ix1, iy1) = Box(x - from, y - from, width + (2 * from), height + (2 * from));
        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++)
            {
                if (shot.Contains(px, py) && (px < ix0 || px >= ix1 || py < iy0 || py >= iy1))
                {
                    yield return shot.At(px, py);
                }
            }
        }
    }

    private static (int X0, int Y0, int X1, int Y1) Box(float x, float y, float width, float height) =>
        ((int)MathF.Floor(x), (int)MathF.Floor(y), (int)MathF.Ceiling(x + width), (int)MathF.Ceiling(y + height));

    private static double Percentile(List<double> values, double share)
    {
        if (values.Count == 0)
        {
            return 1.0;
        }

        values.Sort();
        return values[(int)Math.Floor(share * (values.Count - 1))];
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static (byte R, byte G, byte B) Median(List<(byte R, byte G, byte B)> pixels)
    {
        if (pixels.Count == 0)
        {
            return (0, 0, 0);
        }

        pixels.Sort((a, b) => Luminance(a).CompareTo(Luminance(b)));
        return pixels[pixels.Count / 2];
    }

    private static double Channel(byte value)
    {
        var c = value / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
