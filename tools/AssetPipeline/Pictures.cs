namespace AssetPipeline;

/// <summary>
/// Every picture, in one style: bright flat colours with a soft top light, thick white outlines and one shared
/// soft shadow. Noto emoji give the fruits, animals and objects; the rest is drawn here.
/// </summary>
public static partial class Pictures
{
    public static readonly string[] Fruits = ["apples", "bananas", "oranges", "strawberries", "pears", "lemons", "peaches", "pineapples"];

    static readonly Dictionary<string, string> FruitEmoji = new()
    {
        ["apples"] = "red-apple", ["bananas"] = "banana", ["oranges"] = "tangerine", ["strawberries"] = "strawberry",
        ["pears"] = "pear", ["lemons"] = "lemon", ["peaches"] = "peach", ["pineapples"] = "pineapple",
    };

    public static readonly Dictionary<string, string> ObjectEmoji = new()
    {
        ["elephant"] = "elephant", ["duck"] = "duck", ["turtle"] = "turtle", ["rabbit"] = "rabbit", ["owl"] = "owl",
        ["fish"] = "tropical-fish", ["bee"] = "honeybee", ["snail"] = "snail", ["car"] = "automobile", ["house"] = "house",
        ["tree"] = "deciduous-tree", ["flower"] = "tulip", ["balloon"] = "balloon", ["star"] = "star",
    };

    // One bright colour per digit, reused wherever numbers appear.
    public static readonly string[] DigitColours =
        ["#ff4d5e", "#ff9414", "#f5b800", "#4cc23a", "#14bfb0", "#2f8bff", "#6a5cff", "#ad52ff", "#ff4fb0", "#ff6e3a"];

    public static void Make(Context ctx)
    {
        ctx.OutputDir("pictures");
        var svg = new Svg(ctx);
        var jobs = new List<Action>();

        foreach (var f in Fruits)
            jobs.Add(() => svg.RenderFitted($"fruits/{f}", Svg.Doc(128, 128, svg.Emoji(FruitEmoji[f], 0, 0, 128)), 160, 160, 8));
        foreach (var (name, emoji) in ObjectEmoji)
            jobs.Add(() => svg.RenderFitted($"shapes/{name}", Svg.Doc(128, 128, svg.Emoji(emoji, 0, 0, 128)), 256, 256, 12));
        foreach (var (name, body) in Geometry())
            jobs.Add(() => svg.RenderFitted($"shapes/{name}", Svg.Doc(256, 256, body), 256, 256, 12));
        jobs.Add(() => svg.RenderFitted("butterflies/butterfly-1", Svg.Doc(128, 128, svg.Emoji("butterfly", 0, 0, 128)), 160, 160, 8));
        // to 20: the "big" number range counts, adds and fills rows up to twenty
        for (var n = 0; n <= 20; n++)
        {
            var k = n;
            jobs.Add(() => svg.Render($"numbers/{k}", Number(k, 160), 160, 160));
        }
        jobs.AddRange(Ui(svg));
        jobs.AddRange(Buttons(svg));
        jobs.AddRange(Levels(svg));
        jobs.AddRange(Scenes(svg));
        jobs.AddRange(Mascot.Frames(svg));
        jobs.AddRange(Garden(svg));
        Parallel.ForEach(jobs, j => j());

        // Second pass: pictures made from the first ones.
        var derived = new List<Action>();
        // the butterfly in cheerful colours; ImageMagick hue 100 = unchanged, 200 = a full turn
        foreach (var (i, hue) in new[] { (2, "166"), (3, "10"), (4, "140") })
            derived.Add(() => svg.Derive("butterflies/butterfly-1", $"butterflies/butterfly-{i}", "-modulate", $"100,115,{hue}"));
        // shadows for the matching question: the same outline in a soft slate, keeping the anti-aliased edge
        foreach (var name in ObjectEmoji.Keys.Concat(Geometry().Select(g => g.Name)))
            derived.Add(() => svg.Derive($"shapes/{name}", $"shadows/{name}",
                "-fill", "#3b3f5c", "-colorize", "100", "-channel", "A", "-evaluate", "multiply", "0.9", "+channel"));
        Parallel.ForEach(derived, j => j());
        var all = Directory.GetFiles(ctx.Asset("pictures"), "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        // a contact sheet in the work folder, to check at a glance that everything looks like one game
        var sheet = Path.Combine(ctx.Work, "contact-sheet.png");
        Shell.Run(Shell.ImageMagick("montage"), ["-background", "#cfe8d0", "-geometry", "128x128+4+4", "-tile", "12x", .. all, sheet]);
        Console.WriteLine($"  pictures: {all.Count}, contact sheet in {Path.GetRelativePath(ctx.Repo, sheet)}");
    }
}
