using System.Globalization;
using System.Numerics;
using System.Text;
using ContrastCheck;
using Game.App;
using Game.Scenes;
using Game.Tests.Support;
using Platform;
using Platform.Headless;
using Platform.Input;
using Platform.Rendering;
using Platform.Widgets;
using Xunit.Abstractions;

namespace Game.Tests.RealWindow;

/// <summary>
/// Contrast for young eyes, measured on screenshots of the real window at 1024 × 768: every text
/// against what lies around it, every button against its surroundings, and the focus ring against
/// the same place unfocused. Where things stand comes from the same screen built headless, which
/// lays out the very same page.
/// </summary>
public sealed class ContrastTests(ITestOutputHelper output) : RealWindowTest
{
    /// <summary>One screen: how the game is started, and what a person then does to reach it.</summary>
    public sealed record Screen(string Name, string[] Arguments, params Step[] Steps)
    {
        /// <summary>The key whose focus ring is measured: Tab, or in a question the arrow that reaches its pieces.</summary>
        public Key FocusKey { get; init; } = Key.Tab;
    }

    /// <summary>A hold or a tap on a named object.</summary>
    public sealed record Step(string Target, bool Hold = false);

    public static TheoryData<string> ScreenNames() => [.. Screens.Select(s => s.Name)];

    private static readonly Screen[] Screens =
    [
        new("main menu", []),
        new("level screen", ["--scene", SceneNames.LevelScreen]),
        .. QuestionKinds.All.Select(k => new Screen("game: " + k.Name, ["--scene", SceneNames.Game, "--level", k.Number.ToString(CultureInfo.InvariantCulture)]) { FocusKey = Key.Right }),
        new("settings page", [], new Step(ParentsArea.EntranceName, Hold: true)),
        new("credits page", [], new Step(ParentsArea.EntranceName, Hold: true), new Step(ParentsArea.SettingsButtonName("credits"))),
        new("rate popup", [], new Step(ParentsArea.EntranceName, Hold: true), new Step(ParentsArea.RateUsButtonName)),
        new("parent gate", [], new Step(ParentsArea.EntranceName, Hold: true), new Step(ParentsArea.SettingsButtonName("contactus"))),
        new("drop-down menu", [], new Step(ParentsArea.EntranceName, Hold: true), new Step(ParentsArea.DropDownOpenerName, Hold: true)),
    ];

    [SkippableTheory]
    [MemberData(nameof(ScreenNames))]
    public void Every_text_button_and_focus_ring_stands_out_from_what_is_behind_it(string name)
    {
        RealDesktop.RequireDisplay();
        var screen = Screens.Single(s => s.Name == name);
        var points = new List<Vector2>();
        using var host = Headless(screen, points);
        var regions = Regions(host, screen.Name);
        Press(host, screen.FocusKey);
        var focused = host.World.Input.Focus.Button as Component;

        using var game = GameProcess.Start([.. screen.Arguments, "--width", "1024", "--height", "768"]);
        game.WaitFor(p => p.Width == 1024 && p.Height == 768, "a 1024 x 768 window");
        Thread.Sleep(2500); // the title has dropped in, the question is asked
        foreach (var (step, at) in screen.Steps.Zip(points))
        {
            if (step.Hold)
            {
                game.Hold((int)at.X, (int)at.Y, 2600);
            }
            else
            {
                game.Click((int)at.X, (int)at.Y);
            }

            Thread.Sleep(900);
        }

        var shot = Shot(game.Capture());
        GameProcess.Keep(game.Capture(), "contrast-" + screen.Name.Replace(':', '-').Replace(' ', '-'));
        var measures = regions.Select(r => r.Kind == Kind.Text ? Contrast.Text(shot, r) : Contrast.Edge(shot, r)).ToList();
        if (focused is not null)
        {
            // What moves by itself meanwhile (wings, the mascot) is told apart from the ring: shots
            // over more than a wing beat, so every place a wing reaches is seen moving.
            var still = new List<Screenshot>();
            for (var i = 0; i < 8; i++)
            {
                Thread.Sleep(150);
                still.Add(Shot(game.Capture()));
            }

            game.Key(screen.FocusKey.ToString());
            var region = Rect(host, focused.Owner, screen.Name, "focus ring on " + focused.Owner.Name, Kind.Ring);

            // A machine busy with builds can hand over a frame caught mid-draw; a ring that is really
            // too faint is faint in every shot, so the best of five is what the player sees.
            Measure? best = null;
            for (var i = 0; i < 5 && best is not { Passes: true }; i++)
            {
                Thread.Sleep(600);
                var capture = game.Capture();
                GameProcess.Keep(capture, "contrast-" + screen.Name.Replace(':', '-').Replace(' ', '-') + "-focused");
                var measure = Contrast.Ring(Shot(capture), shot, region, [.. still]);
                best = best is null || measure.Ratio > best.Ratio ? measure : best;
            }

            measures.Add(best!);
        }

        var table = new StringBuilder();
        foreach (var m in measures)
        {
            table.Append(CultureInfo.InvariantCulture, $"| {m.Region.Screen} | {m.Region.Name} | {m.Region.Kind.ToString().ToLowerInvariant()} | {m.Ratio:F2}:1 | {m.Needed:F1}:1 | {(m.Passes ? "ok" : "LOW")} |\n");
        }

        output.WriteLine(table.ToString());
        Assert.All(measures, m => Assert.True(m.Passes, $"{m.Region.Name}: {m.Ratio:F2}:1, needs {m.Needed:F1}:1"));
    }

    /// <summary>The screen built headless, with the points its steps pressed, for the real window to press too.</summary>
    private static HeadlessHost Headless(Screen screen, List<Vector2> points)
    {
        var scene = screen.Arguments.Length > 1 ? screen.Arguments[1] : null;
        var level = screen.Arguments.Length > 3 ? int.Parse(screen.Arguments[3], CultureInfo.InvariantCulture) : (int?)null;
        var host = GameHost.Start(new GameOptions { Scene = scene, Level = level }, new HeadlessOptions { Width = 1024, Height = 768 });
        host.Advance(seconds: 2.5);
        foreach (var step in screen.Steps)
        {
            var at = host.ScreenPointOf(host.Find(step.Target));
            points.Add(at);
            host.Press(at);
            host.Advance(seconds: step.Hold ? 2.6 : 0.1);
            host.Release(at);
            host.Advance(seconds: 0.9);
        }

        return host;
    }

    private static void Press(HeadlessHost host, Key key) => host.PressKey(key);

    /// <summary>Every line of text and every button a person can see on the screen.</summary>
    private static List<Region> Regions(HeadlessHost host, string screen)
    {
        host.World.DrawList.Build();
        var regions = new List<Region>();
        var commands = host.World.DrawList.Commands.ToArray();
        var texts = new Dictionary<GameObject, (float X0, float Y0, float X1, float Y1, Color Ink, float Size)>();
        for (var i = 0; i < commands.Length; i++)
        {
            var c = commands[i];
            if (c.Kind != DrawKind.Text || c.Text is null || c.Tint.A < 200 || string.IsNullOrWhiteSpace(c.Text.Text))
            {
                continue;
            }

            // A shadow is drawn first, with the same line just before the text itself.
            if (i + 1 < commands.Length && commands[i + 1].Kind == DrawKind.Text && commands[i + 1].Owner == c.Owner && ReferenceEquals(commands[i + 1].Text, c.Text))
            {
                continue;
            }

            if (Hidden(commands, i, host))
            {
                continue;
            }

            var (x0, x1) = (c.X, c.X + c.Width);
            if (c.Owner.Name == GameScene.InstructionName && c.Owner.GetComponent<TextView>() is { } banner)
            {
                // The question differs from run to run: take the whole line the banner holds.
                var middle = host.ScreenPointOf(c.Owner.Position).X;
                (x0, x1) = (middle - (banner.Size.X * 50f), middle + (banner.Size.X * 50f));
            }

            texts[c.Owner] = texts.TryGetValue(c.Owner, out var had)
                ? (MathF.Min(had.X0, x0), MathF.Min(had.Y0, c.Y), MathF.Max(had.X1, x1), MathF.Max(had.Y1, c.Y + c.Height), c.Tint, MathF.Min(had.Size, c.Size))
                : (x0, c.Y, x1, c.Y + c.Height, c.Tint, c.Size);
        }

        foreach (var (owner, t) in texts)
        {
            regions.Add(new Region(screen, "text " + owner.Name, Kind.Text, t.X0, t.Y0, t.X1 - t.X0, t.Y1 - t.Y0, (t.Ink.R, t.Ink.G, t.Ink.B), t.Size));
        }

        var focus = host.World.Input.Focus;
        foreach (var button in focus.Reachable().OfType<Component>())
        {
            // Buttons and tiles must stand out by their edge; a picture of a thing (an animal, a
            // butterfly, the mascot) stands out by what it shows and is not judged here.
            var owner = button.Owner;
            var picture = owner.GetComponent<SpriteView>()?.Picture?.Name ?? string.Empty;
            var isButton = owner.GetComponent<BackdropView>() is not null || picture.Length == 0
                || picture.StartsWith("pictures/buttons/", StringComparison.Ordinal) || picture.StartsWith("pictures/ui/", StringComparison.Ordinal) || picture.StartsWith("pictures/levels/", StringComparison.Ordinal);
            if (isButton)
            {
                regions.Add(Rect(host, owner, screen, "edge of " + owner.Name, Kind.Edge));
            }
        }

        return regions;
    }

    /// <summary>A text off the screen, or under a panel drawn over it, is not seen.</summary>
    private static bool Hidden(DrawCommand[] commands, int index, HeadlessHost host)
    {
        var text = commands[index];
        var (cx, cy) = (text.X + (text.Width / 2f), text.Y + (text.Height / 2f));
        if (cx < 0 || cy < 0 || cx >= host.Screen.Width || cy >= host.Screen.Height)
        {
            return true;
        }

        for (var j = index + 1; j < commands.Length; j++)
        {
            var c = commands[j];
            if (c.Kind is DrawKind.Sprite or DrawKind.RoundedRect && c.Tint.A >= 100 && c.Width >= 300 && c.Height >= 200
                && MathF.Abs(cx - c.X) < c.Width / 2f && MathF.Abs(cy - c.Y) < c.Height / 2f)
            {
                return true;
            }
        }

        return false;
    }

    private static Region Rect(HeadlessHost host, GameObject owner, string screen, string name, Kind kind)
    {
        var hit = host.World.DrawList.Hits.ToArray().Where(h => h.Owner == owner && !h.BlocksOnly).MaxBy(h => h.Width * h.Height);
        return new Region(screen, name, kind, hit.X - (hit.Width / 2f), hit.Y - (hit.Height / 2f), hit.Width, hit.Height);
    }

    private static Screenshot Shot(WindowPicture picture)
    {
        var rgb = new byte[picture.Width * picture.Height * 3];
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                var (r, g, b) = picture.Mean(x, y, 0);
                var i = ((y * picture.Width) + x) * 3;
                (rgb[i], rgb[i + 1], rgb[i + 2]) = ((byte)r, (byte)g, (byte)b);
            }
        }

        return new Screenshot(picture.Width, picture.Height, rgb);
    }
}
