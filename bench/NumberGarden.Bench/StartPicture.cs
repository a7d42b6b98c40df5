namespace NumberGarden.Bench;

/// <summary>
/// Reads, from a window's captures, when the picture a player waits for was first there: the bare
/// window's clear colour, or the game's main menu with its play button and its title (still
/// dropping in counts; the splash does not).
/// </summary>
internal static class StartPicture
{
    // The bare window's clear colour, as the X server stores it (0xRRGGBB).
    private const uint BaselineSky = 0x78C8F0;

    public static double? BaselineShownMs(IReadOnlyList<WindowWatch.Capture> captures)
    {
        foreach (var c in captures)
        {
            if (Share(c, 0, 0, c.Width, c.Height, (x, y, p) => Near(p, BaselineSky, 8)) >= 0.95)
            {
                return c.AtMs;
            }
        }

        return null;
    }

    /// <summary>The first capture of the menu with both its play button and its title; the last capture is the settled menu.</summary>
    public static double? MenuShownMs(IReadOnlyList<WindowWatch.Capture> captures)
    {
        if (captures.Count < 2)
        {
            return null;
        }

        var settled = captures[^1];
        if (captures.Any(c => c.Width != settled.Width || c.Height != settled.Height))
        {
            return null;
        }

        // Layout units of the 1024 x 768 design, scaled to the capture.
        var sx = settled.Width / 1024.0;
        var sy = settled.Height / 768.0;
        int X(double v) => (int)(v * sx);
        int Y(double v) => (int)(v * sy);

        // The play button stands still at (512, 500), 250 across.
        bool ButtonThere(WindowWatch.Capture c) =>
            Share(c, X(412), Y(400), X(612), Y(600), (x, y, p) => Near(p, settled.Pixels[(y * c.Width) + x], 40)) >= 0.9;

        var first = -1;
        for (var i = 0; i < captures.Count; i++)
        {
            if (ButtonThere(captures[i]))
            {
                first = i;
                break;
            }
        }

        if (first < 0)
        {
            return null;
        }

        // The title (760 x 240 at (512, 200)) drops in from above the window. It shows once its lower
        // edge is inside the strip above its place, which is only sky in the settled menu, or once it
        // stands about its place; a butterfly crossing the strip is far smaller than the threshold.
        var strip = (X(132), 0, X(892), Y(80));
        var stripArea = (strip.Item3 - strip.Item1) * strip.Item4;
        var place = (X(132), Y(80), X(892), Y(320));
        for (var i = first; i < captures.Count; i++)
        {
            var c = captures[i];
            var changed = Count(c, strip, (x, y, p) => !Near(p, settled.Pixels[(y * c.Width) + x], 60));
            var landed = Share(c, place.Item1, place.Item2, place.Item3, place.Item4, (x, y, p) => Near(p, settled.Pixels[(y * c.Width) + x], 40));
            if (changed >= stripArea * 0.12 || landed >= 0.75)
            {
                return c.AtMs;
            }
        }

        return null;
    }

    /// <summary>Writes the capture taken at <paramref name="atMs"/> and the one before it as PPM pictures, to look at.</summary>
    public static void Keep(IReadOnlyList<WindowWatch.Capture> captures, double atMs, string folder)
    {
        for (var i = 0; i < captures.Count; i++)
        {
            if (captures[i].AtMs == atMs)
            {
                for (var j = Math.Max(0, i - 1); j <= i; j++)
                {
                    var c = captures[j];
                    using var file = File.Create(Path.Combine(folder, j == i ? "shown.ppm" : "before-shown.ppm"));
                    file.Write(System.Text.Encoding.ASCII.GetBytes($"P6 {c.Width} {c.Height} 255\n"));
                    foreach (var p in c.Pixels)
                    {
                        file.WriteByte((byte)(p >> 16));
                        file.WriteByte((byte)(p >> 8));
                        file.WriteByte((byte)p);
                    }
                }

                return;
            }
        }
    }

    private static bool Near(uint a, uint b, int tolerance) =>
        Math.Abs((int)((a >> 16) & 0xFF) - (int)((b >> 16) & 0xFF)) <= tolerance &&
        Math.Abs((int)((a >> 8) & 0xFF) - (int)((b >> 8) & 0xFF)) <= tolerance &&
        Math.Abs((int)(a & 0xFF) - (int)(b & 0xFF)) <= tolerance;

    private static double Share(WindowWatch.Capture c, int x0, int y0, int x1, int y1, Func<int, int, uint, bool> test)
    {
        var area = Math.Max(1, (Math.Min(x1, c.Width) - x0) * (Math.Min(y1, c.Height) - y0));
        return Count(c, (x0, y0, x1, y1), test) / (double)area;
    }

    private static int Count(WindowWatch.Capture c, (int X0, int Y0, int X1, int Y1) r, Func<int, int, uint, bool> test)
    {
        var count = 0;
        for (var y = r.Y0; y < Math.Min(r.Y1, c.Height); y++)
        {
            for (var x = r.X0; x < Math.Min(r.X1, c.Width); x++)
            {
                if (test(x, y, c.Pixels[(y * c.Width) + x]))
                {
                    count++;
                }
            }
        }

        return count;
    }
}
