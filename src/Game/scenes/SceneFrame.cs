using Game.App;
using Game.Audio;
using Game.Children;
using Game.Effects;
using Game.Sound;
using Platform;
using Platform.Audio;
using Platform.Rendering;
using Platform.Widgets;

namespace Game.Scenes;

/// <summary>What every scene stands on: the camera, the scaled layout root and its background.</summary>
public static class SceneFrame
{
    public const string CameraName = "Main Camera";
    public const string LayoutName = "Layout";
    public const string BackgroundName = "Background";

    /// <summary>The least side of anything a child taps, in layout pixels: about 20 mm on a small laptop.</summary>
    public const float ChildTarget = 132f;

    public static GameObject Camera() => new(CameraName)
    {
        Components = [new Camera { Background = new Color(150, 215, 245) }],
    };

    /// <summary>
    /// The root the screen scaler stretches over the screen, with the background first. On a screen
    /// wider than 4:3 the background loses rows: <paramref name="keepFromTop"/> 1 cuts them all from
    /// the sky, so that a scene whose pieces stand on the ground keeps it.
    /// </summary>
    public static GameObject Root(GameObject camera, Picture? background, IReadOnlyList<GameObject> children, float keepFromTop = 0.5f) => new(LayoutName)
    {
        Components = [new ScreenScaler { camera = camera }],
        Children =
        [
            new GameObject(BackgroundName, Layout.Px(512, 384))
            {
                Components = [new SpriteView(background, Layout.Size(1024, 768)) { Cover = true, CoverAnchor = new(0.5f, keepFromTop), SortingOrder = Layers.Background }],
            },
            .. children,
        ],
    };

    /// <summary>The long-lived objects the first scene brings; later visits' copies remove themselves.</summary>
    public static IReadOnlyList<GameObject> Survivors(GameAssets assets) =>
    [
        new GameObject(ObjectNames.MainAppManager) { Components = [new MainAppManager()] },
        new GameObject(ObjectNames.MusicManager)
        {
            Components = [new AudioSource(assets.Clip("audio/music/theme"), volume: 1f, loop: true) { Channel = SoundChannels.Music }, new MusicManager()],
        },
        new GameObject(ObjectNames.AudioManager)
        {
            Components = [new AudioSource(assets.Clip("audio/fx/pop")) { Channel = SoundChannels.Effects }, new AudioManager()],
        },
        new GameObject(KeyboardShortcuts.ObjectName) { Components = [new KeyboardShortcuts()] },
        new GameObject(ChildPlaces.ObjectName) { Components = [new ChildPlaces()] },
        new GameObject(SoundSwitches.ObjectName) { Components = [new SoundSwitches()] },
    ];

    /// <summary>The round home button every scene but the main menu carries.</summary>
    public static GameObject HomeButton(GameAssets assets, float x, float y)
    {
        var home = new HomeBtnPressed();
        return Make.Button(ObjectNames.HomeButton, assets.Picture("pictures/buttons/home"), Layout.Px(x, y), Layout.Size(ChildTarget), null, Layers.Interface, home);
    }
}
