using Game.App;
using Game.Children;
using Game.Effects;
using Game.Garden;
using Platform;
using Platform.Scenes;
using Platform.Widgets;

namespace Game.Scenes;

/// <summary>The first scene: the title dropping in, the big play button and the way to the parents' area.</summary>
public static class MainMenuScene
{
    // The menu's trees stand at the picture's sides: a tall screen shows them whole, under more sky.
    private static GameObject WithBackground(this GameObject root, Action<SpriteView> adjust)
    {
        adjust(root.FindChild(SceneFrame.BackgroundName)!.GetRequiredComponent<SpriteView>());
        return root;
    }

    public const string TitleName = "Title";
    public const string PlayButtonName = "PlayButton";

    /// <summary>The media files the menu's first frame draws for a new player, under the asset root: worth preparing while the window opens.</summary>
    public static IReadOnlyList<string> FirstFramePictureFiles { get; } =
    [
        "pictures/backgrounds/menu.png",
        "pictures/title.png",
        "pictures/garden/bed.png",
        "pictures/mascot/idle-1.png",
        "pictures/buttons/play.png",
        "pictures/buttons/parents.png",
    ];

    /// <summary>The fonts of the menu's first frame, under the asset root.</summary>
    public static IReadOnlyList<string> FirstFrameFontFiles { get; } = ["fonts/fredoka-semibold.ttf"];

    public static SceneDefinition Build(GameAssets assets, GameOptions? options = null)
    {
        var camera = SceneFrame.Camera();
        var play = new PlayBtn();
        return new SceneDefinition(SceneNames.MainMenu)
        {
            Objects =
            [
                .. SceneFrame.Survivors(assets),
                camera,
                SceneFrame.Root(camera, assets.Picture("pictures/backgrounds/menu"),
                [
                    new GameObject(TitleName, Layout.Px(512, 200))
                    {
                        Components = [new SpriteView(assets.Picture("pictures/title"), Layout.Size(760, 240)) { SortingOrder = Layers.Interface }, new TitleTween()],
                    },
                    GardenScenery.Bed(assets),
                    ChildrenScenery.Picker(assets),
                    Make.Sprite("Mascot", assets.Picture("pictures/mascot/idle-1"), Layout.Px(190, 590), Layout.Size(230), Layers.Pieces),
                    Make.Button(PlayButtonName, assets.Picture("pictures/buttons/play"), Layout.Px(512, 500), Layout.Size(250), play.LoadLevel, Layers.Interface, play)
                        .With<ButtonView>(b => b.IsMainButton = true),
                    .. ParentsArea.Build(assets, options),
                ]).WithBackground(b => b.CoverKeepsWidth = true),
            ],
        };
    }
}
