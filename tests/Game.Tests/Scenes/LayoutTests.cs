/*
 * Opens screens on a headless host and checks the size of tap targets, the fit of texts and the
 * place of the level captions. Open turns a screen's short name into a scene plus the calls that
 * bring up its panel, lets it settle and builds the draw list, from which the tests read hit
 * areas. Texts are found by walking the live object tree through Shown. Misfits are gathered into
 * lists first, so a failure names all of them.
 */
using Game.App;
using Game.Parents;
using Game.Scenes;
using Game.Tests.Support;
using Platform;
using Platform.Headless;
using Platform.Widgets;

namespace Game.Tests.Scenes;

/// <summary>What every screen must be for small hands and young eyes: big targets, text that fits.</summary>
[Collection(ClassWideState.Name)]
public sealed class LayoutTests
{
    private const float SmallestTarget = 96f;

    /// <summary>
    /// Each name is interpreted by Open. One that it has no case for, and that is neither "levels"
    /// nor "game-n", shows the plain menu, so a misspelt name would pass while measuring the wrong
    /// screen.
    /// </summary>
    public static TheoryData<string> Screens => new()
    {
        "menu", "settings", "credits", "gate", "rate", "quick-menu", "quick-info", "promo",
        "levels", "game-1", "game-2", "game-3", "game-4", "game-5", "game-6", "progress", "sound",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_tap_target_is_at_least_96_layout_pixels_and_every_text_fits_its_box(string screen)
    {
        using var host = Open(screen);

        // At 1024 × 768 one layout pixel is one screen pixel.
        var small = new List<string>();
        foreach (var hit in host.World.DrawList.Hits)
        {
            // Either side being short is enough to fail; areas that only block taps are not
            // targets.
            if (!hit.BlocksOnly && hit.Owner.ActiveInHierarchy && (hit.Width < SmallestTarget - 0.5f || hit.Height < SmallestTarget - 0.5f))
            {
                small.Add($"{hit.Owner.Name} {hit.Width:0}x{hit.Height:0}");
            }
        }

        var spilling = new List<string>();
        foreach (var text in Shown<TextView>(host.World))
        {
            var font = text.Font ?? host.World.Resources.DefaultFont!;
            // Uses the size the text was fitted to, not the one asked for. The box's Size is in
            // units of 100 layout pixels, so a Size.Y of 0.8 holds 80, enough for two lines of 40.
            var height = text.Lines.Count * font.LineHeight(text.FittedSize);
            if (text.MeasuredWidth > (text.Size.X * 100f) + 0.5f || height > (text.Size.Y * 100f) + 0.5f)
            {
                spilling.Add($"{text.Owner.Name} \"{text.Text}\": {text.MeasuredWidth:0}x{height:0} in {text.Size.X * 100:0}x{text.Size.Y * 100:0}");
            }
        }

        Assert.Empty(small);
        Assert.Empty(spilling);
    }

    // Positions stretch with the screen but pictures keep their shape; a caption placed on its own
    // once drifted far below its tile on a tall screen.
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1024, 1366)]
    [InlineData(1920, 1080)]
    [InlineData(320, 240)]
    public void Each_level_caption_sits_just_under_its_tile_on_any_screen_shape(int width, int height)
    {
        using var host = GameHost.Start(new GameOptions { Scene = SceneNames.LevelScreen }, new HeadlessOptions { Width = width, Height = height });
        host.Advance(3);

        foreach (var (level, _, _, _, _) in LevelScreenScene.Levels)
        {
            var tile = host.World.Find(LevelScreenScene.ButtonName(level))!;
            var caption = host.World.Find($"Level{level}Caption")!;
            // Single also fails the test when a tile has no hit area or more than one.
            var hit = host.World.DrawList.Hits.ToArray().Single(h => h.Owner == tile);
            var tileAt = host.ScreenPointOf(tile);
            var captionAt = host.ScreenPointOf(caption);

            // Screen y grows downwards: the caption's middle is a little below the tile's bottom edge.
            var gap = captionAt.Y - (tileAt.Y + (hit.Height / 2f));
            Assert.InRange(captionAt.X - tileAt.X, -1f, 1f);
            // Scales with the tile: one 200 high allows a gap of 0 to 50, and a negative gap means
            // the caption's middle lies on the tile.
            Assert.InRange(gap, 0f, hit.Height * 0.25f);
        }
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost Open(string screen)
    {
        // "game-3" gives level 3; every other name gives null, which also decides the scene below.
        var level = screen.StartsWith("game-", StringComparison.Ordinal) ? int.Parse(screen[5..], System.Globalization.CultureInfo.InvariantCulture) : (int?)null;
        var scene = level is not null ? SceneNames.Game : screen == "levels" ? SceneNames.LevelScreen : SceneNames.MainMenu;
        var host = GameHost.Start(new GameOptions { Scene = scene, Level = level });
        host.Advance(3);
        if (scene == SceneNames.MainMenu)
        {
            host.World.FindFirst<ParentsPanels>()!.Build();
            host.Advance();
        }

        // Either lookup may find nothing outside the main menu, so the null-forgiving marks appear
        // only in cases for names that open the menu.
        var settings = host.World.FindFirst<SettingController>();
        var quick = host.World.FindFirst<SettingScript>();
        switch (screen)
        {
            case "settings":
                settings!.BtnTapped("settingOpen");
                break;
            case "credits":
                // Credits and the gate are reached through the open settings, so this tap has to
                // come first.
                settings!.BtnTapped("settingOpen");
                settings.BtnTapped("credits");
                break;
            case "gate":
                settings!.BtnTapped("settingOpen");
                settings.BtnTapped("privacy");
                break;
            case "rate":
                host.World.Bus.publish(null, GameMessages.RateUsPopup, 0);
                break;
            case "quick-menu":
                quick!.dropDownSettings();
                break;
            case "quick-info":
                quick!.dropDownInfo();
                break;
            case "promo":
                host.World.FindFirst<CanvasCrossPromo>()!.startShowing();
                break;
            case "progress":
                Game.Tests.Progress.ProgressPageTests.Open(host, GrownUpsArea.ProgressButtonName);
                break;
            case "sound":
                Game.Tests.Progress.ProgressPageTests.Open(host, GrownUpsArea.SoundButtonName);
                break;
        }

        // Gives what was just opened time to move into place; the list is then rebuilt so that hit
        // areas match the final positions.
        host.Advance(seconds: 1.5);
        host.World.DrawList.Build();
        return host;
    }

    private static IEnumerable<T> Shown<T>(World world)
        where T : Component
    {
        // An inactive object ends the walk for its whole subtree, so texts in closed panels are
        // not measured.
        static IEnumerable<GameObject> Walk(GameObject obj) => obj.ActiveInHierarchy ? obj.Children.SelectMany(Walk).Prepend(obj) : [];
        return world.Roots.SelectMany(Walk).SelectMany(o => o.Components.OfType<T>()).Where(c => c.IsActiveAndEnabled);
    }
}
