/*
 * Builds the SVG drawings of the garden: each flower at every petal count from 0 to 5, the pot and
 * the menu's flower bed. Garden yields one action per picture, and nothing is drawn until the
 * caller runs it. For a flower, the action passes the table row to FlowerSvg, which repeats one
 * PetalPath outline around the centre, and the result goes to svg.Render under a name such as
 * "garden/daisy-3". Those names are built from GardenFlowers, so renaming a row renames its six
 * pictures.
 */
using static AssetPipeline.Svg;

namespace AssetPipeline;

public static partial class Pictures
{
    // ---- the child's garden: one flower per kind of question, drawn with 0 to 5 petals ----

    /// <summary>Flower name, petal shape, petal colour, centre colour. The game maps question kinds onto these names.</summary>
    public static readonly (string Name, string Petal, string Colour, string Centre)[] GardenFlowers =
    [
        ("daisy", "round", "#ff6fae", "#ffd23a"),
        ("bluebell", "round", "#4a9dff", "#fff3a0"),
        ("sunflower", "pointed", "#ffc21a", "#8a5a2b"),
        ("violet", "heart", "#ad52ff", "#ffe066"),
        ("poppy", "heart", "#ff5a3c", "#3b3f5c"),
        ("lily", "pointed", "#ffffff", "#ff9414"),
    ];

    // A petal pointing up with its base at (30, 98).
    static string PetalPath(string shape) => shape switch
    {
        "pointed" => "M30 98 C8 72 8 26 30 4 C52 26 52 72 30 98 Z",
        "heart" => "M30 98 C4 72 -2 30 14 12 C22 3 30 8 30 18 C30 8 38 3 46 12 C62 30 56 72 30 98 Z",
        _ => "M30 98 C6 78 4 30 30 8 C56 30 54 78 30 98 Z",
    };

    /// <summary>
    /// The white check compares the exact text "#ffffff", so a white petal must be written in that
    /// form in the table to get the lilac rim. A petal shape that PetalPath does not know is drawn
    /// round.
    /// </summary>
    static string FlowerSvg((string Name, string Petal, string Colour, string Centre) f, int petals)
    {
        // the rim of a white petal must still show on a pale sky
        var rim = f.Colour == "#ffffff" ? "#c9c3e0" : Tint(f.Colour, -0.22);
        var petal = PetalPath(f.Petal);
        // Five petals fill the circle at 360 / 5 = 72 degrees, so three petals stand at 0, 72 and
        // 144 and leave a gap where the others would grow. SVG applies the transforms from right
        // to left: the petal's base moves to the origin, is scaled and turned there, then moves to
        // the flower's centre at (80, 70). The tip at y = 4 ends (92 - 4) * 0.58 = 51 units from
        // that centre. With 0 petals the string is empty.
        var heads = string.Concat(Enumerable.Range(0, petals).Select(i =>
            $"<path d=\"{petal}\" transform=\"translate(80 70) rotate({i * 72}) scale(0.58) translate(-30 -92)\"/>"));
        // The shine uses the same transform as the petals, so the two must change together or the
        // highlights slide off.
        var highlights = string.Concat(Enumerable.Range(0, petals).Select(i =>
            $"<ellipse cx=\"30\" cy=\"40\" rx=\"8\" ry=\"16\" transform=\"translate(80 70) rotate({i * 72}) scale(0.58) translate(-30 -92)\"/>"));
        // Later shapes cover earlier ones: the centre disc comes after the petals to hide where
        // their bases meet. The stem is drawn twice, 16 wide in white and then 8 wide in green,
        // which leaves a white edge of 4 units on each side. Without petals the disc shrinks from
        // radius 17 to 13.
        return Doc(160, 200, $"""
            <defs>{Gradient("pt", Tint(f.Colour, 0.35), f.Colour)}{Gradient("lf", "#8ee06a", "#3fa33a")}
            <radialGradient id="ct" cx="0.4" cy="0.35"><stop offset="0" stop-color="{Tint(f.Centre, 0.4)}"/><stop offset="1" stop-color="{f.Centre}"/></radialGradient>
            {ShadowFilter("fs", 3, 4, 0.25)}</defs>
            <g filter="url(#fs)">
            <path d="M80 196 C78 160 84 120 80 84" fill="none" stroke="#ffffff" stroke-width="16" stroke-linecap="round"/>
            <path d="M80 196 C78 160 84 120 80 84" fill="none" stroke="#3fa33a" stroke-width="8" stroke-linecap="round"/>
            <path d="M80 160 C60 150 40 154 28 166 C44 176 64 174 80 160 Z" fill="url(#lf)" stroke="#ffffff" stroke-width="5" stroke-linejoin="round" paint-order="stroke"/>
            <path d="M81 140 C100 126 120 128 134 138 C120 152 98 152 81 140 Z" fill="url(#lf)" stroke="#ffffff" stroke-width="5" stroke-linejoin="round" paint-order="stroke"/>
            <g fill="url(#pt)" stroke="{rim}" stroke-width="6" stroke-linejoin="round">{heads}</g>
            <g fill="#ffffff" opacity="0.35">{highlights}</g>
            <circle cx="80" cy="70" r="{(petals == 0 ? 13 : 17)}" fill="url(#ct)" stroke="#ffffff" stroke-width="5"/>
            <circle cx="74" cy="64" r="5" fill="#ffffff" opacity="0.5"/>
            </g>
            """);
    }

    static IEnumerable<Action> Garden(Svg svg)
    {
        foreach (var f in GardenFlowers)
        {
            for (var n = 0; n <= 5; n++)
            {
                // A for loop has one n shared by all its closures. Without this copy, actions run
                // after the loop had ended would each see n = 6.
                var petals = n;
                yield return () => svg.Render($"garden/{f.Name}-{petals}", FlowerSvg(f, petals), 160, 200);
            }
        }

        // the pot the flower of the question grows in, beside the board
        yield return () => svg.Render("garden/pot", Doc(160, 120, $"""
            <defs>{Gradient("pot", "#f08a5d", "#c9573a")}{ShadowFilter("ps", 3, 4, 0.25)}</defs>
            <g filter="url(#ps)">
            <path d="M30 40 L130 40 L116 112 L44 112 Z" fill="url(#pot)" stroke="#ffffff" stroke-width="8" stroke-linejoin="round" paint-order="stroke"/>
            <rect x="20" y="22" width="120" height="30" rx="12" fill="#e8794f" stroke="#ffffff" stroke-width="8" paint-order="stroke"/>
            <ellipse cx="80" cy="26" rx="50" ry="6" fill="#6b4a2e"/>
            <rect x="34" y="28" width="46" height="10" rx="5" fill="#ffffff" opacity="0.3"/>
            </g>
            """), 160, 120);

        // the bed on the main menu the flowers are planted in: soil under a grass lip
        yield return () => svg.Render("garden/bed", Doc(880, 160, $"""
            <defs>{Gradient("soil", "#a8744a", "#7a4e2e")}{Gradient("grass", "#9be870", "#58b845")}{ShadowFilter("bs", 4, 5, 0.22)}</defs>
            <g filter="url(#bs)">
            <rect x="10" y="30" width="860" height="118" rx="50" fill="url(#soil)" stroke="#ffffff" stroke-width="8"/>
            <path d="M18 62 C120 40 240 48 440 42 C640 36 760 44 862 60 L862 48 C760 26 640 20 440 26 C240 32 120 26 18 48 Z" fill="url(#grass)"/>
            </g>
            <g fill="#5c3a22" opacity="0.35">
            <ellipse cx="120" cy="110" rx="14" ry="5"/><ellipse cx="300" cy="124" rx="10" ry="4"/><ellipse cx="520" cy="104" rx="16" ry="5"/>
            <ellipse cx="700" cy="120" rx="12" ry="4"/><ellipse cx="800" cy="96" rx="9" ry="3"/>
            </g>
            """), 880, 160);
    }
}
