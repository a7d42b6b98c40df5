/*
 * Draws the mascot's twelve animation frames as SVG text. Frames pairs each file name with a Pose
 * and yields one action per frame, and Bee runs only when that action does. Bee turns the pose
 * into a single transform around the body and assembles the wings, feet, arms, antennae and face
 * inside it, while the ground shadow, sparkles and drop stay outside and keep their place on the
 * canvas. Shapes are painted in the order they are written, so moving a part in the text changes
 * what it covers.
 */
using static AssetPipeline.Svg;

namespace AssetPipeline;

/// <summary>
/// Bumble, the garden's bee: a round, smiling ball with big eyes and soft wings. Every frame is drawn on the
/// same 256 x 256 canvas with the feet resting on the same line, so the game can swap frames in place.
/// </summary>
public static class Mascot
{
    /// <summary>
    /// Open and LookUp share one drawing in Face and differ only in where the pupil sits. A new
    /// value without a case there would look like Open.
    /// </summary>
    public enum Eyes { Open, Closed, Happy, LookUp }
    /// <summary>
    /// Smile is the fallback of the switch in Face, so a new value looks like Smile until it gets
    /// an arm of its own.
    /// </summary>
    public enum Mouth { Smile, Grin, Oh, Wavy }
    /// <summary>
    /// Down is likewise the fallback, in Arm.
    /// </summary>
    public enum Arms { Down, Up, Wide, Shrug }

    /// <summary>
    /// The defaults describe the resting bee, so "idle-1" is an empty Pose and the other frames
    /// state only what differs.
    /// </summary>
    public sealed record Pose
    {
        /// <summary>
        /// Height of the hop in canvas units, before Bee scales the figure by 0.92: a lift of 22
        /// moves the bee up by about 20.
        /// </summary>
        public double Lift { get; init; }
        /// <summary>
        /// Both scales must default to 1, since 0 would flatten the bee to nothing. The frames keep
        /// their product near 1, as in 1.04 * 0.95 = 0.988, so the body seems to squash without
        /// changing size.
        /// </summary>
        public double SquashX { get; init; } = 1;
        public double SquashY { get; init; } = 1;
        /// <summary>
        /// Degrees around the middle of the ball; positive leans clockwise.
        /// </summary>
        public double Tilt { get; init; }
        /// <summary>
        /// Degrees added to each wing's resting angle of 28; negative values bring the wings closer
        /// to upright.
        /// </summary>
        public double Wing { get; init; }
        public Eyes Eyes { get; init; } = Eyes.Open;
        public Mouth Mouth { get; init; } = Mouth.Smile;
        public Arms Arms { get; init; } = Arms.Down;
        public bool Brows { get; init; }
        public bool Sparkles { get; init; }
        public bool Drop { get; init; }
    }

    /// <summary>
    /// Centre and radius of the ball. Most of the face, the stripes and the antennae use literal
    /// coordinates that fit these values, so changing them alone moves the ball away from its
    /// features.
    /// </summary>
    const double Cx = 128, Cy = 140, R = 76;
    const string Line = "#5b3a1f";
    const string Fur = "#ffcf2e";

    public static IEnumerable<Action> Frames(Svg svg)
    {
        var frames = new (string Name, Pose Pose)[]
        {
            ("idle-1", new Pose()),
            ("idle-2", new Pose { SquashX = 1.015, SquashY = 0.985, Wing = 10 }),
            ("idle-3", new Pose { Eyes = Eyes.Closed, Wing = -6 }),
            ("idle-4", new Pose { SquashX = 0.99, SquashY = 1.012, Wing = 6 }),
            ("yes-1", new Pose { Eyes = Eyes.Happy, Mouth = Mouth.Grin, Arms = Arms.Up, SquashX = 1.04, SquashY = 0.95, Wing = 8 }),
            ("yes-2", new Pose { Eyes = Eyes.Happy, Mouth = Mouth.Grin, Arms = Arms.Up, Lift = 22, Wing = 26, Sparkles = true }),
            ("yes-3", new Pose { Eyes = Eyes.Happy, Mouth = Mouth.Grin, Arms = Arms.Wide, Lift = 12, Wing = -10, Sparkles = true }),
            ("yes-4", new Pose { Eyes = Eyes.Open, Mouth = Mouth.Grin, Arms = Arms.Up, SquashX = 1.03, SquashY = 0.97, Wing = 12 }),
            ("no-1", new Pose { Eyes = Eyes.LookUp, Mouth = Mouth.Oh, Brows = true, Wing = 4 }),
            ("no-2", new Pose { Eyes = Eyes.LookUp, Mouth = Mouth.Oh, Brows = true, Arms = Arms.Shrug, Tilt = -7, Drop = true }),
            ("no-3", new Pose { Eyes = Eyes.LookUp, Mouth = Mouth.Wavy, Brows = true, Arms = Arms.Shrug, Tilt = -4, Wing = 6, Drop = true }),
            ("no-4", new Pose { Eyes = Eyes.Open, Mouth = Mouth.Smile, Brows = true, Tilt = 3 }),
        };
        // The foreach variables are new in each round, so every action keeps its own name and
        // pose.
        foreach (var (name, pose) in frames)
            yield return () => svg.Render($"mascot/{name}", Doc(256, 256, Bee(pose)), 256, 256);
    }

    public static string Bee(Pose p)
    {
        // The feet's centre line, at 140 + 76 - 2 = 214. The transform below works from right to
        // left: squash around this line, tilt, lift, then shrink. Squashing around the feet keeps
        // them on the ground: with SquashY 0.95 the ball's top drops from 64 to 214 - 150 * 0.95 =
        // 71.5 while the feet stay put.
        const double feet = Cy + R - 2;
        // 0.92 leaves headroom for the hop and the raised wings inside the shared canvas
        var body = $"translate({F(Cx)} {F(feet + 8)}) scale(0.92) translate({F(-Cx)} {F(-feet - 8)}) translate(0 {F(-p.Lift)}) rotate({F(p.Tilt)} {F(Cx)} {F(Cy)}) translate({F(Cx)} {F(feet)}) scale({F(p.SquashX)} {F(p.SquashY)}) translate({F(-Cx)} {F(-feet)})";
        // The shadow shrinks and fades as the bee rises: a lift of 22 gives a half-width of 58 -
        // 17.6 = 40.4 and an opacity of 0.094. Lift must stay below about 53, where the opacity
        // reaches 0. The ball's outline is drawn a second time because the stripes, clipped to the
        // ball, cover the inner half of the first.
        return $"""
            <defs>
              <radialGradient id="fur" cx="0.38" cy="0.3" r="0.8"><stop offset="0" stop-color="#fff3a6"/><stop offset="0.55" stop-color="{Fur}"/><stop offset="1" stop-color="#f2a900"/></radialGradient>
              <linearGradient id="wing" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#ffffff" stop-opacity="0.95"/><stop offset="1" stop-color="#cdeeff" stop-opacity="0.85"/></linearGradient>
              <clipPath id="ball"><circle cx="{F(Cx)}" cy="{F(Cy)}" r="{F(R)}"/></clipPath>
              {ShadowFilter("ms", 3, 4, 0.22)}
            </defs>
            <ellipse cx="{F(Cx)}" cy="{F(Cy + R + 4)}" rx="{F(58 - p.Lift * 0.8)}" ry="8" fill="#2b2d42" opacity="{F(0.16 - p.Lift * 0.003)}"/>
            <g transform="{body}">
              {Wings(p.Wing)}
              <g filter="url(#ms)">
                {Feet()}
                {Arm(p.Arms, left: true)}{Arm(p.Arms, left: false)}
                <circle cx="{F(Cx)}" cy="{F(Cy)}" r="{F(R)}" fill="url(#fur)" stroke="#e09a00" stroke-width="4"/>
              </g>
              <g clip-path="url(#ball)" fill="{Line}" opacity="0.92">
                <path d="M40 178 Q128 204 216 178 L216 196 Q128 222 40 196 Z"/>
                <path d="M40 208 Q128 234 216 208 L216 240 L40 240 Z"/>
              </g>
              <circle cx="{F(Cx)}" cy="{F(Cy)}" r="{F(R)}" fill="none" stroke="#e09a00" stroke-width="4"/>
              <ellipse cx="98" cy="92" rx="24" ry="12" fill="#ffffff" opacity="0.45" transform="rotate(-28 98 92)"/>
              {Antennae()}
              {Face(p)}
            </g>
            {(p.Sparkles ? Sparkles() : "")}
            {(p.Drop ? "<path d=\"M200 92 C206 104 210 110 210 116 A10 10 0 0 1 190 116 C190 110 194 104 200 92 Z\" fill=\"#8fd3ff\" stroke=\"#ffffff\" stroke-width=\"3\"/>" : "")}
            """;
    }

    static string Wings(double angle)
    {
        // Each wing turns around its root at y = 96, near the ellipse's lower end, so it swings
        // like a hinge. The vein bends away from the body: 6 units left for the left wing, 6 right
        // for the other.
        string One(double x, double rot) =>
            $"<g transform=\"rotate({F(rot)} {F(x)} 96)\"><ellipse cx=\"{F(x)}\" cy=\"62\" rx=\"30\" ry=\"44\" fill=\"url(#wing)\" stroke=\"#9fd8ff\" stroke-width=\"4\"/>" +
            $"<path d=\"M{F(x)} 96 Q{F(x + (x < Cx ? -6 : 6))} 64 {F(x)} 30\" fill=\"none\" stroke=\"#b8e4ff\" stroke-width=\"3\"/></g>";
        // Opposite signs mirror the pair: angle 26 turns the wings to -54 and 54 degrees, angle
        // -10 to -18 and 18.
        return One(92, -28 - angle) + One(164, 28 + angle);
    }

    static string Feet() =>
        $"<ellipse cx=\"104\" cy=\"{F(Cy + R - 2)}\" rx=\"17\" ry=\"10\" fill=\"{Line}\"/><ellipse cx=\"152\" cy=\"{F(Cy + R - 2)}\" rx=\"17\" ry=\"10\" fill=\"{Line}\"/>";

    static string Arm(Arms arms, bool left)
    {
        // The sign mirrors both offset and rotation around the centre: for Up, the left arm sits
        // at x = 48 turned by -35 degrees and the right one at x = 208 turned by 35.
        var s = left ? -1 : 1;
        var (x, y, rot) = arms switch
        {
            Arms.Up => (Cx + s * 80, 88.0, s * 35.0),
            Arms.Wide => (Cx + s * 88, 118.0, s * 70.0),
            Arms.Shrug => (Cx + s * 84, 150.0, s * 120.0),
            _ => (Cx + s * 74, 170.0, s * -20.0),
        };
        return $"<ellipse cx=\"{F(x)}\" cy=\"{F(y)}\" rx=\"13\" ry=\"24\" fill=\"{Line}\" transform=\"rotate({F(rot)} {F(x)} {F(y)})\"/>";
    }

    /// <summary>
    /// The stems start at y = 72, just inside the ball's edge, so no gap shows at the join.
    /// </summary>
    static string Antennae() =>
        $"<path d=\"M108 72 C104 50 92 38 80 32\" fill=\"none\" stroke=\"{Line}\" stroke-width=\"6\" stroke-linecap=\"round\"/>" +
        $"<path d=\"M148 72 C152 50 164 38 176 32\" fill=\"none\" stroke=\"{Line}\" stroke-width=\"6\" stroke-linecap=\"round\"/>" +
        "<circle cx=\"78\" cy=\"30\" r=\"10\" fill=\"#ff6fae\" stroke=\"#ffffff\" stroke-width=\"3\"/>" +
        "<circle cx=\"178\" cy=\"30\" r=\"10\" fill=\"#ff6fae\" stroke=\"#ffffff\" stroke-width=\"3\"/>";

    static string Face(Pose p)
    {
        // The eyes are centred at 100 and 156, 28 units either side of the middle. Closed sags
        // because its control point (138) lies below its ends (128); Happy arches because 114 lies
        // above 132.
        string Eye(double x)
        {
            switch (p.Eyes)
            {
                case Eyes.Closed:
                    return $"<path d=\"M{F(x - 14)} 128 Q{F(x)} 138 {F(x + 14)} 128\" fill=\"none\" stroke=\"{Line}\" stroke-width=\"6\" stroke-linecap=\"round\"/>";
                case Eyes.Happy:
                    return $"<path d=\"M{F(x - 14)} 132 Q{F(x)} 114 {F(x + 14)} 132\" fill=\"none\" stroke=\"{Line}\" stroke-width=\"7\" stroke-linecap=\"round\"/>";
                default:
                    // SVG's y axis points down, so -6 is upward. The pupil and both glints shift
                    // together while the white stays still, and both eyes move 3 to the right, so
                    // the bee looks up and to one side.
                    var up = p.Eyes == Eyes.LookUp ? -6 : 0;
                    var side = p.Eyes == Eyes.LookUp ? 3 : 0;
                    return $"<ellipse cx=\"{F(x)}\" cy=\"126\" rx=\"15\" ry=\"19\" fill=\"#ffffff\" stroke=\"{Line}\" stroke-width=\"3\"/>" +
                           $"<circle cx=\"{F(x + 2 + side)}\" cy=\"{F(130 + up)}\" r=\"11\" fill=\"#3a2616\"/>" +
                           $"<circle cx=\"{F(x + 6 + side)}\" cy=\"{F(125 + up)}\" r=\"4.5\" fill=\"#ffffff\"/>" +
                           $"<circle cx=\"{F(x - 2 + side)}\" cy=\"{F(135 + up)}\" r=\"2\" fill=\"#ffffff\"/>";
            }
        }
        var mouth = p.Mouth switch
        {
            Mouth.Grin => $"<path d=\"M106 156 Q128 156 150 156 Q148 184 128 186 Q108 184 106 156 Z\" fill=\"#8a2b2b\" stroke=\"{Line}\" stroke-width=\"4\" stroke-linejoin=\"round\"/>" +
                          "<path d=\"M116 176 Q128 168 140 176 Q134 184 128 184 Q122 184 116 176 Z\" fill=\"#ff7a8a\"/>",
            Mouth.Oh => $"<ellipse cx=\"128\" cy=\"166\" rx=\"9\" ry=\"11\" fill=\"#8a2b2b\" stroke=\"{Line}\" stroke-width=\"4\"/>",
            Mouth.Wavy => $"<path d=\"M112 166 Q120 158 128 166 Q136 174 144 166\" fill=\"none\" stroke=\"{Line}\" stroke-width=\"5\" stroke-linecap=\"round\"/>",
            _ => $"<path d=\"M110 158 Q128 178 146 158\" fill=\"none\" stroke=\"{Line}\" stroke-width=\"6\" stroke-linecap=\"round\"/>",
        };
        var brows = p.Brows
            ? $"<path d=\"M86 100 Q98 90 110 96\" fill=\"none\" stroke=\"{Line}\" stroke-width=\"5\" stroke-linecap=\"round\"/>" +
              $"<path d=\"M146 96 Q158 90 170 100\" fill=\"none\" stroke=\"{Line}\" stroke-width=\"5\" stroke-linecap=\"round\"/>"
            : "";
        // The mouth comes last so that it lies over the cheeks if they ever meet.
        return Eye(100) + Eye(156) + brows +
               "<ellipse cx=\"82\" cy=\"158\" rx=\"12\" ry=\"8\" fill=\"#ff7aa8\" opacity=\"0.55\"/>" +
               "<ellipse cx=\"174\" cy=\"158\" rx=\"12\" ry=\"8\" fill=\"#ff7aa8\" opacity=\"0.55\"/>" + mouth;
    }

    static string Sparkles()
    {
        // The star reaches 10 units from its centre before scaling, so a scale of 1.5 makes it 30
        // units across. The white stroke grows with it, from 1.5 to 2.25.
        string Star(double x, double y, double s, string c) =>
            $"<path transform=\"translate({F(x)} {F(y)}) scale({F(s)})\" d=\"M0 -10 C1 -3 3 -1 10 0 C3 1 1 3 0 10 C-1 3 -3 1 -10 0 C-3 -1 -1 -3 0 -10 Z\" fill=\"{c}\" stroke=\"#ffffff\" stroke-width=\"1.5\"/>";
        return Star(30, 60, 1.5, "#ffd23a") + Star(226, 52, 1.2, "#ff6fae") + Star(222, 150, 1.0, "#7cc4ff") + Star(36, 150, 0.9, "#8ee07a");
    }
}
