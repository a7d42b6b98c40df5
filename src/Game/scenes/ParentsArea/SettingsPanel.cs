/*
 * Builds the settings page, has CreditsPanel build the credits page, and joins both to one
 * SettingController. Taps leave the page in three ways: by name through BtnTapped, as a published
 * message for rate us, sound and progress, or as a direct call for more apps and the quick menu.
 * The order matters: the page's buttons refer to a controller that needs the finished page, so
 * they look it up only when tapped. The credits page gets its CreditController, and the promo its
 * button, once the controller exists.
 */
using Game.App;
using Game.Parents;
using Game.Progress;
using Platform;
using Platform.Rendering;
using Platform.Widgets;
using static Game.Scenes.PanelParts;

namespace Game.Scenes;

/// <summary>
/// The grown-ups' settings page and its credits page, driven by one settings controller: the
/// music switch, the version, rate us, credits, the six ways out, more apps and the quick menu.
/// </summary>
internal static class SettingsPanel
{
    /// <summary>
    /// <paramref name="promo"/> is told of its open button, which lives on this page;
    /// <paramref name="openQuickMenu"/> runs when the quick menu's button has been held.
    /// </summary>
    public static Built<SettingController> Build(GameAssets assets, ParentsSettings settings, CanvasCrossPromo promo, Action openQuickMenu)
    {
        // The page shows this look's Icon and the controller is given the same look, so both work
        // on one sprite.
        var music = MusicLook(assets, 120, SettingsLayer + 2);
        var musicText = Make.Label(ParentsArea.SettingsMusicTextName, assets.TitleFont, "On", Layout.Px(285, 242), Layout.Size(150, 46), 34, new Color(0, 150, 136), SettingsLayer + 2, align: TextAlign.Left);
        // Starts empty; the controller gets it as vertext.
        var version = new TextView(assets.BodyFont, string.Empty, 26, Layout.Size(160, 36)) { Color = Ink, SortingOrder = SettingsLayer + 2, Align = TextAlign.Left };
        SettingController? self = null;
        // The name given here is how the controller tells the buttons apart. For the links it is
        // the l.Name that also makes the object's name, so renaming a link changes both.
        void Tap(string name) => self!.BtnTapped(name);

        var rateUs = new MessageButton(GameMessages.RateUsPopup);
        // Sound and progress publish the same ParentGate message and differ only in destination.
        var sound = new MessageButton(GameMessages.ParentGate, GameMessages.Destinations.Sound);
        var progress = new MessageButton(GameMessages.ParentGate, GameMessages.Destinations.Progress);
        var soundButton = Pill(GrownUpsArea.SoundButtonName, "Sound", Layout.Px(150, 596), Layout.Size(150, 96), new Color(0, 137, 123), sound.Publish, SettingsLayer + 2, assets);
        // Pill takes no extra components, so the MessageButton whose Publish it calls is added
        // here; Make.Button for rate us takes its one as an argument.
        soundButton.AddComponent(sound);
        // The lower row is tight: sound ends at 225, this button runs from 235 to 425 and more
        // apps begins at 435, so widening one means moving the others.
        var progressButton = Pill(GrownUpsArea.ProgressButtonName, "Children and progress", Layout.Px(330, 596), Layout.Size(190, 96), new Color(126, 87, 194), progress.Publish, SettingsLayer + 2, assets);
        progressButton.AddComponent(progress);
        // Kept in a variable because the promo is given this same object below.
        var moreApps = Pill(ParentsArea.CrossPromoButtonName, "More apps to try", Layout.Px(555, 602), Layout.Size(240, 110), new Color(255, 170, 0), promo.startShowing, SettingsLayer + 2, assets);
        var page = Page(ParentsArea.SettingsPageName, SettingsLayer, Backdrop("SettingsShade", SettingsLayer),
            [
                Card("SettingsCard", assets, Layout.Px(512, 392), Layout.Size(960, 720), SettingsLayer + 1),
                Title(assets, "SettingsTitle", "For grown-ups", SettingsLayer + 2),
                Make.Button(ParentsArea.SettingsButtonName("closeSettings"), assets.Picture("pictures/buttons/close"), Layout.Px(920, 100), Layout.Size(104), () => Tap("closeSettings"), SettingsLayer + 2),
                new GameObject(ParentsArea.SettingsButtonName("music"), Layout.Px(150, 218)) { Components = [music.Icon, new ButtonView(() => Tap("music"))] },
                Make.Label("SettingsMusicCaption", assets.TitleFont, "Music", Layout.Px(285, 196), Layout.Size(150, 44), 32, Ink, SettingsLayer + 2, align: TextAlign.Left),
                musicText,
                Make.Button(ParentsArea.RateUsButtonName, assets.Picture("pictures/buttons/rate"), Layout.Px(150, 358), Layout.Size(120), rateUs.Publish, SettingsLayer + 2, rateUs),
                Make.Label("RateUsCaption", assets.TitleFont, "Rate us", Layout.Px(290, 358), Layout.Size(170, 50), 32, Ink, SettingsLayer + 2, align: TextAlign.Left),
                Pill(ParentsArea.SettingsButtonName("credits"), "Credits", Layout.Px(215, 492), Layout.Size(250, 96), new Color(171, 71, 188), () => Tap("credits"), SettingsLayer + 2, assets),
                Make.Label("VersionCaption", assets.BodyFont, "Version", Layout.Px(160, 686), Layout.Size(140, 36), 26, Ink, SettingsLayer + 2, align: TextAlign.Right),
                new GameObject(ParentsArea.VersionTextName, Layout.Px(314, 686)) { Components = [version] },
                .. ParentsArea.SettingsLinks.Select(l => Pill(ParentsArea.SettingsButtonName(l.Name), l.Label, Layout.Px(l.X, l.Y), Layout.Size(240, 96), l.Color, () => Tap(l.Name), SettingsLayer + 2, assets)),
                moreApps,
                soundButton,
                progressButton,
                new GameObject(ParentsArea.DropDownOpenerName, Layout.Px(815, 590))
                {
                    Components = [new SpriteView(assets.Picture("pictures/buttons/settings"), Layout.Size(104)) { SortingOrder = SettingsLayer + 2 }, new HoldButton(openQuickMenu)],
                },
                Make.Label("QuickMenuHint", assets.ButtonFont, "Hold for the quick menu", Layout.Px(815, 672), Layout.Size(270, 34), 24, Ink, SettingsLayer + 2),
            ]);

        var creditsPage = CreditsPanel.Build(assets);
        self = new SettingController(settings)
        {
            settingObj = page,
            creditObj = creditsPage,
            musicText = musicText,
            vertext = version,
            MusicLook = music,
        };
        // Added only now because the controller needs the credits page first, and the
        // CreditController needs the controller.
        creditsPage.AddComponent(new CreditController { settingController = self });
        promo.btnReady = moreApps;
        var root = new GameObject("Settings") { Components = [self], Children = [page, creditsPage] };
        return new(root, self);
    }
}
