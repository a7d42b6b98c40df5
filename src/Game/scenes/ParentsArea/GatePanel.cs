/*
 * Builds the parent gate as one object tree and returns it with the ParentLock that drives it. The
 * keypad and the lock are both given the same TextInputView, so digits tapped on the screen go to
 * the field the lock holds. OK and close call the lock, while the digit keys and Erase call the
 * GateKeypad, which sits on the panel itself. The lock needs the finished panel and the buttons
 * need the lock, so the buttons reach it through a variable filled in after the panel is made.
 */
using System.Numerics;
using Game.Parents;
using Game.Sound;
using Platform;
using Platform.Audio;
using Platform.Rendering;
using Platform.Widgets;
using static Game.Scenes.PanelParts;

namespace Game.Scenes;

/// <summary>The parent gate: the year field, an on-screen keypad for touch screens, OK and close.</summary>
internal static class GatePanel
{
    private const int GateLayer = Layers.Gate;

    public static Built<ParentLock> Build(GameAssets assets, ParentsSettings settings)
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
        // Stays null until the panel exists. The OK and close lambdas read it when tapped, not
        // when built, so nothing here may run them before the assignment below.
        ParentLock? self = null;
        var keys = new List<GameObject>();
        for (var digit = 0; digit <= 9; digit++)
        {
            // Keys 1 to 9 fill three rows of three and 0 goes under the 8. Digit 5 gives column 1,
            // row 1, so 512, 424; digit 0 gives 512, 636, between Erase at 404 and OK at 620.
            var (column, row) = digit == 0 ? (1, 3) : ((digit - 1) % 3, (digit - 1) / 3);
            // Declared inside the loop so that each key's lambda keeps its own character;
            // capturing digit instead would leave every key with its final value, 10.
            var c = (char)('0' + digit);
            keys.Add(Key(assets, ParentsArea.GateKeyName(digit), c.ToString(), 404 + (column * 108), 318 + (row * 106), () => keypad.Type(c)));
        }

        keys.Add(Key(assets, ParentsArea.GateEraseName, "Erase", 404, 636, keypad.Erase));
        keys.Add(Make.Button(ParentsArea.GateOkName, assets.Picture("pictures/buttons/ok"), Layout.Px(620, 636), Layout.Size(100), () => self!.checkYearBirth(), GateLayer + 2));

        var panel = Page(
            ParentsArea.GatePanelName,
            GateLayer,

            // Wider than the screen, so the shake of a wrong year never shows its edge.
            Make.Shape("GateShade", Layout.Px(512, 384), Layout.Size(1600, 1100), Dim, 0f, GateLayer, blocksTouches: true).With<ShapeView>(s => s.Stretch = true),
            [
                Card("GateCard", assets, Layout.Px(512, 386), Layout.Size(640, 700), GateLayer + 1),
                Make.Label("GateTitle", assets.TitleFont, "Grown-ups only", Layout.Px(512, 94), Layout.Size(420, 60), 46, Heading, GateLayer + 2),
                Make.Label("GatePrompt", assets.BodyFont, "Type the year you were born", Layout.Px(512, 148), Layout.Size(520, 40), 28, Ink, GateLayer + 2),
                Make.Shape("YearField", Layout.Px(512, 216), Layout.Size(300, 96), Color.White, 0.2f, GateLayer + 2),
                new GameObject(ParentsArea.GateInputName, Layout.Px(512, 216)) { Components = [input] },
                Make.Button(ParentsArea.GateCloseName, assets.Picture("pictures/buttons/close"), Layout.Px(786, 94), Layout.Size(96), () => self!.closeTapped(), GateLayer + 2),
                .. keys,
            ],
            keypad);
        self = new ParentLock(settings) { popUpPanel = panel, textInput = input };
        var root = new GameObject("ParentGate")
        {
            Components = [new AudioSource(assets.Clip("audio/fx/gate-close")) { Channel = SoundChannels.Effects }, self],
            Children = [panel],
        };
        return new(root, self);
    }

    private static GameObject Key(GameAssets assets, string name, string label, float x, float y, Action onTap) =>
        new(name, Layout.Px(x, y))
        {
            Components = [new SpriteView(assets.Picture("pictures/ui/key"), Layout.Size(100)) { SortingOrder = GateLayer + 2, Fallback = Color.White }, new ButtonView(onTap)],
            Children = [Make.Label(name + "Label", assets.TitleFont, label, Vector3.Zero, Layout.Size(80, 60), label.Length == 1 ? 50 : 26, Ink, GateLayer + 3)],
        };
}
