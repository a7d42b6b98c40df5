/*
 * Builds SVG markup as strings for the geometric shapes and the number pictures, with the colour
 * helpers they rest on. Tint derives lighter and darker shades from one base colour, Gradient
 * turns two colours into a fill referenced by id, and Geometry and Number combine them into
 * drawings. Nothing is rendered here: Make wraps the Geometry bodies in a document and hands them,
 * like Number's finished document, to the renderer.
 */
using static AssetPipeline.Svg;

namespace AssetPipeline;

public static partial class Pictures
{
    const string White = "#ffffff";
    const string Ink = "#3b3f5c";

    /// <summary>A vertical gradient from a lighter top to the base colour: the shared "soft top light".</summary>
    static string Gradient(string id, string top, string bottom) =>
        $"<linearGradient id=\"{id}\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"{top}\"/><stop offset=\"1\" stop-color=\"{bottom}\"/></linearGradient>";

    /// <summary>Mixes a colour with white (t &gt; 0) or black (t &lt; 0).</summary>
    public static string Tint(string hex, double t)
    {
        // Expects #rrggbb. Mix moves a channel the fraction t of the way to 255 or 0, so t must
        // stay within -1 to 1 to keep two hex digits. Tint("#ff9414", 0.25) takes green from 148
        // to 174.75, rounded to 175, and gives #ffaf4f.
        int r = Convert.ToInt32(hex[1..3], 16), g = Convert.ToInt32(hex[3..5], 16), b = Convert.ToInt32(hex[5..7], 16);
        int Mix(int c) => (int)Math.Round(t >= 0 ? c + (255 - c) * t : c * (1 + t));
        return $"#{Mix(r):x2}{Mix(g):x2}{Mix(b):x2}";
    }

    // ---- geometric shapes, drawn in the emoji's manner: flat bright fill, darker rim, a soft highlight ----

    public static IEnumerable<(string Name, string Body)> Geometry()
    {
        // Both the rim and the light top derive from the one base colour. A stroke-width on the
        // inner shape overrides the group's 8, as the triangle and diamond do. Coordinates assume
        // a 256 by 256 canvas.
        string Shape(string id, string colour, string shape, string highlight) => $"""
            <defs>{Gradient(id, Tint(colour, 0.25), colour)}</defs>
            <g fill="url(#{id})" stroke="{Tint(colour, -0.18)}" stroke-width="8" stroke-linejoin="round">{shape}</g>
            <g fill="#ffffff" opacity="0.38">{highlight}</g>
            """;
        yield return ("circle", Shape("gc", "#ff4d5e", "<circle cx=\"128\" cy=\"128\" r=\"108\"/>",
            "<ellipse cx=\"96\" cy=\"76\" rx=\"40\" ry=\"24\" transform=\"rotate(-30 96 76)\"/>"));
        yield return ("square", Shape("gs", "#2f8bff", "<rect x=\"24\" y=\"24\" width=\"208\" height=\"208\" rx=\"26\"/>",
            "<rect x=\"46\" y=\"44\" width=\"92\" height=\"30\" rx=\"15\"/>"));
        yield return ("triangle", Shape("gt", "#4cc23a", "<path d=\"M128 22 L238 222 L18 222 Z\" stroke-width=\"12\"/>",
            "<path d=\"M120 64 L94 116 Q88 128 100 124 L118 116 Z\"/>"));
        yield return ("rectangle", Shape("gr", "#ff9414", "<rect x=\"8\" y=\"58\" width=\"240\" height=\"140\" rx=\"22\"/>",
            "<rect x=\"30\" y=\"76\" width=\"110\" height=\"26\" rx=\"13\"/>"));
        yield return ("heart", Shape("gh", "#ff4fb0",
            "<path d=\"M128 226 C58 176 16 136 16 88 C16 52 44 28 76 28 C100 28 118 42 128 62 C138 42 156 28 180 28 C212 28 240 52 240 88 C240 136 198 176 128 226 Z\"/>",
            "<ellipse cx=\"68\" cy=\"76\" rx=\"26\" ry=\"16\" transform=\"rotate(-35 68 76)\"/>"));
        yield return ("oval", Shape("go", "#ad52ff", "<ellipse cx=\"128\" cy=\"128\" rx=\"116\" ry=\"80\"/>",
            "<ellipse cx=\"88\" cy=\"90\" rx=\"44\" ry=\"18\" transform=\"rotate(-14 88 90)\"/>"));
        yield return ("diamond", Shape("gd", "#14bfb0", "<path d=\"M128 10 L232 128 L128 246 L24 128 Z\" stroke-width=\"14\"/>",
            "<path d=\"M120 44 L70 104 Q66 112 76 110 L112 98 Z\"/>"));
    }

    // ---- numbers: big rounded digits, each its own colour, thick white outline, soft shadow ----

    static string Digits(string text, double cx, double baseline, double size, double outline)
    {
        var spans = string.Concat(text.Select(c => $"<tspan fill=\"url(#d{c})\">{c}</tspan>"));
        var defs = string.Concat(text.Distinct().Select(c =>
        {
            // Indexing by c - '0' means text may hold ASCII digits only; a minus sign would give
            // -3 and throw. Distinct keeps 11 from defining the id d1 twice.
            var col = DigitColours[c - '0'];
            return Gradient($"d{c}", Tint(col, 0.28), Tint(col, -0.06));
        }));
        return $"""
            <defs>{defs}{ShadowFilter("ds", size * 0.03, size * 0.035, 0.35)}</defs>
            <text x="{F(cx)}" y="{F(baseline)}" text-anchor="middle" font-family="Fredoka" font-weight="700"
                  font-size="{F(size)}" letter-spacing="{F(text.Length > 1 ? -size * 0.04 : 0)}" stroke="#ffffff"
                  stroke-width="{F(outline)}" stroke-linejoin="round" paint-order="stroke" filter="url(#ds)">{spans}</text>
            """;
    }

    static string Number(int n, int px)
    {
        // Two digits get a smaller font and a baseline 10 units higher to fit the same 160-unit
        // square; the layout stays in those units whatever px is.
        var size = n >= 10 ? 118 : 150;
        return Doc(px, px, Digits(n.ToString(System.Globalization.CultureInfo.InvariantCulture), 80, n >= 10 ? 122 : 132, size, 16), 160, 160);
    }
}
