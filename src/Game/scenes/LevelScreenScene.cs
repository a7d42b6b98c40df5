using System.Numerics;
using Game.App;
using Platform;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Widgets;

namespace Game.Scenes;

/// <summary>The level screen: one big tile per kind of question and one for play-all.</summary>
public static class LevelScreenScene
{
    /// <summary>Each level's number, picture, caption and place on the page.</summary>
    public static readonly IReadOnlyList<(int Level, string Picture, string Caption, float X, float Y)> Levels =
    [
        (1, "pictures/levels/addition", "Add", 185, 300),
        (2, "pictures/levels/subtraction", "Take away", 400, 300),
        (3, "pictures/levels/counting", "Count", 615, 300),
        (4, "pictures/levels/missing", "Missing number", 830, 300),
        (5, "pictures/levels/sizes", "Big and small", 292, 555),
        (6, "pictures/levels/matching", "Shadows", 507, 555),
        (0, "pictures/levels/all", "Play all", 722, 555),
    ];

    public const string LastLevelMarkName = "LastLevelMark";

    // Tiles stand 215 apart: at this side a small finger's 24 px stays between neighbours.
    private const float TileSide = 190f;

    public static string ButtonName(int level) => $"Level{level}Button";

    public static SceneDefinition Build(GameAssets assets)
    {
        var camera = SceneFrame.Camera();
        return new SceneDefinition(SceneNames.LevelScreen)
        {
            Objects =
            [
                .. SceneFrame.Survivors(assets),
                camera,
                SceneFrame.Root(camera, assets.Picture("pictures/backgrounds/levels"),
                [
                    Make.Label("Heading", assets.TitleFont, "Let's play!", Layout.Px(512, 88), Layout.Size(560, 90), 72, new Color(84, 52, 140), Layers.Interface)
                        .With<TextView>(t => t.Shadow = new Color(255, 255, 255, 210)),
                    SceneFrame.HomeButton(assets, 72, 72),
                    new GameObject(LastLevelMarkName)
                    {
                        Components =
                        [
                            new ShapeView { Size = Layout.Size(TileSide + 28, TileSide + 28), CornerRadius = 0.42f, Color = new Color(255, 255, 255, 150), SortingOrder = Layers.Interface - 1 },
                            new LastLevelMark(),
                        ],
                    },
                    .. Levels.SelectMany(l => LevelButton(assets, l.Level, l.Picture, l.Caption, l.X, l.Y)),
                ]),
            ],
        };
    }

    private static IEnumerable<GameObject> LevelButton(GameAssets assets, int level, string picture, string caption, float x, float y)
    {
        // Tile and caption keep their shape together, so on a tall or wide screen the caption
        // stays under its tile instead of drifting away with the stretch.
        var progress = new ProgressBtnScript();
        yield return new GameObject($"Level{level}Tile", Layout.Px(x, y))
        {
            Components = [new KeepShape()],
            Children =
            [
                Make.Button(ButtonName(level), assets.Picture(picture), Vector3.Zero, Layout.Size(TileSide), () => progress.selectGame(level), Layers.Interface, progress),
                Make.Label($"Level{level}Caption", assets.ButtonFont, caption, Layout.Offset(0, 118), Layout.Size(200, 40), 30, new Color(80, 50, 120), Layers.Interface)
                    .With<TextView>(t => t.Shadow = new Color(255, 255, 255, 210)),
            ],
        };
    }
}
