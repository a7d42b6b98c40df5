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
/// drop-down menu and the player file. Layout is on the 1024 × 768 page.
/// </summary>
public static class ParentsArea
{
    public const string EntranceName = "ParentsButton";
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

    private const int SettingsLayer = Layers.Panels;
    private const int CreditsLayer = Layers.Panels + 10;
    private const int PromoLayer = Layers.Panels + 20;
    private const int DropDownLayer = Layers.Panels + 30;
    private const int RateLayer = Layers.Panels + 50;
    private const int GateLayer = Layers.Gate;

    // Out of view on any screen until the drop-down menu raises its panels to five screen heights.
    private const float ParkedHeight = 100_000f;

    private static readonly Color Ink = new(80, 50, 120);
    private static readonly Color Heading = new(100, 60, 160);
    private static readonly Color Dim = new(30, 20, 60, 150);
    private static readonly Color LabelShadow = new(0, 0, 0, 70);

    /// <summary>The outbound buttons of the settings page: name passed to the panel, label, colour, place.</summary>
    public static readonly IReadOnlyList<(string Name, string Label, Color Color, float X, float Y)> SettingsLinks =
    [
        ("moreApps", "Our website", new Color(38, 166, 154), 555, 215),
        ("privacy", "Privacy policy", new Color(66, 133, 244), 815, 215),
        ("contactus", "Write to us", new Color(255, 140, 0), 555, 335),
        ("likeus", "Follow us", new Color(236, 64, 122), 815, 335),
        ("moregames", "Our apps in the store", new Color(67, 160, 71), 555, 455),
        ("rateme", "This app in the store", new Color(126, 87, 194), 815, 455),
    ];

    /// <summary>The drop-down menu's link buttons: name passed to the menu, label, colour.</summary>
    public static readonly IReadOnlyList<(string Name, string Label, Color Color)> DropDownLinks =
    [
        ("link", "Website", new Color(38, 166, 154)),
        ("privacy", "Privacy", new Color(66, 133, 244)),
        ("contactus", "Write to us", new Color(255, 140, 0)),
        ("likeus", "Follow us", new Color(236, 64, 122)),
        ("moregames", "Our apps", new Color(67, 160, 71)),
    ];

    public static string SettingsButtonName(string btnName) => $"Settings_{btnName}";

    public static string DropDownButtonName(string btnName) => $"QuickMenu_{btnName}";

    public static string StarName(int index) => $"Star{index}";

    public static string GateKeyName(int digit) => $"GateKey{digit}";

    public static string PromoIconName(int k) => $"PromoIcon{k}";

    public const string PromoDownloadName = "PromoDownload";
    public const string PromoCloseName = "PromoClose";

    public static IReadOnlyList<GameObject> Build(GameAssets assets, GameOptions? options)
    {
        var settings = ParentsSettings.From(options);

        var gate = BuildGate(assets, settings);
        var settingsPage = BuildSettingsPage(assets, settings, out var controller, out var creditsPage, out var btnReady, out var dropDownOpener);
        var crossPromo = BuildCrossPromo(assets, settings, btnReady, out var promo);
        var dropDown = BuildDropDown(assets, settings, out var menu);
        var rate = BuildRatePopup(assets, out var ratePopup);
        dropDownOpener.Run = () =>
        {
            controller.BtnTapped("closeSettings");
            menu.dropDownSettings();
        };

        var holder = new KeySettings();
        return
        [
            Entrance(assets, () => controller.BtnTapped("settingOpen")),
            new GameObject("Settings") { Components = [controller], Children = [settingsPage, creditsPage] },
            crossPromo,
            dropDown,
            rate,
            gate.Owner,
            new GameObject(nameof(KeySettings)) { Components = [holder, new PlayerProgress(options?.Level is null) { holder = holder }] },
            new GameObject(nameof(ParentsEscape))
            {
                Components = [new ParentsEscape { gate = gate.Lock, ratePopup = ratePopup, crossPromo = promo, dropDown = menu, settings = controller }],
            },
        ];
    }

    private static GameObject Entrance(GameAssets assets, Action open) => new(EntranceName, Layout.Px(914, 84))
    {
        Components = [new SpriteView(assets.Picture("pictures/buttons/parents"), Layout.Size(120)) { SortingOrder = Layers.Interface }, new HoldButton(open)],
        Children =
        [
            Make.Label("ParentsHint", assets.ButtonFont, "Hold for parents", Layout.Offset(0, 80), Layout.Size(190, 34), 24, Color.White, Layers.Interface)
                .With<TextView>(t => t.Shadow = new Color(60, 30, 90, 170)),
        ],
    };

    private static GameObject BuildSettingsPage(
        GameAssets assets,
        ParentsSettings settings,
        out SettingController controller,
        out GameObject creditsPage,
        out GameObject btnReady,
        out DeferredAction dropDownOpener)
    {
        var musicIcon = new SpriteView(assets.Picture("pictures/buttons/music-on"), Layout.Size(120)) { SortingOrder = SettingsLayer + 2 };
        var musicText = Make.Label(SettingsMusicTextName, assets.TitleFont, "On", Layout.Px(285, 242), Layout.Size(150, 46), 34, new Color(0, 150, 136), SettingsLayer + 2, align: TextAlign.Left);
        var version = new TextView(assets.BodyFont, string.Empty, 26, Layout.Size(160, 36)) { Color = Ink, SortingOrder = SettingsLayer + 2, Align = TextAlign.Left };
        SettingController? self = null;
        void Tap(string name) => self!.BtnTapped(name);

        var rateUs = new MessageButton(GameMessages.RateUsPopup);
        dropDownOpener = new DeferredAction();
        var opener = dropDownOpener;
        btnReady = Pill(CrossPromoButtonName, "More apps to try", Layout.Px(555, 602), Layout.Size(240, 110), new Color(255, 170, 0), () => { }, SettingsLayer + 2, assets);
        var page = Page(SettingsPageName, SettingsLayer, Backdrop("SettingsShade", SettingsLayer),
            [
                Card("SettingsCard", assets, Layout.Px(512, 392), Layout.Size(960, 720), SettingsLayer + 1),
                Title(assets, "SettingsTitle", "For grown-ups", SettingsLayer + 2),
                Make.Button(SettingsButtonName("closeSettings"), assets.Picture("pictures/buttons/close"), Layout.Px(920, 100), Layout.Size(104), () => Tap("closeSettings"), SettingsLayer + 2),
                new GameObject(SettingsButtonName("music"), Layout.Px(150, 218)) { Components = [musicIcon, new ButtonView(() => Tap("music"))] },
                Make.Label("SettingsMusicCaption", assets.TitleFont, "Music", Layout.Px(285, 196), Layout.Size(150, 44), 32, Ink, SettingsLayer + 2, align: TextAlign.Left),
                musicText,
                Make.Button(RateUsButtonName, assets.Picture("pictures/buttons/rate"), Layout.Px(150, 358), Layout.Size(120), rateUs.Publish, SettingsLayer + 2, rateUs),
                Make.Label("RateUsCaption", assets.TitleFont, "Rate us", Layout.Px(290, 358), Layout.Size(170, 50), 32, Ink, SettingsLayer + 2, align: TextAlign.Left),
                Pill(SettingsButtonName("credits"), "Credits", Layout.Px(215, 492), Layout.Size(250, 96), new Color(171, 71, 188), () => Tap("credits"), SettingsLayer + 2, assets),
                Make.Label("VersionCaption", assets.BodyFont, "Version", Layout.Px(160, 630), Layout.Size(140, 36), 26, Ink, SettingsLayer + 2, align: TextAlign.Right),
                new GameObject(VersionTextName, Layout.Px(320, 630)) { Components = [version] },
                .. SettingsLinks.Select(l => Pill(SettingsButtonName(l.Name), l.Label, Layout.Px(l.X, l.Y), Layout.Size(240, 96), l.Color, () => Tap(l.Name), SettingsLayer + 2, assets)),
                btnReady,
                new GameObject(DropDownOpenerName, Layout.Px(815, 590))
                {
                    Components = [new SpriteView(assets.Picture("pictures/buttons/settings"), Layout.Size(104)) { SortingOrder = SettingsLayer + 2 }, new HoldButton(() => opener.Run())],
                },
                Make.Label("QuickMenuHint", assets.ButtonFont, "Hold for the quick menu", Layout.Px(815, 672), Layout.Size(270, 34), 24, Ink, SettingsLayer + 2),
            ]);

        CreditController? credits = null;
        creditsPage = BuildCreditsPage(assets, () => credits!);
        controller = new SettingController(settings)
        {
            settingObj = page,
            creditObj = creditsPage,
            musicText = musicText,
            vertext = version,
            musicIcon = musicIcon,
            musicOnPicture = assets.Picture("pictures/buttons/music-on"),
            musicOffPicture = assets.Picture("pictures/buttons/music-off"),
        };
        self = controller;
        credits = creditsPage.AddComponent(new CreditController { settingController = controller });
        return page;
    }

    private static GameObject BuildCreditsPage(GameAssets assets, Func<CreditController> credits)
    {
        var (left, right) = SplitCredits(assets.World.Resources.Text("credits") ?? string.Empty);
        return Page(CreditsPageName, CreditsLayer, Backdrop("CreditsShade", CreditsLayer),
            [
                Card("CreditsCard", assets, Layout.Px(512, 392), Layout.Size(960, 720), CreditsLayer + 1),
                Title(assets, "CreditsTitle", "Credits", CreditsLayer + 2),
                Make.Button("CreditsBack", assets.Picture("pictures/buttons/back"), Layout.Px(104, 100), Layout.Size(104), () => credits().creditEvent(1), CreditsLayer + 2),
                Make.Label("CreditsLeft", assets.BodyFont, left, Layout.Px(288, 400), Layout.Size(420, 470), 24, Ink, CreditsLayer + 2, wrap: true, align: TextAlign.Left),
                Make.Label("CreditsRight", assets.BodyFont, right, Layout.Px(736, 400), Layout.Size(420, 470), 24, Ink, CreditsLayer + 2, wrap: true, align: TextAlign.Left),
                Pill("CreditsWebsite", "Visit our website", Layout.Px(512, 686), Layout.Size(340, 96), new Color(38, 166, 154), () => credits().creditEvent(2), CreditsLayer + 2, assets),
            ]);
    }

    /// <summary>Two columns of the credits, cut at the blank line nearest the middle.</summary>
    private static (string Left, string Right) SplitCredits(string text)
    {
        var paragraphs = text.Replace("\r", string.Empty, StringComparison.Ordinal).Trim().Split("\n\n");
        var total = paragraphs.Sum(p => p.Split('\n').Length + 1);
        var taken = 0;
        var cut = paragraphs.Length;
        for (var i = 0; i < paragraphs.Length; i++)
        {
            taken += paragraphs[i].Split('\n').Length + 1;
            if (taken >= total / 2)
            {
                cut = i + 1;
                break;
            }
        }

        static string Join(IEnumerable<string> parts) => string.Join("\n\n", parts.Select(p => string.Join('\n', p.Split('\n').Select(l => l.Trim()))));
        return (Join(paragraphs.Take(cut)), Join(paragraphs.Skip(cut)));
    }

    private static (GameObject Owner, ParentLock Lock) BuildGate(GameAssets assets, ParentsSettings settings)
    {
        var input = new TextInputView
        {
            Font = assets.TitleFont,
            FontSize = 60,
            Color = Ink,
            DigitsOnly = true,
            MaxLength = 4,
            Size = Layout.Size(300, 96),
            SortingOrder = GateLayer + 3,
        };
        var keypad = new GateKeypad { input = input };
        ParentLock? self = null;
        var keys = new List<GameObject>();
        for (var digit = 0; digit <= 9; digit++)
        {
            var (column, row) = digit == 0 ? (1, 3) : ((digit - 1) % 3, (digit - 1) / 3);
            var c = (char)('0' + digit);
            keys.Add(Key(assets, GateKeyName(digit), c.ToString(), 404 + (column * 108), 318 + (row * 106), () => keypad.Type(c)));
        }

        keys.Add(Key(assets, GateEraseName, "Erase", 404, 636, keypad.Erase));
        keys.Add(Make.Button(GateOkName, assets.Picture("pictures/buttons/ok"), Layout.Px(620, 636), Layout.Size(100), () => self!.checkYearBirth(), GateLayer + 2));

        var panel = Page(
            GatePanelName,
            GateLayer,

            // Wider than the screen, so the shake of a wrong year never shows its edge.
            Make.Shape("GateShade", Layout.Px(512, 384), Layout.Size(1600, 1100), Dim, 0f, GateLayer, blocksTouches: true).With<ShapeView>(s => s.Stretch = true),
            [
                Card("GateCard", assets, Layout.Px(512, 386), Layout.Size(640, 700), GateLayer + 1),
                Make.Label("GateTitle", assets.TitleFont, "Grown-ups only", Layout.Px(512, 94), Layout.Size(420, 60), 46, Heading, GateLayer + 2),
                Make.Label("GatePrompt", assets.BodyFont, "Type the year you were born", Layout.Px(512, 148), Layout.Size(520, 40), 28, Ink, GateLayer + 2),
                Make.Shape("YearField", Layout.Px(512, 216), Layout.Size(300, 96), Color.White, 0.2f, GateLayer + 2),
                new GameObject(GateInputName, Layout.Px(512, 216)) { Components = [input] },
                Make.Button(GateCloseName, assets.Picture("pictures/buttons/close"), Layout.Px(786, 94), Layout.Size(96), () => self!.closeTapped(), GateLayer + 2),
                .. keys,
            ],
            keypad);
        self = new ParentLock(settings) { popUpPanel = panel, textInput = input };
        var owner = new GameObject("ParentGate")
        {
            Components = [new AudioSource(assets.Clip("audio/fx/gate-close")), self],
            Children = [panel],
        };
        return (owner, self);
    }

    private static GameObject Key(GameAssets assets, string name, string label, float x, float y, Action onTap) =>
        new(name, Layout.Px(x, y))
        {
            Components = [new SpriteView(assets.Picture("pictures/ui/key"), Layout.Size(100)) { SortingOrder = GateLayer + 2, Fallback = Color.White }, new ButtonView(onTap)],
            Children = [Make.Label(name + "Label", assets.TitleFont, label, Vector3.Zero, Layout.Size(80, 60), label.Length == 1 ? 50 : 26, Ink, GateLayer + 3)],
        };

    private static GameObject BuildRatePopup(GameAssets assets, out RatePopup popup)
    {
        var empty = assets.Picture("pictures/ui/star-empty");
        var filled = assets.Picture("pictures/ui/star-filled");
        RatePopup? self = null;
        var stars = new List<SpriteView>();
        var starObjects = new List<GameObject>();
        for (var k = 0; k < 5; k++)
        {
            var index = k;

            // One star shows lit from the start, since the rate button counts an untouched popup as one star.
            var sprite = new SpriteView(k == 0 ? filled : empty, Layout.Size(112)) { SortingOrder = RateLayer + 2 };
            stars.Add(sprite);
            starObjects.Add(new GameObject(StarName(k), Layout.Px(512 + ((k - 2) * 124), 368)) { Components = [sprite, new ButtonView(() => self!.goRateStar(index))] });
        }

        var panel = Page(RatePanelName, RateLayer, Backdrop("RateShade", RateLayer),
            [
                Card("RateCard", assets, Layout.Px(512, 384), Layout.Size(800, 500), RateLayer + 1),
                Make.Label("RateTitle", assets.TitleFont, "Do you enjoy Number Garden?", Layout.Px(512, 206), Layout.Size(620, 60), 44, Heading, RateLayer + 2),
                Make.Label("RatePrompt", assets.BodyFont, "Tap the stars, then Rate", Layout.Px(512, 262), Layout.Size(560, 40), 28, Ink, RateLayer + 2),
                .. starObjects,
                Pill(RateButtonName, "Rate", Layout.Px(512, 520), Layout.Size(260, 100), new Color(67, 160, 71), () => self!.RateBtn(), RateLayer + 2, assets),
                Make.Button("RateClose", assets.Picture("pictures/buttons/close"), Layout.Px(866, 180), Layout.Size(96), () => self!.hideRatePopup(), RateLayer + 2),
            ]);
        popup = self = new RatePopup { RateUsPanel = panel, stars = stars, fillStar = filled, emptyStar = empty };
        return new GameObject(nameof(RatePopup)) { Components = [self], Children = [panel] };
    }

    private static GameObject BuildCrossPromo(GameAssets assets, ParentsSettings settings, GameObject btnReady, out CanvasCrossPromo promo)
    {
        CanvasCrossPromo? self = null;
        SpriteView Slot(Vector2 size, int order = 2) => new(null, size) { SortingOrder = PromoLayer + order };
        var background = Slot(Layout.Size(1024, 768), 1);
        var header = Slot(Layout.Size(1024, 120));
        var close = Slot(Layout.Size(100), 3);
        var headline = Slot(Layout.Size(560, 250));
        var download = Slot(Layout.Size(300, 110));
        var line = Slot(Layout.Size(1024, 56));
        var lineText = Slot(Layout.Size(420, 44), 3);
        var tiles = new List<SpriteView>();
        var icons = new List<SpriteView>();
        var names = new List<TextView>();
        var tileObjects = new List<GameObject>();
        for (var k = 0; k < 12; k++)
        {
            var slot = 9 + (2 * k);
            var tile = Slot(Layout.Size(150));
            var icon = Slot(Layout.Size(100), 3);
            var name = new TextView(assets.ButtonFont, string.Empty, 22, Layout.Size(144, 30)) { Color = Ink, SortingOrder = PromoLayer + 3 };
            tiles.Add(tile);
            icons.Add(icon);
            names.Add(name);
            tileObjects.Add(new GameObject($"PromoTile{k}", Layout.Px(97 + (166 * (k % 6)), k < 6 ? 510 : 672))
            {
                Components = [tile],
                Children =
                [
                    new GameObject(PromoIconName(k), Layout.Offset(0, -18)) { Components = [icon, new ButtonView(() => self!.pressBtnLink(slot))] },
                    new GameObject($"PromoName{k}", Layout.Offset(0, 55)) { Components = [name] },
                ],
            });
        }

        var canvas = Page(CrossPromoCanvasName, PromoLayer, Backdrop("PromoShade", PromoLayer),
            [
                new GameObject("PromoBackground", Layout.Px(512, 384)) { Components = [background] },
                new GameObject("PromoHeader", Layout.Px(512, 60)) { Components = [header] },
                new GameObject(PromoCloseName, Layout.Px(964, 60)) { Components = [close, new ButtonView(() => self!.OnDestroyClose())] },
                new GameObject("PromoHeadline", Layout.Px(330, 250)) { Components = [headline] },
                new GameObject(PromoDownloadName, Layout.Px(790, 250)) { Components = [download, new ButtonView(() => self!.pressBtnLink(4))] },
                new GameObject("PromoLine", Layout.Px(512, 405)) { Components = [line] },
                new GameObject("PromoLineText", Layout.Px(512, 405)) { Components = [lineText] },
                .. tileObjects,
            ]);
        promo = self = new CanvasCrossPromo(settings)
        {
            CrossPromoCanvas = canvas,
            btnReady = btnReady,
            Background = background,
            Header = header,
            closebtn = close,
            MainHeadline = headline,
            MainDownLoadBtn = download,
            WhiteLine = line,
            WhiteLineText = lineText,
            Iconbg = tiles,
            Icon = icons,
            IconName = names,
        };
        btnReady.GetRequiredComponent<ButtonView>().SetTapAction(self.startShowing);
        return new GameObject("CrossPromo") { Components = [self], Children = [canvas] };
    }

    private static GameObject BuildDropDown(GameAssets assets, ParentsSettings settings, out SettingScript menu)
    {
        SettingScript? self = null;
        void Tap(string name) => self!.BtnTapped(name);
        var musicIcon = new SpriteView(assets.Picture("pictures/buttons/music-on"), Layout.Size(100)) { SortingOrder = DropDownLayer + 2 };
        GameObject Icon(string name, string picture, float dx, Action onTap, string caption) =>
            new(name, Layout.Offset(dx, -72))
            {
                Components = [new SpriteView(assets.Picture(picture), Layout.Size(100)) { SortingOrder = DropDownLayer + 2 }, new ButtonView(onTap)],
                Children = [Make.Label(name + "Caption", assets.ButtonFont, caption, Layout.Offset(0, 66), Layout.Size(150, 32), 24, Ink, DropDownLayer + 2)],
            };

        var settingsBody = new GameObject("SettingBody")
        {
            Children =
            [
                Card("QuickMenuCard", assets, Vector3.Zero, Layout.Size(1000, 370), DropDownLayer + 1, "pictures/ui/board", new Color(250, 248, 238)),
                Make.Label("QuickMenuTitle", assets.TitleFont, "Quick menu", Layout.Offset(0, -156), Layout.Size(400, 44), 34, Heading, DropDownLayer + 2),
                new GameObject(DropDownButtonName("music"), Layout.Offset(-400, -72))
                {
                    Components = [musicIcon, new ButtonView(() => Tap("music"))],
                    Children = [Make.Label(ObjectNames.MusicText, assets.ButtonFont, "On", Layout.Offset(0, 66), Layout.Size(150, 32), 24, Ink, DropDownLayer + 2)],
                },
                Icon(DropDownButtonName("play"), "pictures/buttons/play", -200, () => self!.playBtn(), "Play"),
                Icon(DropDownButtonName("rateme"), "pictures/buttons/rate", 0, () => Tap("rateme"), "Rate in store"),
                Icon(DropDownButtonName("credits"), "pictures/icon", 200, () => Tap("credits"), "About"),
                Icon(DropDownButtonName("close"), "pictures/buttons/close", 400, () => Tap("close"), "Close"),
                .. DropDownLinks.Select((l, i) => Pill(DropDownButtonName(l.Name), l.Label, Layout.Offset(-380 + (190 * i), 100), Layout.Size(172, 96), l.Color, () => Tap(l.Name), DropDownLayer + 2, assets)),
            ],
        };
        var infoBody = new GameObject("InfoBody")
        {
            Children =
            [
                Card("InfoCard", assets, Vector3.Zero, Layout.Size(700, 440), DropDownLayer + 11),
                Make.Label(ObjectNames.InfoTitle, assets.TitleFont, string.Empty, Layout.Offset(0, -130), Layout.Size(560, 70), 54, Heading, DropDownLayer + 12),
                Make.Label("InfoText", assets.BodyFont, "Made with love for little counters everywhere.", Layout.Offset(0, -30), Layout.Size(560, 90), 30, Ink, DropDownLayer + 12, wrap: true),
                new GameObject(DropDownButtonName("closeInfo"), Layout.Offset(0, 120))
                {
                    Components = [new SpriteView(assets.Picture("pictures/buttons/back"), Layout.Size(104)) { SortingOrder = DropDownLayer + 12 }, new ButtonView(() => self!.closeDropDownInfo())],
                },
            ],
        };

        menu = self = new SettingScript(settings)
        {
            musicIcon = musicIcon,
            musicOnPicture = assets.Picture("pictures/buttons/music-on"),
            musicOffPicture = assets.Picture("pictures/buttons/music-off"),
        };
        return new GameObject("DropDown")
        {
            Components = [self, new ScreenPixelCanvas { Bodies = [(settingsBody, 190f), (infoBody, 0f)] }],
            Children =
            [
                new GameObject(ObjectNames.SettingBG, new Vector3(0f, ParkedHeight, 0f)) { Components = [new FocusLayer { Order = DropDownLayer }], Children = [settingsBody] },
                new GameObject(ObjectNames.InfoBG, new Vector3(0f, ParkedHeight, 0f)) { Components = [new FocusLayer { Order = DropDownLayer + 10 }], Children = [infoBody] },
            ],
        };
    }

    /// <summary>A panel: a shade over the whole screen, and its content, which keeps its shape on any screen.</summary>
    private static GameObject Page(string name, int layer, GameObject shade, IReadOnlyList<GameObject> content, params Component[] components) =>
        new(name)
        {
            Components = [new FocusLayer { Order = layer }, .. components],
            Children = [shade, new GameObject(name + "Body") { Components = [new KeepShape()], Children = content }],
        };

    private static GameObject Backdrop(string name, int layer) =>
        Make.Shape(name, Layout.Px(512, 384), Layout.Size(1024, 768), Dim, 0f, layer, blocksTouches: true).With<ShapeView>(s => s.Stretch = true);

    /// <summary>A panel card. The panel picture is see-through in places, so a solid card lies under it.</summary>
    private static GameObject Card(string name, GameAssets assets, Vector3 at, Vector2 size, int layer, string picture = "pictures/ui/panel", Color? under = null) =>
        new(name, at)
        {
            Components =
            [
                new ShapeView { Size = size * 0.96f, CornerRadius = MathF.Min(size.X, size.Y) * 0.08f, Color = under ?? new Color(240, 246, 255), SortingOrder = layer },
                new SpriteView(assets.Picture(picture), size) { SortingOrder = layer, BlocksTouches = true },
            ],
        };

    private static GameObject Title(GameAssets assets, string name, string text, int layer) =>
        Make.Label(name, assets.TitleFont, text, Layout.Px(512, 94), Layout.Size(600, 70), 54, Heading, layer);

    /// <summary>A bright rounded button with a white label: the outbound and page buttons.</summary>
    private static GameObject Pill(string name, string label, Vector3 at, Vector2 size, Color color, Action onTap, int layer, GameAssets assets) =>
        new(name, at)
        {
            Components = [new SpriteView(null, size) { Fallback = color, SortingOrder = layer }, new ButtonView(onTap)],
            Children =
            [
                Make.Label(name + "Label", assets.ButtonFont, label, Vector3.Zero, size * 0.86f, 30, Color.White, layer + 1, wrap: true)
                    .With<TextView>(t => t.Shadow = LabelShadow),
            ],
        };

    /// <summary>An action filled in once the component it calls exists.</summary>
    private sealed class DeferredAction
    {
        public Action Run { get; set; } = () => { };
    }
}
