/*
 * Draws the level tiles, the three garden backgrounds, the title and the window icon as SVG markup
 * built from strings. Levels and Scenes yield actions rather than pictures: Make gathers them in
 * its job list and runs them in parallel, and each action composes its own document. Later markup
 * paints over earlier, so the order of the concatenated pieces is the order of depth. Cloud, Sun,
 * Flower and Meadow return fragments, and a fill such as url(#sky) resolves only when its defs are
 * in the same document.
 */
using System.Globalization;
using static AssetPipeline.Svg;

namespace AssetPipeline;

public static partial class Pictures
{
    // ---- level tiles: a coloured card that shows its kind of question without words ----

    static IEnumerable<Action> Levels(Svg svg)
    {
        // The second rectangle frames the first without a gap: the white stroke reaches 5 units
        // outside x = 14, to 9, and the dark stroke centred on 7 covers 5 to 9. Resize one and the
        // other must follow. Content comes last to lie above the gloss.
        string Tile(string colour, string content) => Doc(220, 220, $"""
            <defs>{Gradient("tg", Tint(colour, 0.45), Tint(colour, 0.05))}{ShadowFilter("ts", 4, 6, 0.28)}</defs>
            <rect x="14" y="10" width="192" height="192" rx="44" fill="url(#tg)" stroke="#ffffff" stroke-width="10" filter="url(#ts)"/>
            <rect x="7" y="3" width="206" height="206" rx="51" fill="none" stroke="{Tint(colour, -0.6)}" stroke-width="4"/>
            <ellipse cx="110" cy="40" rx="70" ry="16" fill="#ffffff" opacity="0.25"/>
            {content}
            """);
        // The bars are drawn twice, 34 wide in white and then 18 wide in colour, which leaves a
        // rim of 8 before scaling. They inherit their stroke from the group, so bars must not set
        // one.
        string Sign(string colour, string bars, double x, double y, double s) =>
            $"<g transform=\"translate({F(x)} {F(y)}) scale({F(s)})\"><g stroke=\"#ffffff\" stroke-width=\"34\" stroke-linecap=\"round\">{bars}</g>" +
            $"<g stroke=\"{colour}\" stroke-width=\"18\" stroke-linecap=\"round\">{bars}</g></g>";
        // x is the middle of the text and y its baseline. The fill paints over the inner half of
        // the outline, so size 54 has a stroke of 8.64 but shows about 4.3 around the glyph.
        string Numeral(string text, double x, double y, double size, string colour) =>
            $"<text x=\"{F(x)}\" y=\"{F(y)}\" text-anchor=\"middle\" font-family=\"Fredoka\" font-weight=\"700\" font-size=\"{F(size)}\" " +
            $"fill=\"{colour}\" stroke=\"#ffffff\" stroke-width=\"{F(size * 0.16)}\" stroke-linejoin=\"round\" paint-order=\"stroke\">{text}</text>";

        // play-all: a rainbow of every colour with a big star, so it reads as "everything"
        var bands = string.Concat(new[] { "#ff5a6e", "#ff9a3c", "#ffd23a", "#5cc93b", "#3a9bff", "#a66bff" }
            .Select((c, i) => $"<path d=\"M{F(36 + i * 11)} 150 A{F(74 - i * 11)} {F(74 - i * 11)} 0 0 1 {F(184 - i * 11)} 150\" fill=\"none\" stroke=\"{c}\" stroke-width=\"12\"/>"));
        // The bands share the centre x = 110: the first runs from 36 to 184 with radius 74, and
        // each next one is 11 smaller. At 12 wide they overlap by 1, so no background shows
        // between them. The clouds follow the bands to cover their outer feet.
        yield return () => svg.Render("levels/all", Tile("#ffb3d9",
            $"<g stroke-linecap=\"round\">{bands}</g>" +
            Cloud(46, 150, 0.36) + Cloud(176, 150, 0.36) +
            $"<path d=\"{StarPath(110, 120, 40, 18)}\" fill=\"#ffd23a\" stroke=\"#ffffff\" stroke-width=\"8\" stroke-linejoin=\"round\" paint-order=\"stroke\"/>" +
            svg.Emoji("sparkles", 142, 38, 44)), 220, 220);
        // The sign sits midway between the apples: both bar paths centre on (48, 46), which scaled
        // by 0.58 and shifted lands near (110, 105). Fading the second apple shows it being taken
        // away.
        string Pair(string sign, string signColour, bool fadeSecond) =>
            svg.Emoji("red-apple", 18, 70, 70) + svg.Emoji("red-apple", 132, 70, 70, fadeSecond ? "opacity=\"0.4\"" : "") +
            Sign(signColour, sign, 82, 78, 0.58);
        yield return () => svg.Render("levels/addition", Tile("#a8e6a1", Pair("<path d=\"M48 20 V72 M22 46 H74\"/>", "#ff8a1f", false)), 220, 220);
        yield return () => svg.Render("levels/subtraction", Tile("#ffd28a", Pair("<path d=\"M22 46 H74\"/>", "#2f8bff", true)), 220, 220);
        // Numerals take their colour by digit, so 1, 2 and 3 match the number pictures.
        yield return () => svg.Render("levels/counting", Tile("#9fd8ff",
            svg.Emoji("butterfly", 56, 24, 108) +
            Numeral("1", 62, 178, 54, DigitColours[1]) + Numeral("2", 110, 178, 54, DigitColours[2]) + Numeral("3", 158, 178, 54, DigitColours[3])), 220, 220);
        // Cells are placed 44 apart and are 42 wide, so their 2-unit outer stroke halves close the
        // gap. The gap flag changes only the colours; the caller supplies the question mark.
        string Cell(double x, string text, string colour, bool gap) =>
            $"<rect x=\"{F(x)}\" y=\"80\" width=\"42\" height=\"52\" rx=\"10\" fill=\"{(gap ? "#f1e6ff" : "#ffffff")}\" stroke=\"{(gap ? "#b98cff" : "#ffffff")}\" stroke-width=\"4\"/>" +
            Numeral(text, x + 21, 122, 40, colour);
        yield return () => svg.Render("levels/missing", Tile("#c9b3ff",
            Cell(24, "1", DigitColours[1], false) + Cell(68, "2", DigitColours[2], false) + Cell(112, "?", "#9b5cff", true) + Cell(156, "4", DigitColours[4], false)), 220, 220);
        yield return () => svg.Render("levels/sizes", Tile("#ffe27a",
            svg.Emoji("elephant", 20, 36, 132) + svg.Emoji("elephant", 142, 102, 58)), 220, 220);
        // The second duck becomes a silhouette: the filter floods its area with slate and keeps
        // the flood only where the duck has alpha. The filter may be defined after its use because
        // SVG looks ids up across the whole document.
        yield return () => svg.Render("levels/matching", Tile("#8fe3d6",
            svg.Emoji("duck", 22, 50, 92) +
            $"<g opacity=\"0.85\">{svg.Emoji("duck", 108, 62, 92, "filter=\"url(#silhouette)\"")}</g>" +
            "<defs><filter id=\"silhouette\"><feFlood flood-color=\"#3b3f5c\"/><feComposite in2=\"SourceAlpha\" operator=\"in\"/></filter></defs>" +
            "<path d=\"M88 160 H132 M120 150 L132 160 L120 170\" fill=\"none\" stroke=\"#ffffff\" stroke-width=\"8\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/>"), 220, 220);
    }

    // ---- scenes: three gardens in one style ----

    static string Cloud(double x, double y, double s, double opacity = 0.95) =>
        $"<g transform=\"translate({F(x)} {F(y)}) scale({F(s)})\" fill=\"#ffffff\" opacity=\"{F(opacity)}\">" +
        "<ellipse cx=\"0\" cy=\"20\" rx=\"70\" ry=\"26\"/><circle cx=\"-28\" cy=\"6\" r=\"30\"/><circle cx=\"14\" cy=\"-4\" r=\"40\"/><circle cx=\"46\" cy=\"12\" r=\"26\"/></g>";

    /// <summary>
    /// The glow gradient stays solid up to 0.45 of its radius, which is 0.945 r, so the fade starts
    /// just under the disc's rim. For r = 62 that is 58.6 out of 130.2.
    /// </summary>
    static string Sun(double x, double y, double r) =>
        $"<circle cx=\"{F(x)}\" cy=\"{F(y)}\" r=\"{F(r * 2.1)}\" fill=\"url(#sunglow)\"/>" +
        $"<circle cx=\"{F(x)}\" cy=\"{F(y)}\" r=\"{F(r)}\" fill=\"url(#sunfill)\" stroke=\"#ffe680\" stroke-width=\"6\"/>";

    /// <summary>A little five-petal flower of our own, to scatter in large numbers cheaply.</summary>
    static string Flower(double x, double y, double s, string petal, string centre = "#ffd23a")
    {
        // Each petal touches the origin and points up, so turning it by 0, 72, 144, 216 and 288
        // degrees closes the ring. The point (x, y) is therefore the centre of the head, and the
        // stem reaches 40 * s below it.
        var p = string.Concat(Enumerable.Range(0, 5).Select(i =>
            $"<ellipse cx=\"0\" cy=\"-11\" rx=\"8\" ry=\"11\" transform=\"rotate({i * 72})\"/>"));
        return $"<g transform=\"translate({F(x)} {F(y)}) scale({F(s)})\"><path d=\"M0 8 V40\" stroke=\"#3fa33a\" stroke-width=\"4\" stroke-linecap=\"round\"/>" +
               $"<g fill=\"{petal}\">{p}</g><circle r=\"7\" fill=\"{centre}\"/></g>";
    }

    /// <summary>
    /// The scenes differ only in sky colours here; Sun and the hill paths refer to these ids, so
    /// each scene that draws them must include this block.
    /// </summary>
    static string SceneDefs(string skyTop, string skyMid, string skyLow) => $"""
        <defs>
          <linearGradient id="sky" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{skyTop}"/><stop offset="0.6" stop-color="{skyMid}"/><stop offset="1" stop-color="{skyLow}"/></linearGradient>
          <radialGradient id="sunglow"><stop offset="0.45" stop-color="#fff6b0" stop-opacity="0.9"/><stop offset="1" stop-color="#fff6b0" stop-opacity="0"/></radialGradient>
          <radialGradient id="sunfill" cx="0.4" cy="0.38"><stop offset="0" stop-color="#fff9c4"/><stop offset="1" stop-color="#ffcf33"/></radialGradient>
          {Gradient("hillBack", "#b9ef8e", "#8fd66a")}
          {Gradient("hillMid", "#94e06b", "#6cc64d")}
          {Gradient("hillFront", "#7bd65a", "#4db23c")}
        </defs>
        """;

    static readonly string[] Petals = ["#ff6fae", "#ffffff", "#b98cff", "#ff9a3c", "#ff5a6e", "#7cc4ff"];

    static string Meadow(Random rng, double top, double bottom, int count, double scale)
    {
        var sb = new System.Text.StringBuilder();
        for (var i = 0; i < count; i++)
        {
            // Each flower draws x, y and colour in this order from the caller's generator;
            // changing the order or count alters this field and any later one from the same
            // generator.
            var x = rng.NextDouble() * 1024;
            var y = top + rng.NextDouble() * (bottom - top);
            // Flowers grow towards the bottom, from 0.7 to 1.2 times scale, to suggest nearness: a
            // band from 705 to 760 at scale 1.1 runs from 0.77 to 1.32. The minimum of 1 avoids
            // dividing by zero for a flat band.
            var s = scale * (0.7 + 0.5 * (y - top) / Math.Max(1, bottom - top));
            sb.Append(Flower(x, y, s, Petals[rng.Next(Petals.Length)]));
        }
        return sb.ToString();
    }

    static IEnumerable<Action> Scenes(Svg svg)
    {
        // menu: the liveliest garden, trees and big flowers at the sides
        yield return () =>
        {
            // The fixed seed gives the same garden on each run. The generator is local because the
            // actions run in parallel and Random is not thread-safe.
            var rng = new Random(11);
            // Painted back to front: the trees stand on the back hill, and each meadow follows the
            // hill it grows on. The front hill comes after the first meadow and so covers its
            // lowest flowers.
            var body = SceneDefs("#5cbcff", "#aee3ff", "#e4f7ff") +
                "<rect width=\"1024\" height=\"768\" fill=\"url(#sky)\"/>" + Sun(140, 120, 62) +
                Cloud(420, 96, 1.0) + Cloud(760, 150, 0.8) + Cloud(960, 70, 0.6, 0.85) +
                "<path d=\"M0 560 C180 470 360 480 520 540 C700 600 860 470 1024 500 V768 H0 Z\" fill=\"url(#hillBack)\"/>" +
                svg.Emoji("deciduous-tree", 40, 360, 210) + svg.Emoji("deciduous-tree", 800, 340, 230) +
                "<path d=\"M0 620 C220 560 420 600 560 640 C740 690 900 600 1024 610 V768 H0 Z\" fill=\"url(#hillMid)\"/>" +
                Meadow(rng, 640, 700, 26, 0.9) +
                "<path d=\"M0 690 C260 650 520 700 760 680 C880 670 960 660 1024 670 V768 H0 Z\" fill=\"url(#hillFront)\"/>" +
                Meadow(rng, 705, 760, 30, 1.1) +
                svg.Emoji("sunflower", 14, 560, 120) + svg.Emoji("tulip", 120, 600, 90) + svg.Emoji("blossom", 880, 600, 90) + svg.Emoji("sunflower", 920, 540, 120) +
                svg.Emoji("butterfly", 220, 300, 64) + svg.Emoji("butterfly", 770, 260, 52);
            svg.Render("backgrounds/menu", Doc(1024, 768, body), 1024, 768);
        };
        // levels: a softer morning with a faint rainbow, flowers along the bottom
        yield return () =>
        {
            var rng = new Random(23);
            // The arcs keep one radius and are shifted down by 22, their own stroke width, so they
            // meet edge to edge at the crown. The hills are painted later and hide the feet, which
            // start at y = 600.
            var rainbow = string.Concat(new[] { "#ff7a7a", "#ffb45c", "#ffe066", "#8ee07a", "#7cc4ff", "#b98cff" }
                .Select((c, i) => $"<path d=\"M100 600 A420 420 0 0 1 924 600\" fill=\"none\" stroke=\"{c}\" stroke-width=\"22\" transform=\"translate(0 {i * 22}) \" opacity=\"0.32\" stroke-linecap=\"round\"/>"));
            var body = SceneDefs("#7fc9ff", "#c6ecff", "#fff1f7") +
                "<rect width=\"1024\" height=\"768\" fill=\"url(#sky)\"/>" + rainbow + Sun(890, 110, 54) +
                Cloud(150, 110, 0.9) + Cloud(600, 70, 0.7, 0.9) +
                "<path d=\"M0 600 C200 540 380 560 540 600 C720 640 880 560 1024 570 V768 H0 Z\" fill=\"url(#hillBack)\"/>" +
                "<path d=\"M0 660 C240 620 480 660 700 650 C860 642 960 630 1024 640 V768 H0 Z\" fill=\"url(#hillMid)\"/>" +
                Meadow(rng, 660, 700, 24, 0.85) +
                "<path d=\"M0 712 C300 690 700 720 1024 700 V768 H0 Z\" fill=\"url(#hillFront)\"/>" +
                Meadow(rng, 715, 762, 34, 1.0) +
                svg.Emoji("tulip", 20, 640, 86) + svg.Emoji("hibiscus", 920, 650, 80);
            svg.Render("backgrounds/levels", Doc(1024, 768, body), 1024, 768);
        };
        // game: the calmest, a clear sky behind the board and a low meadow at the bottom
        yield return () =>
        {
            var rng = new Random(37);
            // The hills stay below y = 660, which leaves the area above to the sky and two clouds
            // near the sides, behind the board.
            var body = SceneDefs("#8fd2ff", "#c9edff", "#eefaff") +
                "<rect width=\"1024\" height=\"768\" fill=\"url(#sky)\"/>" +
                Cloud(90, 70, 0.6, 0.8) + Cloud(950, 100, 0.55, 0.8) +
                "<path d=\"M0 690 C240 660 480 680 720 670 C880 664 960 660 1024 664 V768 H0 Z\" fill=\"url(#hillBack)\"/>" +
                "<path d=\"M0 726 C300 708 700 730 1024 714 V768 H0 Z\" fill=\"url(#hillFront)\"/>" +
                Meadow(rng, 728, 762, 22, 0.8) +
                svg.Emoji("tulip", 16, 676, 72) + svg.Emoji("sunflower", 936, 670, 80);
            svg.Render("backgrounds/game", Doc(1024, 768, body), 1024, 768);
        };

        yield return () => svg.Render("title", Title(), 760, 240);
        // the window icon: Bumble's face, large enough to read at 32 px, on a sky-blue disc
        yield return () => svg.Render("icon", Doc(256, 256, """
            <defs><radialGradient id="ib" cx="0.45" cy="0.35"><stop offset="0" stop-color="#c8f0ff"/><stop offset="1" stop-color="#6cc4ff"/></radialGradient>
            <clipPath id="disc"><circle cx="128" cy="128" r="118"/></clipPath></defs>
            <circle cx="128" cy="128" r="122" fill="url(#ib)" stroke="#ffffff" stroke-width="8"/>
            """ + $"<g clip-path=\"url(#disc)\"><g transform=\"translate(128 150) scale(1.22) translate(-128 -140)\">{Mascot.Bee(new Mascot.Pose())}</g></g>"), 256, 256);
    }

    static string Title()
    {
        const string text = "Number Garden";
        // One colour per character of text, matched by index; the empty entry at 6 stands for the
        // space and yields no gradient. Changing the text means changing this list as well.
        string[] colours = ["#ff4d5e", "#ff9414", "#f5b800", "#4cc23a", "#14bfb0", "#2f8bff", "", "#ad52ff", "#ff4fb0", "#ff6e3a", "#4cc23a", "#2f8bff", "#ad52ff"];
        var spans = new System.Text.StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            // dy is relative to the letter before: N sits at 160, u at 170, m at 160 again.
            // Skipping the space also skips its step, so G adds 10 to r's 170 and the second word
            // runs between 180 and 170.
            if (text[i] == ' ') continue;
            // letters bob up and down a little; the gap between the words is an explicit shift, as spaces collapse
            var dy = i == 0 ? 0 : (i % 2 == 0 ? -10 : 10);
            var dx = i > 0 && text[i - 1] == ' ' ? " dx=\"26\"" : "";
            spans.Append($"<tspan dy=\"{dy}\"{dx} fill=\"url(#t{i})\">{text[i]}</tspan>");
        }
        // each letter lit from above like the buttons: a lighter top fading into its own colour
        var fills = string.Concat(colours.Select((c, i) => c.Length == 0 ? "" :
            $"<linearGradient id=\"t{i}\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0.1\" stop-color=\"{Tint(c, 0.35)}\"/><stop offset=\"0.75\" stop-color=\"{c}\"/></linearGradient>"));
        // The shadow filter is on the group, so it is cast by the finished lettering, outline
        // included, and not letter by letter.
        return Doc(760, 240, $"""
            <defs>{ShadowFilter("tsh", 4, 6, 0.32)}{fills}</defs>
            <g filter="url(#tsh)">
              <text x="384" y="160" text-anchor="middle" font-family="Fredoka" font-weight="700" font-size="94"
                    stroke="#ffffff" stroke-width="22" stroke-linejoin="round" paint-order="stroke">{spans}</text>
            </g>
            {Flower(34, 70, 1.5, "#ff6fae")}
            {Flower(728, 70, 1.2, "#b98cff")}
            """);
    }
}
