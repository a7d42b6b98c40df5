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

    public static string VolumeStepName(string channel, int step) => $"Sound_{channel}_{step}";
}

/// <summary>
/// The grown-ups' pages the settings page leads to through the gate: how each child is doing, per
/// kind of question over the last days, with their number ranges; and the sound switches.
/// </summary>
internal static class GrownUpsPanel
{
    public const int GrownUpsLayer = Layers.Panels + 40;
    private const int Top = GrownUpsLayer + 2;

    public static readonly IReadOnlyDictionary<QuestionKind, (string Title, string Icon)> KindLooks = new Dictionary<QuestionKind, (string, string)>
    {
        [QuestionKinds.Addition] = ("Adding", "pictures/levels/addition"),
        [QuestionKinds.Subtraction] = ("Taking away", "pictures/levels/subtraction"),
        [QuestionKinds.Counting] = ("Counting", "pictures/levels/counting"),
        [QuestionKinds.MissingNumbers] = ("Missing number", "pictures/levels/missing"),
        [QuestionKinds.Sizes] = ("Bigger, smaller", "pictures/levels/sizes"),
        [QuestionKinds.Matching] = ("Shadows", "pictures/levels/matching"),
    };

    private static readonly (NumberRange Range, string Label, float Width)[] RangeButtons =
        [(NumberRange.Small, "Small", 62), (NumberRange.AsDesigned, "As designed", 100), (NumberRange.Big, "Big", 52)];

    public static Built<GrownUpsPages> Build(GameAssets assets)
    {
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
            var ring = new ShapeView { Size = Layout.Size(96), CornerRadius = 0.48f, SortingOrder = Top };
            tabs.Add((new GameObject(GrownUpsArea.ChildTabName(child), Layout.Px(110 + (child.Index * 112), 186))
            {
                Components = [ring, new SpriteView(assets.Picture(child.AnimalPicture), Layout.Size(80)) { SortingOrder = Top + 1 }, new ButtonView()],
            }, ring));
        }

        addChild = Pill(GrownUpsArea.AddChildName, "Add a child", Layout.Px(620, 186), Layout.Size(200, 70), GrownUpsPages.Chosen, () => { }, Top, assets);
        rows = [];
        var content = new List<GameObject>
        {
            Card("ProgressCard", assets, Layout.Px(512, 392), Layout.Size(960, 720), GrownUpsLayer + 1),
            Title(assets, "ProgressTitle", "How they are doing", Top),
            Make.Button(GrownUpsArea.GrownUpsCloseName, assets.Picture("pictures/buttons/close"), Layout.Px(920, 100), Layout.Size(104), () => pages().Close(), Top),
            Make.Label("ProgressDays", assets.BodyFont, "Last 7 days", Layout.Px(411, 240), Layout.Size(220, 30), 22, Ink, Top),
            Make.Label("ProgressRanges", assets.BodyFont, "Numbers", Layout.Px(822, 240), Layout.Size(234, 30), 22, Ink, Top),
            addChild,
        };
        content.AddRange(tabs.Select(t => t.Tab));
        var y = 284f;
        foreach (var kind in QuestionKinds.All)
        {
            var (title, icon) = KindLooks[kind];
            var chart = new ProgressChart { Size = Layout.Size(200, 56), SortingOrder = Top };
            var count = Make.Label(GrownUpsArea.KindCountName(kind), assets.BodyFont, string.Empty, Layout.Px(610, y - 13), Layout.Size(180, 26), 22, Ink, Top, align: TextAlign.Left);
            var share = Make.Label(GrownUpsArea.KindShareName(kind), assets.BodyFont, string.Empty, Layout.Px(610, y + 13), Layout.Size(180, 26), 18, Ink, Top, align: TextAlign.Left);
            var ranges = new List<(NumberRange, GameObject)>();
            if (ChildPlaces.RangedKinds.Contains(kind))
            {
                var x = 712f;
                foreach (var (range, label, width) in RangeButtons)
                {
                    ranges.Add((range, SmallPill(GrownUpsArea.RangeButtonName(kind, range), label, x + (width / 2f), y, width, assets)));
                    x += width + 6;
                }
            }

            content.Add(Make.Sprite(kind.Name + "Icon", assets.Picture(icon), Layout.Px(96, y), Layout.Size(60), Top));
            content.Add(Make.Label(kind.Name + "Title", assets.ButtonFont, title, Layout.Px(214, y), Layout.Size(160, 30), 24, Ink, Top, align: TextAlign.Left));
            content.Add(new GameObject(GrownUpsArea.KindChartName(kind), Layout.Px(411, y)) { Components = [chart] });
            content.Add(count);
            content.Add(share);
            content.AddRange(ranges.Select(r => r.Item2));
            rows.Add(new KindRow(kind, chart, count.GetRequiredComponent<TextView>(), share.GetRequiredComponent<TextView>(), ranges));
            y += 64f;
        }

        afresh = Pill(GrownUpsArea.AfreshName, GrownUpsPages.AfreshText, Layout.Px(290, 680), Layout.Size(400, 64), GrownUpsPages.Chosen, () => { }, Top, assets);
        afreshLabel = afresh.Children[0].GetRequiredComponent<TextView>();
        content.Add(afresh);
        content.Add(Make.Label("ProgressPrivacy", assets.BodyFont, "Green: right at the first try. Kept on this computer only.", Layout.Px(716, 680), Layout.Size(420, 60), 20, Ink, Top, wrap: true, align: TextAlign.Left));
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
        var y = 250f;
        foreach (var (channel, title) in new[] { (SoundChannels.Voice, "Voice"), (SoundChannels.Effects, "Effects"), (SoundChannels.Music, "Music") })
        {
            var toggle = Pill(GrownUpsArea.SoundSwitchName(channel), "On", Layout.Px(420, y), Layout.Size(150, 80), GrownUpsPages.On, () => { }, Top, assets);
            var steps = new List<GameObject>();
            for (var step = 1; step <= SoundSwitches.Steps; step++)
            {
                var height = 30f + (step * 14f);
                steps.Add(new GameObject(GrownUpsArea.VolumeStepName(channel, step), Layout.Px(560 + (step * 70), y + 40 - (height / 2f)))
                {
                    Components = [new SpriteView(null, Layout.Size(56, height)) { Fallback = GrownUpsPages.NotChosen, SortingOrder = Top }, new ButtonView()],
                });
            }

            content.Add(Make.Label(channel + "Caption", assets.TitleFont, title, Layout.Px(200, y), Layout.Size(220, 60), 40, Ink, Top, align: TextAlign.Left));
            content.Add(toggle);
            content.AddRange(steps);
            rows.Add(new SoundRow(channel, toggle, toggle.Children[0].GetRequiredComponent<TextView>(), steps));
            y += 150f;
        }

        content.Add(Make.Label("SoundVolumeCaption", assets.BodyFont, "Quieter  ·  louder", Layout.Px(770, 180), Layout.Size(340, 30), 22, Ink, Top));
        content.Add(Make.Label("SoundNote", assets.BodyFont, "The music switch here and on the settings page is the same switch.", Layout.Px(512, 690), Layout.Size(760, 40), 22, Ink, Top));
        return Page(GrownUpsArea.SoundPageName, GrownUpsLayer, Backdrop("SoundShade", GrownUpsLayer), content);
    }

    private static GameObject SmallPill(string name, string label, float x, float y, float width, GameAssets assets) =>
        new(name, Layout.Px(x, y))
        {
            Components = [new SpriteView(null, Layout.Size(width, 48)) { Fallback = GrownUpsPages.NotChosen, SortingOrder = Top }, new ButtonView()],
            Children =
            [
                Make.Label(name + "Label", assets.ButtonFont, label, System.Numerics.Vector3.Zero, Layout.Size(width - 6, 40), 19, Color.White, Top + 1, wrap: true)
                    .With<TextView>(t => t.Shadow = LabelShadow),
            ],
        };
}
