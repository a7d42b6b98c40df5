/*
 * Supplies the drawing jobs for the board pieces, particles and round buttons as a lazy sequence
 * of actions. Ui and Buttons compose SVG text with the static helpers of Svg, and a picture is
 * rendered only when its action is invoked. Filter and gradient ids need to be unique only within
 * one document, which is why short ids such as "ss" and "bs" come back in several pictures.
 * StarPath serves both the board stars and the rate button, while Button gives the round buttons
 * their common frame.
 */
using static AssetPipeline.Svg;

namespace AssetPipeline;

public static partial class Pictures
{
    // ---- board pieces ----

    static string StarPath(double cx, double cy, double outer, double inner, int points = 5)
    {
        var d = new System.Text.StringBuilder();
        for (var i = 0; i < points * 2; i++)
        {
            // Even steps land on the tips and odd steps on the notches between them, so five
            // points take ten vertices.
            var r = i % 2 == 0 ? outer : inner;
            // SVG's y axis points down, so minus a quarter turn puts the first tip at the top.
            // With centre (64, 68) and radii 56 and 25, step 0 gives "M64 12" and step 1, 36
            // degrees on, gives "L78.69 47.77".
            var a = -Math.PI / 2 + i * Math.PI / points;
            d.Append(i == 0 ? 'M' : 'L').Append(F(cx + r * Math.Cos(a))).Append(' ').Append(F(cy + r * Math.Sin(a))).Append(' ');
        }
        // Z joins the last notch to the first tip, so the stroke gets a proper join there instead
        // of two loose ends.
        return d.Append('Z').ToString();
    }

    // A dark rim outside a tile's white border: the tile's edge must stand out from a cream board
    // or a pale sky, not only its colour.
    const string Rim = "#9a7440";

    /// <summary>
    /// The body runs only while the sequence is enumerated, and the actions capture svg and the
    /// strings built here. Every action writes its own picture name and reads no other picture, so
    /// none depends on another having run.
    /// </summary>
    static IEnumerable<Action> Ui(Svg svg)
    {
        // The id has to stay "sh", because the tile bodies passed to Box refer to it as url(#sh).
        var shadow = ShadowFilter("sh", 3, 4, 0.22);

        // A tile with a 12 wide border covers 6 to 150 vertically, leaving 6 units above and 10
        // below; the extra 4 match the shadow's downward offset.
        string Box(string inner) => Doc(160, 160, $"<defs>{shadow}</defs>{inner}");
        // Round caps lengthen each dash by half the stroke width at both ends, so 17 on and 11 off
        // show as 23 drawn and 5 open.
        yield return () => svg.Render("ui/answer-box", Box("""
            <rect x="14" y="12" width="132" height="132" rx="30" fill="#ffffff" fill-opacity="0.72" stroke="#ffffff" stroke-width="12" filter="url(#sh)"/>
            <rect x="14" y="12" width="132" height="132" rx="30" fill="none" stroke="#7cb8ff" stroke-width="6" stroke-dasharray="17 11" stroke-linecap="round"/>
            """), 160, 160);
        // The stroke is painted before the fill, so the white outline shows only its outer 5 units
        // and does not thin the question mark. The Fredoka family is found through the private
        // font setup that Svg hands to the renderer.
        yield return () => svg.Render("ui/gap-box", Box($"""
            <defs>{Gradient("gb", "#fbf6ff", "#eadbff")}</defs>
            <rect x="14" y="12" width="132" height="132" rx="30" fill="url(#gb)" stroke="#ffffff" stroke-width="12" filter="url(#sh)"/>
            <rect x="14" y="12" width="132" height="132" rx="30" fill="none" stroke="#b98cff" stroke-width="6"/>
            <text x="80" y="122" text-anchor="middle" font-family="Fredoka" font-weight="700" font-size="112" fill="#9b5cff"
                  stroke="#ffffff" stroke-width="10" stroke-linejoin="round" paint-order="stroke">?</text>
            """), 160, 160);
        // The rim's stroke covers 5 to 9 on the left and the white border begins at 9, so the two
        // meet without a gap. Its corner radius is 32 + 7 = 39 because it lies 7 units further
        // out, which keeps the corners concentric.
        yield return () => svg.Render("ui/slot", Box($"""
            <defs>{Gradient("sl", "#fffdf8", "#fff1d6")}</defs>
            <rect x="14" y="12" width="132" height="132" rx="32" fill="url(#sl)" stroke="#ffffff" stroke-width="10" filter="url(#sh)"/>
            <rect x="14" y="12" width="132" height="132" rx="32" fill="none" stroke="#f0d9a8" stroke-width="4"/>
            <rect x="7" y="5" width="146" height="146" rx="39" fill="none" stroke="{Rim}" stroke-width="4"/>
            """), 160, 160);

        // The bars are drawn twice, 34 wide in white and then 18 wide in colour, which leaves a
        // white edge of 8. They must not set a stroke of their own. The gradient uses canvas
        // coordinates because a straight line has a bounding box without height, on which a
        // box-relative gradient cannot be painted.
        string Sign(string colour, string bars) => Doc(96, 96, $"""
            <defs><linearGradient id="sg" gradientUnits="userSpaceOnUse" x1="0" y1="14" x2="0" y2="80"><stop offset="0" stop-color="{Tint(colour, 0.3)}"/><stop offset="1" stop-color="{colour}"/></linearGradient>{ShadowFilter("ss", 2, 3, 0.28)}</defs>
            <g filter="url(#ss)"><g stroke="#ffffff" stroke-width="34" stroke-linecap="round">{bars}</g>
            <g stroke="url(#sg)" stroke-width="18" stroke-linecap="round">{bars}</g></g>
            """);
        yield return () => svg.Render("ui/plus", Sign("#ff8a1f", "<path d=\"M48 20 V72 M22 46 H74\"/>"), 96, 96);
        yield return () => svg.Render("ui/minus", Sign("#2f8bff", "<path d=\"M22 46 H74\"/>"), 96, 96);
        // The bars lie 26 apart, so their 34 wide white strokes merge into one backing while the
        // 18 wide coloured ones keep a gap of 8.
        yield return () => svg.Render("ui/equals", Sign("#ad52ff", "<path d=\"M24 34 H72 M24 60 H72\"/>"), 96, 96);

        // Both star states share this outline, so swapping one picture for the other moves no
        // edge. The centre sits below the middle of the canvas because the lower tips reach only
        // to about 113 while the top tip is a full radius up, at 12.
        var star = StarPath(64, 68, 56, 25);
        // White reaches 7 units outside the path and the brown line covers the inner 2.5 of them,
        // so a 4.5 wide white ring remains. The highlight comes last to lie over the fill.
        yield return () => svg.Render("ui/star-filled", Doc(128, 128, $"""
            <defs>{Gradient("st", "#fff27a", "#ffb300")}{ShadowFilter("ss", 3, 4, 0.3)}</defs>
            <g filter="url(#ss)"><path d="{star}" fill="url(#st)" stroke="#ffffff" stroke-width="14" stroke-linejoin="round" paint-order="stroke"/></g>
            <path d="{star}" fill="none" stroke="#8a5200" stroke-width="5" stroke-linejoin="round"/>
            <ellipse cx="50" cy="50" rx="13" ry="7" fill="#ffffff" opacity="0.55" transform="rotate(-30 50 50)"/>
            """), 128, 128);
        yield return () => svg.Render("ui/star-empty", Doc(128, 128, $"""
            <defs>{ShadowFilter("ss", 3, 4, 0.18)}</defs>
            <g filter="url(#ss)"><path d="{star}" fill="#ece6f5" stroke="#ffffff" stroke-width="14" stroke-linejoin="round" paint-order="stroke"/></g>
            <path d="{star}" fill="none" stroke="#5e4d86" stroke-width="5" stroke-linejoin="round"/>
            """), 128, 128);

        // With its border the board ends at 541 of 560, which leaves 19 units for a shadow that is
        // moved down by 8 and blurred.
        yield return () => svg.Render("ui/board", Doc(960, 560, $"""
            <defs>{ShadowFilter("bs", 8, 8, 0.16)}</defs>
            <rect x="20" y="16" width="920" height="520" rx="56" fill="#fffdf4" fill-opacity="0.9" stroke="#ffffff" stroke-width="10" filter="url(#bs)"/>
            <rect x="34" y="30" width="892" height="492" rx="44" fill="none" stroke="#f3dfb4" stroke-width="4"/>
            """), 960, 560);
        // a long rounded banner for the instruction line above the board
        yield return () => svg.Render("ui/banner", Doc(660, 96, $"""
            <defs>{ShadowFilter("bs", 4, 4, 0.16)}</defs>
            <rect x="10" y="8" width="640" height="76" rx="38" fill="#fffdf4" fill-opacity="0.92" stroke="#ffffff" stroke-width="8" filter="url(#bs)"/>
            <rect x="20" y="17" width="620" height="58" rx="29" fill="none" stroke="#f3dfb4" stroke-width="3"/>
            <rect x="4.5" y="2.5" width="651" height="87" rx="43.5" fill="none" stroke="#6b4fa0" stroke-width="3"/>
            """), 660, 96);
        // Margins, border and shadow offset equal the board's; only the width, corner radii,
        // colours and shadow strength differ.
        yield return () => svg.Render("ui/panel", Doc(760, 560, $"""
            <defs>{ShadowFilter("bs", 8, 8, 0.2)}{Gradient("pn", "#f4fbff", "#e6f3ff")}</defs>
            <rect x="20" y="16" width="720" height="520" rx="48" fill="url(#pn)" fill-opacity="0.97" stroke="#ffffff" stroke-width="10" filter="url(#bs)"/>
            <rect x="34" y="30" width="692" height="492" rx="36" fill="none" stroke="#b9dcfb" stroke-width="4"/>
            """), 760, 560);
        // The shadow takes a blue colour in place of the default. The blue outline is centred on
        // the same edge as the 6 wide white border, so just 1 unit of white shows outside it.
        yield return () => svg.Render("ui/key", Doc(120, 120, $"""
            <defs>{Gradient("ky", "#ffffff", "#e3efff")}{ShadowFilter("ks", 2, 5, 0.25, "#2a5ea8")}</defs>
            <rect x="10" y="8" width="100" height="100" rx="28" fill="url(#ky)" stroke="#ffffff" stroke-width="6" filter="url(#ks)"/>
            <rect x="10" y="8" width="100" height="100" rx="28" fill="none" stroke="#4f7fc0" stroke-width="4"/>
            <rect x="24" y="16" width="72" height="22" rx="11" fill="#ffffff" opacity="0.8"/>
            """), 120, 120);

        // the mark on fruit that is taken away: a soft red cross with a white edge
        yield return () => svg.Render("ui/cross", Doc(96, 96, $"""
            <defs>{ShadowFilter("cs", 1.5, 2, 0.25)}</defs>
            <g filter="url(#cs)" stroke-linecap="round"><path d="M24 24 L72 72 M72 24 L24 72" stroke="#ffffff" stroke-width="22"/>
            <path d="M24 24 L72 72 M72 24 L24 72" stroke="#e8344a" stroke-width="11"/></g>
            """), 96, 96);
        // the hand that shows how a piece is dragged
        yield return () => svg.RenderFitted("ui/hand", Doc(128, 128, svg.Emoji("backhand-index-pointing-up", 0, 0, 128)), 160, 160, 8);

        // particles are white so the game can tint them
        yield return () => svg.Render("particles/sparkle", Doc(64, 64, """
            <defs><filter id="gl" x="-50%" y="-50%" width="200%" height="200%"><feGaussianBlur stdDeviation="3.5"/></filter></defs>
            <path d="M32 4 C34 22 42 30 60 32 C42 34 34 42 32 60 C30 42 22 34 4 32 C22 30 30 22 32 4 Z" fill="#ffffff" filter="url(#gl)" opacity="0.9"/>
            <path d="M32 8 C34 24 40 30 56 32 C40 34 34 40 32 56 C30 40 24 34 8 32 C24 30 30 24 32 8 Z" fill="#ffffff"/>
            """), 64, 64);
        // The circle touches all four canvas edges, so the gradient has to reach zero opacity at
        // its rim, or the dot would look cut off there.
        yield return () => svg.Render("particles/dot", Doc(32, 32, """
            <defs><radialGradient id="dt"><stop offset="0" stop-color="#fff" stop-opacity="1"/><stop offset="0.45" stop-color="#fff" stop-opacity="0.9"/><stop offset="1" stop-color="#fff" stop-opacity="0"/></radialGradient></defs>
            <circle cx="16" cy="16" r="16" fill="url(#dt)"/>
            """), 32, 32);
    }

    // ---- round buttons with a white glyph ----

    static IEnumerable<Action> Buttons(Svg svg)
    {
        // Shared by music-on and music-off; the latter adds a slash over it, first wide and dark,
        // then narrower and white, so the slash stands out from the white note.
        const string note = "<g fill=\"#ffffff\"><path d=\"M66 48 L112 38 V98\" fill=\"none\" stroke=\"#ffffff\" stroke-width=\"10\" stroke-linejoin=\"round\"/>" +
                            "<rect x=\"61\" y=\"44\" width=\"10\" height=\"62\"/><path d=\"M66 44 L112 34 V50 L66 60 Z\"/>" +
                            "<ellipse cx=\"56\" cy=\"106\" rx=\"16\" ry=\"12\" transform=\"rotate(-20 56 106)\"/>" +
                            "<ellipse cx=\"102\" cy=\"98\" rx=\"16\" ry=\"12\" transform=\"rotate(-20 102 98)\"/></g>";
        // Each tooth is drawn at the top and turned about (80, 78), the centre of the hub. It
        // spans 34 to 58 while the hub starts at 46, so 12 units stick out and 12 overlap, leaving
        // no seam.
        var gear = new System.Text.StringBuilder("<g fill=\"#ffffff\">");
        for (var i = 0; i < 8; i++)
            gear.Append($"<rect x=\"71\" y=\"34\" width=\"18\" height=\"24\" rx=\"5\" transform=\"rotate({i * 45} 80 78)\"/>");
        // The hole is a disc painted in the button's dark shade, not a real opening. {DARK} stays
        // literal text here because the string is not interpolated; Button fills it in.
        gear.Append("<circle cx=\"80\" cy=\"78\" r=\"32\"/></g><circle cx=\"80\" cy=\"78\" r=\"13\" fill=\"{DARK}\"/>");

        // Glyphs are drawn in Button's 160 unit space, whose disc is centred at (80, 77). Size
        // sets only the output pixels, so play is the same drawing rendered at 256. A glyph that
        // uses {DARK} must not be an interpolated string, where the braces would be read as an
        // expression.
        var buttons = new (string Name, string Colour, string Glyph, int Size)[]
        {
            ("play", "#43c24a", "<path d=\"M64 46 L114 78 L64 110 Z\" fill=\"#ffffff\" stroke=\"#ffffff\" stroke-width=\"14\" stroke-linejoin=\"round\"/>", 256),
            ("home", "#ff9a1f", "<path d=\"M80 36 L120 72 H110 V114 H50 V72 H40 Z\" fill=\"#ffffff\" stroke=\"#ffffff\" stroke-width=\"8\" stroke-linejoin=\"round\"/><rect x=\"70\" y=\"88\" width=\"20\" height=\"28\" rx=\"6\" fill=\"{DARK}\"/>", 160),
            ("back", "#2f9bff", "<path d=\"M110 78 H54 M78 52 L52 78 L78 104\" fill=\"none\" stroke=\"#ffffff\" stroke-width=\"16\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/>", 160),
            ("settings", "#a160ff", gear.ToString(), 160),
            ("music-on", "#15b8a8", note, 160),
            ("music-off", "#8797ad", note + "<path d=\"M44 42 L116 114\" stroke=\"{DARK}\" stroke-width=\"20\" stroke-linecap=\"round\"/><path d=\"M44 42 L116 114\" stroke=\"#ffffff\" stroke-width=\"10\" stroke-linecap=\"round\"/>", 160),
            ("parents", "#ff5fae", "<path d=\"M60 72 V60 A20 20 0 0 1 100 60 V72\" fill=\"none\" stroke=\"#ffffff\" stroke-width=\"12\"/><rect x=\"48\" y=\"70\" width=\"64\" height=\"50\" rx=\"12\" fill=\"#ffffff\"/><circle cx=\"80\" cy=\"90\" r=\"7\" fill=\"{DARK}\"/><rect x=\"76\" y=\"92\" width=\"8\" height=\"16\" rx=\"3\" fill=\"{DARK}\"/>", 160),
            ("close", "#ff5a5a", "<path d=\"M56 54 L104 102 M104 54 L56 102\" stroke=\"#ffffff\" stroke-width=\"17\" stroke-linecap=\"round\"/>", 160),
            ("rate", "#5b7cff", $"<path d=\"{StarPath(80, 81, 40, 18)}\" fill=\"#ffd23a\" stroke=\"#ffffff\" stroke-width=\"9\" stroke-linejoin=\"round\" paint-order=\"stroke\"/>", 160),
            ("ok", "#43c24a", "<path d=\"M50 80 L72 102 L112 58\" fill=\"none\" stroke=\"#ffffff\" stroke-width=\"17\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/>", 160),
            // say it again: a loudspeaker with two sound waves
            ("speaker", "#8a5cf6", "<path d=\"M46 64 H62 L86 44 V112 L62 92 H46 Z\" fill=\"#ffffff\" stroke=\"#ffffff\" stroke-width=\"8\" stroke-linejoin=\"round\"/>" +
                                   "<path d=\"M98 62 Q108 78 98 94 M108 50 Q126 78 108 106\" fill=\"none\" stroke=\"#ffffff\" stroke-width=\"10\" stroke-linecap=\"round\"/>", 160),
        };
        // The loop variables are new in each round, so a deferred action keeps its own button's
        // values.
        foreach (var (name, colour, glyph, size) in buttons)
            yield return () => svg.Render($"buttons/{name}", Button(colour, glyph), size, size);
    }

    static string Button(string colour, string glyph)
    {
        // One shade serves the glyph's holes, its shadow and the faint inner ring, so the holes
        // match the button's colour.
        var dark = Tint(colour, -0.22);
        // The white border spans radii 61 to 71 and the outer ring 71 to 75, so they touch. The
        // ring ends at y 152, leaving 8 units for the shadow. The glyph is painted last, over the
        // gloss.
        return Doc(160, 160, $"""
            <defs>{Gradient("bg", Tint(colour, 0.35), colour)}{ShadowFilter("bs", 3.5, 5, 0.3)}{ShadowFilter("gs", 1.5, 2.5, 0.35, dark)}</defs>
            <circle cx="80" cy="77" r="66" fill="url(#bg)" stroke="#ffffff" stroke-width="10" filter="url(#bs)"/>
            <circle cx="80" cy="77" r="73" fill="none" stroke="{Tint(colour, -0.55)}" stroke-width="4"/>
            <circle cx="80" cy="77" r="58" fill="none" stroke="{dark}" stroke-opacity="0.25" stroke-width="3"/>
            <ellipse cx="80" cy="42" rx="40" ry="17" fill="#ffffff" opacity="0.3"/>
            <g filter="url(#gs)">{glyph.Replace("{DARK}", dark, StringComparison.Ordinal)}</g>
            """, 160, 160);
    }
}
