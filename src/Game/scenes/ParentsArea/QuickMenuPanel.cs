/*
 * Builds the quick menu's two panels, each under its own parked object, and the SettingScript that
 * drives them. Taps pass a button's name to BtnTapped, except for play and the info panel's back
 * button, which call methods of their own. The script is given only the settings and the music
 * look; the panels, the On text and the info title are not handed over but carry names from
 * ObjectNames. A ScreenPixelCanvas on the root is given both bodies.
 */
using System.Numerics;
using Game.App;
using Game.Parents;
using Platform;
using Platform.Input;
using Platform.Widgets;
using static Game.Scenes.PanelParts;

namespace Game.Scenes;

/// <summary>The drop-down quick menu: its settings panel of icons and links, and its info panel.</summary>
internal static class QuickMenuPanel
{
    // Out of view on any screen until the menu raises its panels to five screen heights.
    private const float ParkedHeight = 100_000f;

    public static Built<SettingScript> Build(GameAssets assets, ParentsSettings settings)
    {
        // Set after the bodies are built, since their buttons refer to it; the lambdas read it at
        // the tap, when it is no longer null.
        SettingScript? self = null;
        void Tap(string name) => self!.BtnTapped(name);
        // One look serves both sides: its Icon is the sprite on the music button, and the script
        // gets the same look. A second call would give the script a sprite that is not on the
        // button.
        var music = MusicLook(assets, 100, DropDownLayer + 2);
        GameObject Icon(string name, string picture, float dx, Action onTap, string caption) =>
            new(name, Layout.Offset(dx, -72))
            {
                Components = [new SpriteView(assets.Picture(picture), Layout.Size(100)) { SortingOrder = DropDownLayer + 2 }, new ButtonView(onTap)],
                Children = [Make.Label(name + "Caption", assets.ButtonFont, caption, Layout.Offset(0, 66), Layout.Size(150, 32), 24, Ink, DropDownLayer + 2)],
            };

        // Children are placed around the body's middle rather than on the 1024 by 768 page. Link i
        // stands at -380 + 190 * i, so five links run from -380 to 380 and end at 466, inside the
        // card's 500; a sixth at 570 would fall outside.
        var settingsBody = new GameObject("SettingBody")
        {
            Children =
            [
                Card("QuickMenuCard", assets, Vector3.Zero, Layout.Size(1000, 370), DropDownLayer + 1, "pictures/ui/board", new Platform.Rendering.Color(250, 248, 238)),
                Make.Label("QuickMenuTitle", assets.TitleFont, "Quick menu", Layout.Offset(0, -156), Layout.Size(400, 44), 34, Heading, DropDownLayer + 2),
                new GameObject(ParentsArea.DropDownButtonName("music"), Layout.Offset(-400, -72))
                {
                    Components = [music.Icon, new ButtonView(() => Tap("music"))],
                    Children = [Make.Label(ObjectNames.MusicText, assets.ButtonFont, "On", Layout.Offset(0, 66), Layout.Size(150, 32), 24, Ink, DropDownLayer + 2)],
                },
                Icon(ParentsArea.DropDownButtonName("play"), "pictures/buttons/play", -200, () => self!.playBtn(), "Play"),
                Icon(ParentsArea.DropDownButtonName("rateme"), "pictures/buttons/rate", 0, () => Tap("rateme"), "Rate in store"),
                Icon(ParentsArea.DropDownButtonName("credits"), "pictures/icon", 200, () => Tap("credits"), "About"),
                Icon(ParentsArea.DropDownButtonName("close"), "pictures/buttons/close", 400, () => Tap("close"), "Close"),
                .. ParentsArea.DropDownLinks.Select((l, i) => Pill(ParentsArea.DropDownButtonName(l.Name), l.Label, Layout.Offset(-380 + (190 * i), 100), Layout.Size(172, 96), l.Color, () => Tap(l.Name), DropDownLayer + 2, assets)),
            ],
        };
        // Drawn at 11 and 12 above DropDownLayer, over the settings body, whose topmost labels are
        // at 3 above it.
        var infoBody = new GameObject("InfoBody")
        {
            Children =
            [
                Card("InfoCard", assets, Vector3.Zero, Layout.Size(700, 440), DropDownLayer + 11),
                Make.Label(ObjectNames.InfoTitle, assets.TitleFont, string.Empty, Layout.Offset(0, -130), Layout.Size(560, 70), 54, Heading, DropDownLayer + 12),
                Make.Label("InfoText", assets.BodyFont, "Made with love for little counters everywhere.", Layout.Offset(0, -30), Layout.Size(560, 90), 30, Ink, DropDownLayer + 12, wrap: true),
                new GameObject(ParentsArea.DropDownButtonName("closeInfo"), Layout.Offset(0, 120))
                {
                    Components = [new SpriteView(assets.Picture("pictures/buttons/back"), Layout.Size(104)) { SortingOrder = DropDownLayer + 12 }, new ButtonView(() => self!.closeDropDownInfo())],
                },
            ],
        };

        self = new SettingScript(settings)
        {
            MusicLook = music,
        };
        var root = new GameObject("DropDown")
        {
            Components = [self, new ScreenPixelCanvas { Bodies = [(settingsBody, 190f), (infoBody, 0f)] }],
            Children =
            [
                new GameObject(ObjectNames.SettingBG, new Vector3(0f, ParkedHeight, 0f)) { Components = [new FocusLayer { Order = DropDownLayer }], Children = [settingsBody] },
                new GameObject(ObjectNames.InfoBG, new Vector3(0f, ParkedHeight, 0f)) { Components = [new FocusLayer { Order = DropDownLayer + 10 }], Children = [infoBody] },
            ],
        };
        return new(root, self);
    }
}
