/*
 * Builds the two grown-ups' pages, progress and sound, and hands their changeable parts to one
 * GrownUpsPages component. Each page method lays out its widgets with starting texts and colours
 * and gives back references to them through out parameters. Only the close buttons act from here:
 * they call Close through a function that looks up the component at tap time, because the pages
 * exist before it does. The other buttons get no action, or an empty one, and are passed to
 * GrownUpsPages. Object names come from GrownUpsArea, which SettingsPanel also uses for its two
 * buttons that lead here.
 */
using Game.App;
using Game.Children;
using Game.Progress;
using Game.Sound;
using Platform;
using Platform.Rendering;
using Platform.Widgets;
using static Game.Scenes.PanelParts;

namespace Game.Scenes;

/// <summary>Names of the grown-ups' pages and their buttons, which tests and the keyboard find them by.</summary>
public static class GrownUpsArea
{
    public const string GrownUpsName = "GrownUps";
    public const string ProgressPageName = "ProgressPage";
    public const string SoundPageName = "SoundPage";
    public const string AddChildName = "AddChild";
    public const string AfreshName = "GardenAfresh";
    public const string GrownUpsCloseName = "ProgressClose";
    public const string SoundCloseName = "SoundClose";

    /// <summary>The settings page's buttons that lead, through the gate, to the two pages.</summary>
    public const string ProgressButtonName = "Settings_progress";
    public const string SoundButtonName = "Settings_sound";

    public static string ChildTabName(ChildPlace child) => $"ProgressChild{child.Number}";

    public static string KindCountName(QuestionKind kind) => $"{kind.Name}Count";

    public static string KindShareName(QuestionKind kind) => $"{kind.Name}Share";

    public static string KindChartName(QuestionKind kind) => $"{kind.Name}Chart";

    public static string RangeButtonName(QuestionKind kind, NumberRange range) => $"{kind.Name}_{range}";

    public static string SoundSwitchName(string channel) => $"Sound_{channel}";

    /// <summary>
    /// Steps count from 1; the bar inside a step adds Bar to this name.
    /// </summary>
    public static string VolumeStepName(string channel, int step) => $"Sound_{channel}_{step}";
}

/// <summary>
/// The grown-ups' pages the settings page leads to through the gate: how each child is doing, per
/// kind of question over the last days, with their number ranges; and the sound switches.
/// </summary>
internal static class GrownUpsPanel
{
    /// <summary>
    /// The pages use this layer and up to 3 above it, which keeps them under the rate popup, 50
    /// above Layers.Panels.
    /// </summary>
    public const int GrownUpsLayer = Layers.Panels + 40;
    private const int Top = GrownUpsLayer + 2;

    /// <summary>
    /// Needs an entry for each kind in QuestionKinds.All: the progress page looks its kinds up by
    /// key, and a missing one throws KeyNotFoundException while the page is being built.
    /// </summary>
    public static readonly IReadOnlyDictionary<QuestionKind, (string Title, string Icon)> KindLooks = new Dictionary<QuestionKind, (string, string)>
    {
        [QuestionKinds.Addition] = ("Adding", "pictures/levels/addition"),
        [QuestionKinds.Subtraction] = ("Taking away", "pictures/levels/subtraction"),
        [QuestionKinds.Counting] = ("Counting", "pictures/levels/counting"),
        [QuestionKinds.MissingNumbers] = ("Missing number", "pictures/levels/missing"),
        [QuestionKinds.Sizes] = ("Bigger, smaller", "pictures/levels/sizes"),
        [QuestionKinds.Matching] = ("Shadows", "pictures/levels/matching"),
    };

    private static readonly (NumberRange Range, string Label)[] RangeButtons =
        [(NumberRange.Small, "Small"), (NumberRange.AsDesigned, "As designed"), (NumberRange.Big, "Big")];

    /// <summary>
    /// Side of a volume step's square in pixels; the bar's offset is worked out from half of it, so
    /// the two change together.
    /// </summary>
    private const float StepSize = 96f;

    public static Built<GrownUpsPages> Build(GameAssets assets)
    {
        // Filled in once both pages are made. The page methods get a function instead of the
        // component itself, and must not call it while building, when it would still give null.
        GrownUpsPages? self = null;
        var progress = ProgressPage(assets, () => self!, out var tabs, out var addChild, out var rows, out var afresh, out var afreshLabel);
        var sound = SoundPage(assets, () => self!, out var soundRows);
        self = new GrownUpsPages
        {
            progressPage = progress,
            soundPage = sound,
            tabs = tabs,
            addChildButton = addChild,
            rows = rows,
            afreshButton = afresh,
            afreshLabel = afreshLabel,
            sound = soundRows,
        };
        var root = new GameObject(GrownUpsArea.GrownUpsName) { Components = [self], Children = [progress, sound] };
        return new Built<GrownUpsPages>(root, self);
    }

    private static GameObject ProgressPage(
        GameAssets assets,
        Func<GrownUpsPages> pages,
        out List<(GameObject Tab, ShapeView Ring)> tabs,
        out GameObject addChild,
        out List<KindRow> rows,
        out GameObject afresh,
        out TextView afreshLabel)
    {
        tabs = [];
        foreach (var child in ChildPlaces.Places)
        {
            // At 100 pixels a unit, a corner radius of 0.53 is half of the 106 pixel side, so the
            // shape is a circle. The 96 pixel picture over it leaves a 5 pixel rim.
            var ring = new ShapeView { Size = Layout.Size(106), CornerRadius = 0.53f, SortingOrder = Top };
            // Index 0 stands at 134 and index 3 at 458, its ring ending at 511, just short of the
            // Add a child button that begins at 513. An index of 4 would land at 566, on that
            // button.
            tabs.Add((new GameObject(GrownUpsArea.ChildTabName(child), Layout.Px(134 + (child.Index * 108), 180))
            {
                Components = [ring, new SpriteView(assets.Picture(child.AnimalPicture), Layout.Size(96)) { SortingOrder = Top + 1 }, new ButtonView()],
            }, ring));
        }

        addChild = Pill(GrownUpsArea.AddChildName, "Add a child", Layout.Px(598, 180), Layout.Size(170, 96), GrownUpsPages.Chosen, () => { }, Top, assets);
        rows = [];
        var content = new List<GameObject>
        {
            Card("ProgressCard", assets, Layout.Px(512, 392), Layout.Size(960, 720), GrownUpsLayer + 1),
            Title(assets, "ProgressTitle", "How they are doing", Top),
            Make.Button(GrownUpsArea.GrownUpsCloseName, assets.Picture("pictures/buttons/close"), Layout.Px(920, 100), Layout.Size(104), () => pages().Close(), Top),
            addChild,
        };
        content.AddRange(tabs.Select(t => t.Tab));

        // Two kinds a line: the name and figures on top, the last days' bars and the number
        // ranges under them, every range a whole finger-sized button.
        var kindIndex = 0;
        foreach (var kind in QuestionKinds.All)
        {
            var (title, icon) = KindLooks[kind];
            // Even indexes go left, odd ones right, and the whole-number division moves down a
            // line after each pair: index 3 gives left 520, top 386. Six kinds end with a line at
            // 534; a seventh would start at 682, on top of the note at 688.
            var left = 84f + (kindIndex % 2 * 436f);
            var top = 238f + (kindIndex / 2 * 148f);
            kindIndex++;
            var chart = new ProgressChart { Size = Layout.Size(110, 56), SortingOrder = Top };
            var count = Make.Label(GrownUpsArea.KindCountName(kind), assets.BodyFont, string.Empty, Layout.Px(left + 330, top + 12), Layout.Size(190, 26), 22, Ink, Top, align: TextAlign.Left);
            var share = Make.Label(GrownUpsArea.KindShareName(kind), assets.BodyFont, string.Empty, Layout.Px(left + 330, top + 38), Layout.Size(190, 26), 18, Ink, Top, align: TextAlign.Left);
            // Stays empty for a kind without number ranges; its row is still made, with no range
            // buttons.
            var ranges = new List<(NumberRange, GameObject)>();
            if (ChildPlaces.RangedKinds.Contains(kind))
            {
                // Starts 12 pixels right of the chart, which ends at left + 110. Three buttons of
                // 96 in steps of 102 end at left + 422, inside the 436 between columns, so a
                // fourth would run into the next column.
                var x = left + 122f;
                foreach (var (range, label) in RangeButtons)
                {
                    ranges.Add((range, SmallPill(GrownUpsArea.RangeButtonName(kind, range), label, x + 48f, top + 98f, assets)));
                    x += 102f;
                }
            }

            content.Add(Make.Sprite(kind.Name + "Icon", assets.Picture(icon), Layout.Px(left + 24, top + 24), Layout.Size(52), Top));
            content.Add(Make.Label(kind.Name + "Title", assets.ButtonFont, title, Layout.Px(left + 140, top + 24), Layout.Size(180, 30), 24, Ink, Top, align: TextAlign.Left));
            content.Add(new GameObject(GrownUpsArea.KindChartName(kind), Layout.Px(left + 55, top + 98)) { Components = [chart] });
            content.Add(count);
            content.Add(share);
            content.AddRange(ranges.Select(r => r.Item2));
            rows.Add(new KindRow(kind, chart, count.GetRequiredComponent<TextView>(), share.GetRequiredComponent<TextView>(), ranges));
        }

        afresh = Pill(GrownUpsArea.AfreshName, GrownUpsPages.AfreshText, Layout.Px(780, 180), Layout.Size(170, 96), GrownUpsPages.Chosen, () => { }, Top, assets);
        // Pill puts its label in as its first child; changing its children would break this lookup
        // and the one for the sound switches.
        afreshLabel = afresh.Children[0].GetRequiredComponent<TextView>();
        content.Add(afresh);
        content.Add(Make.Label("ProgressPrivacy", assets.BodyFont, "Bars: the last 7 days. Green: right at the first try. Kept on this computer only.", Layout.Px(512, 688), Layout.Size(860, 26), 18, Ink, Top));
        return Page(GrownUpsArea.ProgressPageName, GrownUpsLayer, Backdrop("ProgressShade", GrownUpsLayer), content);
    }

    private static GameObject SoundPage(GameAssets assets, Func<GrownUpsPages> pages, out List<SoundRow> rows)
    {
        rows = [];
        var content = new List<GameObject>
        {
            Card("SoundCard", assets, Layout.Px(512, 392), Layout.Size(960, 720), GrownUpsLayer + 1),
            Title(assets, "SoundTitle", "Sound", Top),
            Make.Button(GrownUpsArea.SoundCloseName, assets.Picture("pictures/buttons/close"), Layout.Px(920, 100), Layout.Size(104), () => pages().Close(), Top),
        };
        var y = 260f;
        foreach (var (channel, title) in new[] { (SoundChannels.Voice, "Voice"), (SoundChannels.Effects, "Effects"), (SoundChannels.Music, "Music") })
        {
            var toggle = Pill(GrownUpsArea.SoundSwitchName(channel), "On", Layout.Px(325, y), Layout.Size(120, 96), GrownUpsPages.On, () => { }, Top, assets);
            var steps = new List<GameObject>();
            for (var step = 1; step <= SoundSwitches.Steps; step++)
            {
                // A whole square to tap; the bar inside grows with the step, so the row reads as a ramp.
                var height = 24f + (step * 12f);
                // Step 1 stands at 448, its left edge 15 pixels past the switch, and later ones
                // 104 apart. Five steps end at 912; a sixth would end at 1016, beyond the card's
                // right edge at 992.
                steps.Add(new GameObject(GrownUpsArea.VolumeStepName(channel, step), Layout.Px(344 + (step * 104), y))
                {
                    // The bar's centre is placed so that its foot stays 8 pixels above the
                    // square's, whatever its height. Step 1 is 36 high: 18 + 8 - 48 gives -22
                    // pixels, or -0.22 units. Step 5, 84 high, ends 4 pixels short of the square's
                    // top.
                    Components = [new SpriteView(null, Layout.Size(StepSize)) { Fallback = GrownUpsPages.StepBack, SortingOrder = Top }, new ButtonView()],
                    Children = [new GameObject(GrownUpsArea.VolumeStepName(channel, step) + "Bar", new System.Numerics.Vector3(0f, ((height / 2f) + 8f - (StepSize / 2f)) / 100f, 0f))
                    {
                        Components = [new SpriteView(null, Layout.Size(56, height)) { Fallback = GrownUpsPages.StepOff, SortingOrder = Top + 1 }],
                    }],
                });
            }

            content.Add(Make.Label(channel + "Caption", assets.TitleFont, title, Layout.Px(160, y), Layout.Size(180, 60), 40, Ink, Top, align: TextAlign.Left));
            content.Add(toggle);
            content.AddRange(steps);
            rows.Add(new SoundRow(channel, toggle, toggle.Children[0].GetRequiredComponent<TextView>(), steps));
            y += 140f;
        }

        content.Add(Make.Label("SoundVolumeCaption", assets.BodyFont, "Quieter  ·  louder", Layout.Px(656, 190), Layout.Size(340, 30), 22, Ink, Top));
        content.Add(Make.Label("SoundNote", assets.BodyFont, "The music switch here and on the settings page is the same switch.", Layout.Px(512, 690), Layout.Size(760, 40), 22, Ink, Top));
        return Page(GrownUpsArea.SoundPageName, GrownUpsLayer, Backdrop("SoundShade", GrownUpsLayer), content);
    }

    /// <summary>
    /// A range button: 96 square, the size its caller's spacing counts on, with dark text in place
    /// of Pill's white, and shown as not chosen at first.
    /// </summary>
    private static GameObject SmallPill(string name, string label, float x, float y, GameAssets assets) =>
        new(name, Layout.Px(x, y))
        {
            Components = [new SpriteView(null, Layout.Size(96)) { Fallback = GrownUpsPages.NotChosen, SortingOrder = Top }, new ButtonView()],
            Children = [Make.Label(name + "Label", assets.ButtonFont, label, System.Numerics.Vector3.Zero, Layout.Size(86, 80), 22, Ink, Top + 1, wrap: true)],
        };
}
