using Game.App;
using Game.Parents;
using Game.Tests.Support;
using Platform;
using Platform.Headless;
using Platform.Widgets;

namespace Game.Tests.Scenes;

/// <summary>What every screen must be for small hands and young eyes: big targets, text that fits.</summary>
public sealed class LayoutTests
{
    private const float SmallestTarget = 96f;

    public static TheoryData<string> Screens => new()
    {
        "menu", "settings", "credits", "gate", "rate", "quick-menu", "quick-info", "promo",
        "levels", "game-1", "game-2", "game-3", "game-4", "game-5", "game-6",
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
            if (!hit.BlocksOnly && hit.Owner.ActiveInHierarchy && (hit.Width < SmallestTarget - 0.5f || hit.Height < SmallestTarget - 0.5f))
            {
                small.Add($"{hit.Owner.Name} {hit.Width:0}x{hit.Height:0}");
            }
        }

        var spilling = new List<string>();
        foreach (var text in Shown<TextView>(host.World))
        {
            var font = text.Font ?? host.World.Resources.DefaultFont!;
            var height = text.Lines.Count * font.LineHeight(text.FittedSize);
            if (text.MeasuredWidth > (text.Size.X * 100f) + 0.5f || height > (text.Size.Y * 100f) + 0.5f)
            {
                spilling.Add($"{text.Owner.Name} \"{text.Text}\": {text.MeasuredWidth:0}x{height:0} in {text.Size.X * 100:0}x{text.Size.Y * 100:0}");
            }
        }

        Assert.Empty(small);
        Assert.Empty(spilling);
    }

    private static HeadlessHost Open(string screen)
    {
        var level = screen.StartsWith("game-", StringComparison.Ordinal) ? int.Parse(screen[5..], System.Globalization.CultureInfo.InvariantCulture) : (int?)null;
        var scene = level is not null ? SceneNames.Game : screen == "levels" ? SceneNames.LevelScreen : SceneNames.MainMenu;
        var host = GameHost.Start(new GameOptions { Scene = scene, Level = level });
        host.Advance(3);
        var settings = host.World.FindFirst<SettingController>();
        var quick = host.World.FindFirst<SettingScript>();
        switch (screen)
        {
            case "settings":
                settings!.BtnTapped("settingOpen");
                break;
            case "credits":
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
        }

        host.Advance(seconds: 1.5);
        host.World.DrawList.Build();
        return host;
    }

    private static IEnumerable<T> Shown<T>(World world)
        where T : Component
    {
        static IEnumerable<GameObject> Walk(GameObject obj) => obj.ActiveInHierarchy ? obj.Children.SelectMany(Walk).Prepend(obj) : [];
        return world.Roots.SelectMany(Walk).SelectMany(o => o.Components.OfType<T>()).Where(c => c.IsActiveAndEnabled);
    }
}
