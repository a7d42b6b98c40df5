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

    /// <summary>
    /// The first capture of the menu with both its play button and its title, judged by colour
    /// alone, so nothing later in the run (a settled frame, a hover) shifts it.
    /// </summary>
    public static double? MenuShownMs(IReadOnlyList<WindowWatch.Capture> captures)
    {
        foreach (var c in captures)
        {
            // Layout units of the 1024 x 768 design, scaled to the capture.
            var sx = c.Width / 1024.0;
            var sy = c.Height / 768.0;
            int X(double v) => (int)(v * sx);
            int Y(double v) => (int)(v * sy);

            // The play button at (512, 500): a green disc with a white ring and triangle. The
            // splash is one sky colour, so it has neither.
            var white = Share(c, X(452), Y(440), X(572), Y(560), (x, y, p) => IsWhite(p));
            var green = Share(c, X(452), Y(440), X(572), Y(560), (x, y, p) => IsGreen(p));

            // The title (760 x 240 at (512, 200)) on its way down or in place: coloured letters in
            // the sky above the hills, away from the sun and the parents' button. A butterfly is
            // far smaller than the threshold.
            var letters = Count(c, (X(240), 0, X(820), Y(320)), (x, y, p) => !IsSky(p) && !IsWhite(p));
            if (white >= 0.2 && green >= 0.2 && letters >= X(580) * Y(320) * 0.05)
            {
                return c.AtMs;
            }
        }

        return null;
    }

    private static bool IsWhite(uint p) => ((p >> 16) & 0xFF) > 225 && ((p >> 8) & 0xFF) > 225 && (p & 0xFF) > 225;

    private static bool IsGreen(uint p) => ((p >> 8) & 0xFF) > ((p >> 16) & 0xFF) + 40 && ((p >> 8) & 0xFF) > (p & 0xFF) + 20;

    private static bool IsSky(uint p) => (p & 0xFF) >= 200 && (p & 0xFF) >= ((p >> 16) & 0xFF) + 40;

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
