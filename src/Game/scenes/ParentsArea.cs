using System.Numerics;
using Game.App;
using Game.Parents;
using Platform;
using Platform.Audio;
using Platform.Input;
using Platform.Rendering;
using Platform.Widgets;

namespace Game.Scenes;

/// <summary>
/// The parents' area of the main menu: the press-and-hold entrance, the settings and credits
/// pages, the rate-us popup, the parent gate with its keypad, the cross-promotion panel, the
/// drop-down menu and the player file. Each panel has its builder beside this file; the names
/// here are how the rest of the game and the tests find their objects. Layout is on the
/// 1024 × 768 page.
/// </summary>
public static class ParentsArea
{
    public const string EntranceName = "ParentsButton";
    public const string PanelsName = "ParentsPanels";
    public const string LinkNoticeName = "LinkNoticePanel";
    public const string LinkNoticeTextName = "LinkNoticeText";
    public const string SettingsPageName = "SettingsPage";
    public const string CreditsPageName = "CreditsPage";
    public const string SettingsMusicTextName = "SettingsMusicText";
    public const string VersionTextName = "VersionText";
    public const string RateUsButtonName = "RateUsButton";
    public const string DropDownOpenerName = "QuickMenuButton";
    public const string CrossPromoButtonName = "MoreAppsButton";
    public const string CrossPromoCanvasName = "CrossPromoCanvas";
    public const string RatePanelName = "RateUsPanel";
    public const string RateButtonName = "RateButton";
    public const string GatePanelName = "ParentGatePanel";
    public const string GateInputName = "YearInput";
    public const string GateOkName = "GateKeyOk";
    public const string GateEraseName = "GateKeyErase";
    public const string GateCloseName = "GateClose";

    /// <summary>The outbound buttons of the settings page: name passed to the panel, label, colour, place.</summary>
    public static readonly IReadOnlyList<(string Name, string Label, Color Color, float X, float Y)> SettingsLinks =
    [
        ("moreApps", "Our website", new Color(0, 121, 107), 555, 215),
        ("privacy", "Privacy policy", new Color(66, 133, 244), 815, 215),
        ("contactus", "Write to us", new Color(196, 90, 0), 555, 335),
        ("likeus", "Follow us", new Color(236, 64, 122), 815, 335),
        ("moregames", "Our apps in the store", new Color(46, 125, 50), 555, 455),
        ("rateme", "This app in the store", new Color(126, 87, 194), 815, 455),
    ];

    /// <summary>The drop-down menu's link buttons: name passed to the menu, label, colour.</summary>
    public static readonly IReadOnlyList<(string Name, string Label, Color Color)> DropDownLinks =
    [
        ("link", "Website", new Color(0, 121, 107)),
        ("privacy", "Privacy", new Color(66, 133, 244)),
        ("contactus", "Write to us", new Color(196, 90, 0)),
        ("likeus", "Follow us", new Color(236, 64, 122)),
        ("moregames", "Our apps", new Color(46, 125, 50)),
    ];

    public static string SettingsButtonName(string btnName) => $"Settings_{btnName}";

    public static string DropDownButtonName(string btnName) => $"QuickMenu_{btnName}";

    public static string StarName(int index) => $"Star{index}";

    public static string GateKeyName(int digit) => $"GateKey{digit}";

    public static string PromoIconName(int k) => $"PromoIcon{k}";

    public const string PromoDownloadName = "PromoDownload";
    public const string PromoCloseName = "PromoClose";

    /// <summary>
    /// What the main menu carries from the start: the entrance, the player file, and the
    /// cross-promotion panel's component, which checks for a newer catalogue at every start. The
    /// panels themselves are built when the entrance is first held.
    /// </summary>
    public static IReadOnlyList<GameObject> Build(GameAssets assets, GameOptions? options)
    {
        var settings = ParentsSettings.From(options);
        var promo = new CanvasCrossPromo(settings);
        var panels = new ParentsPanels(assets, settings, promo);
        var holder = new KeySettings();
        return
        [
            Entrance(assets, panels.OpenSettings),
            new GameObject(PanelsName) { Components = [panels] },
            new GameObject("CrossPromo") { Components = [promo] },
            new GameObject(nameof(KeySettings)) { Components = [holder, new PlayerProgress(options?.Level is null) { holder = holder }] },
        ];
    }

    private static GameObject Entrance(GameAssets assets, Action open) => new(EntranceName, Layout.Px(914, 84))
    {
        Components = [new SpriteView(assets.Picture("pictures/buttons/parents"), Layout.Size(120)) { SortingOrder = Layers.Interface }, new HoldButton(open)],
        Children =
        [
            Make.Label("ParentsHint", assets.ButtonFont, "Hold for parents", Layout.Offset(0, 80), Layout.Size(190, 34), 24, new Color(60, 30, 90), Layers.Interface)
                .With<TextView>(t => t.Shadow = new Color(255, 255, 255, 210)),
        ],
    };
}
