/*
 * Measures on a headless host what a child can tap or drag, and fails when it is too small or too
 * close to something else. Tap targets come from the draw list's hit areas, gathered by Targets
 * into one box per object and divided by Unit to get layout pixels; the drag test compares the
 * boxes of drawn pictures instead, through Drawn. Both read a draw list that must be built first.
 * The large test collects its faults over all screens and shapes and asserts once at the end, so
 * one run reports them all.
 */
using System.Globalization;
using System.Text;
using Game.App;
using Game.Children;
using Game.Tests.Support;
using Platform;
using Platform.Headless;
using Platform.Input;
using Platform.Rendering;
using Platform.Widgets;
using Xunit.Abstractions;

namespace Game.Tests.Scenes;

/// <summary>
/// What a child taps is big enough for a small finger and far enough from its neighbours, on every
/// screen a child plays on and at three window shapes, in layout pixels (the 1024 × 768 page).
/// </summary>
[Collection(ClassWideState.Name)]
public sealed class ChildTargetTests(ITestOutputHelper output)
{
    /// <summary>
    /// Layout pixels. Comparisons allow half a pixel for rounding, so a side of 131.5 still passes.
    /// </summary>
    private const float Least = 132f;
    private const float Gap = 24f;

    // The grown-ups' way in is held, not tapped, and sits apart on purpose.
    private static readonly string[] GrownUps = ["ParentsButton", "SettingsButton", "DropDown", "Parents", "Settings", "Gate", "Rate", "CrossPromo"];

    /// <summary>
    /// One layout pixel is 1, 1.40625 and 1 screen pixels on these shapes: 1920 × 1080 gives the
    /// smaller of 1.875 and 1.40625, so 132 layout pixels are about 186 on its screen.
    /// </summary>
    private static readonly (int Width, int Height)[] Shapes = [(1024, 768), (1920, 1080), (1024, 1366)];

    /// <summary>
    /// Children is the total wanted on the menu, the first one included. The game rows come from
    /// QuestionKinds.All, so a kind added there is measured without a change here.
    /// </summary>
    private static readonly (string Screen, string Scene, int Level, int Children)[] Screens =
    [
        ("main menu", SceneNames.MainMenu, 0, 1),
        ("main menu, four children", SceneNames.MainMenu, 0, ChildPlaces.Places.Count),
        ("level screen", SceneNames.LevelScreen, 0, 1),
        .. QuestionKinds.All.Select(k => ("game: " + k.Name, SceneNames.Game, k.Number, 1)),
    ];

    [Fact]
    public void Every_child_target_is_at_least_132_layout_pixels_and_24_from_its_neighbours()
    {
        var table = new StringBuilder("| screen | window | targets | smallest (name, w × h) | closest pair (gap) |\n| --- | --- | --- | --- | --- |\n");
        var faults = new List<string>();
        foreach (var (screen, scene, level, children) in Screens)
        {
            foreach (var (width, height) in Shapes)
            {
                using var host = GameHost.Start(new GameOptions { Scene = scene == SceneNames.MainMenu ? null : scene, Level = level }, new HeadlessOptions { Width = width, Height = height, Seed = 7 });
                // Starts at 1 because the menu already has one child: a total of 4 adds three.
                for (var child = 1; child < children; child++)
                {
                    ChildPlaces.Of(host.World)!.AddChild();
                }

                host.Advance(seconds: 2.5); // the title has dropped in, the question is set up
                var targets = Targets(host);
                var unit = Unit(host);
                // MinBy throws on an empty list of tuples, so a screen where no target is found
                // fails here instead of passing unmeasured.
                var smallest = targets.MinBy(t => MathF.Min(t.Rect.Width, t.Rect.Height) / unit);
                (string A, string B, float Gap)? closest = null;
                foreach (var t in targets)
                {
                    var side = MathF.Min(t.Rect.Width, t.Rect.Height) / unit;
                    if (side < Least - 0.5f)
                    {
                        faults.Add($"{screen} at {width}x{height}: {t.Name} is {t.Rect.Width / unit:F0} x {t.Rect.Height / unit:F0}");
                    }

                    // The name order takes each pair once and keeps a target from being measured
                    // against itself.
                    foreach (var u in targets.Where(u => string.CompareOrdinal(u.Name, t.Name) > 0))
                    {
                        var gap = Distance(t.Rect, u.Rect) / unit;
                        if (closest is null || gap < closest.Value.Gap)
                        {
                            closest = (t.Name, u.Name, gap);
                        }

                        if (gap < Gap - 0.5f)
                        {
                            faults.Add($"{screen} at {width}x{height}: {t.Name} and {u.Name} are {gap:F0} apart");
                        }
                    }
                }

                table.Append(CultureInfo.InvariantCulture, $"| {screen} | {width} × {height} | {targets.Count} | {smallest.Name} {smallest.Rect.Width / unit:F0} × {smallest.Rect.Height / unit:F0} | ");
                table.Append(closest is { } c ? string.Create(CultureInfo.InvariantCulture, $"{c.A} / {c.B} ({c.Gap:F0}) |\n") : "- |\n");
            }
        }

        // Written before the assertion, so the measurements are there to read when it fails.
        output.WriteLine(table.ToString());
        Assert.Empty(faults);
    }

    /// <summary>Each drag kind at each of the window shapes above.</summary>
    public static TheoryData<int, int, int> DragKindsAtEveryShape()
    {
        var cases = new TheoryData<int, int, int>();
        // The test fed by this treats every level other than MissingNumbers as Matching, so a
        // third kind needs a branch there as well.
        foreach (var level in new[] { QuestionKinds.MissingNumbers.Number, QuestionKinds.Matching.Number })
        {
            foreach (var (width, height) in Shapes)
            {
                cases.Add(level, width, height);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(DragKindsAtEveryShape))]
    public void A_drop_target_is_at_least_as_big_as_the_pieces_dropped_on_it(int level, int width, int height)
    {
        using var game = new GameSceneFixture(level, seed: 7, width: width, height: height);
        var (place, pieces) = level == QuestionKinds.MissingNumbers.Number
            ? (game.Kind<Game.Questions.MissingNumbers>().Target, game.Kind<Game.Questions.MissingNumbers>().Pieces)
            : (game.Kind<Game.Questions.Matching>().Target, game.Kind<Game.Questions.Matching>().Pieces);
        // Drawn only reads the commands, so the list is built here once the fixture has set up the
        // question.
        game.Host.World.DrawList.Build();

        var target = Drawn(game.Host, place);
        foreach (var piece in pieces)
        {
            var drawn = Drawn(game.Host, piece);
            // Both boxes are in screen pixels of the same window, so they compare without Unit.
            Assert.True(target.Width >= drawn.Width - 0.5f && target.Height >= drawn.Height - 0.5f, $"{place.Name} is drawn {target.Width:F0} x {target.Height:F0}, {piece.Name} {drawn.Width:F0} x {drawn.Height:F0}");
        }
    }

    [Fact]
    public void A_tap_anywhere_on_an_answer_tile_counts_not_only_on_its_number()
    {
        using var game = new GameSceneFixture(level: 1, seed: 3);
        var choice = game.Kind<Game.Questions.Addition>().choices[Game.Questions.Addition.positionOfAnswer];
        var center = game.Host.ScreenPointOf(choice.Position);

        game.Host.TapScreen(center + new System.Numerics.Vector2(60, 60)); // the tile's corner, outside the number

        Assert.Equal(1, game.Bus.Count(GameMessages.CorrectAnswer));
    }

    /// <summary>The box an object's own pictures cover on screen, its children left out.</summary>
    private static Rect Drawn(HeadlessHost host, GameObject owner)
    {
        Rect? box = null;
        foreach (var c in host.World.DrawList.Commands)
        {
            if (c.Owner == owner && c.Kind != DrawKind.Text)
            {
                // A command's X and Y are its centre: X 100 with Width 40 covers 80 to 120.
                var rect = new Rect(c.X - (c.Width / 2f), c.Y - (c.Height / 2f), c.X + (c.Width / 2f), c.Y + (c.Height / 2f));
                box = box is { } had ? had.Union(rect) : rect;
            }
        }

        // An empty box would let a piece that draws nothing count as fitting, so this throws.
        return box ?? throw new InvalidOperationException($"{owner.Name} draws nothing");
    }

    /// <summary>One layout pixel on screen: the stretch's smaller factor, which every picture keeps.</summary>
    private static float Unit(HeadlessHost host) => MathF.Min(host.Screen.Width / 1024f, host.Screen.Height / 768f);

    /// <summary>
    /// Boxes are in screen pixels. An object with several hit areas gets one box around them all,
    /// so its parts are not measured as neighbours of each other.
    /// </summary>
    private static List<(string Name, Rect Rect)> Targets(HeadlessHost host)
    {
        host.World.DrawList.Build();
        var byOwner = new Dictionary<GameObject, Rect>();
        foreach (var hit in host.World.DrawList.Hits)
        {
            var owner = hit.Owner;
            // The hit test at the area's own centre drops a target that something else covers
            // there, since a tap would not reach it.
            if (hit.BlocksOnly || !IsChildTarget(owner) || host.World.DrawList.HitTest(new(hit.X, hit.Y)) != owner)
            {
                continue;
            }

            var rect = new Rect(hit.X - (hit.Width / 2f), hit.Y - (hit.Height / 2f), hit.X + (hit.Width / 2f), hit.Y + (hit.Height / 2f));
            byOwner[owner] = byOwner.TryGetValue(owner, out var had) ? had.Union(rect) : rect;
        }

        return [.. byOwner.Select(p => (p.Key.Name, p.Value))];
    }

    /// <summary>
    /// A target needs at least one of three components, and neither it nor any ancestor may carry a
    /// grown-ups' name. The match is a case-sensitive substring, so a child's object whose name
    /// contains "Rate" or "Gate" would go unmeasured.
    /// </summary>
    private static bool IsChildTarget(GameObject owner)
    {
        if (owner.GetComponent<ButtonView>() is null && owner.GetComponent<TouchArea>() is null && owner.GetComponent<IFocusable>() is null)
        {
            return false;
        }

        for (var o = owner; o is not null; o = o.Parent)
        {
            if (GrownUps.Any(g => o.Name.Contains(g, StringComparison.Ordinal)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The straight-line gap between the nearest edges or corners. An axis on which the boxes
    /// overlap adds 0, so overlapping boxes are 0 apart; boxes 30 apart sideways and 40 apart in
    /// height give 50.
    /// </summary>
    private static float Distance(Rect a, Rect b)
    {
        var dx = MathF.Max(0f, MathF.Max(a.Left - b.Right, b.Left - a.Right));
        var dy = MathF.Max(0f, MathF.Max(a.Top - b.Bottom, b.Top - a.Bottom));
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }

    /// <summary>
    /// Screen edges with y growing downwards, so Bottom is the larger value and Height is positive.
    /// </summary>
    private readonly record struct Rect(float Left, float Top, float Right, float Bottom)
    {
        public float Width => Right - Left;

        public float Height => Bottom - Top;

        /// <summary>
        /// The smallest box around both, including any space between them.
        /// </summary>
        public Rect Union(Rect o) => new(MathF.Min(Left, o.Left), MathF.Min(Top, o.Top), MathF.Max(Right, o.Right), MathF.Max(Bottom, o.Bottom));
    }
}
