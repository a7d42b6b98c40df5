/*
 * Checks how the layout and camera follow the window's size, by starting a headless host,
 * advancing frames so the scaler runs, and reading the results back. The scaler in force is
 * published through the static ScreenScaler.Instance, which belongs to the whole process, so the
 * class shares a collection with other users of such state.
 */
using Game.App;
using Game.Effects;
using Game.Scenes;
using Game.Tests.Support;
using Platform.Headless;
using Platform.Rendering;

namespace Game.Tests.Effects;

[Collection(ClassWideState.Name)]
public sealed class ScreenScalerTests
{
    /// <summary>
    /// The expected ratios are the window's size over 1024 × 768, and the camera size is the height
    /// over 200: for 1920 × 1080, 1920 / 1024 = 1.875, 1080 / 768 = 1.40625 and 1080 / 200 = 5.4.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 1f, 1f, 3.84f)]
    [InlineData(1920, 1080, 1.875f, 1.40625f, 5.4f)]
    [InlineData(2048, 1536, 2f, 2f, 7.68f)]
    [InlineData(800, 1280, 0.78125f, 1.6666666f, 6.4f)] // a tall window stretches the other way
    public void The_layout_is_stretched_to_cover_the_screen(int width, int height, float widthRatio, float heightRatio, float cameraSize)
    {
        using var host = GameHost.Start(headless: new HeadlessOptions { Width = width, Height = height });
        host.Advance(2);

        var scaler = ScreenScaler.Instance!;
        Assert.Equal(widthRatio, scaler.widthRatio, precision: 5);
        Assert.Equal(heightRatio, scaler.heightRatio, precision: 5);
        Assert.Equal(cameraSize, host.Get<Camera>(SceneFrame.CameraName).OrthographicSize, precision: 4);
        Assert.Equal(widthRatio, host.Find(SceneFrame.LayoutName).LocalScale.X, precision: 5);
    }

    [Fact]
    public void A_minimised_window_keeps_the_last_layout_and_restoring_recovers()
    {
        using var host = GameHost.Start(headless: new HeadlessOptions { Width = 1920, Height = 1080 });
        host.Advance(2);
        var layout = host.Find(SceneFrame.LayoutName);
        var before = layout.LocalScale;
        var play = host.ScreenPointOf(host.Find(MainMenuScene.PlayButtonName));

        // A height of zero plays the minimised window; the 5.4 expected below is still 1080 / 200
        // from before.
        host.Screen.Height = 0;
        host.Advance(3);
        Assert.Equal(before, layout.LocalScale);
        Assert.Equal(5.4f, host.Get<Camera>(SceneFrame.CameraName).OrthographicSize, precision: 4);

        host.Screen.Width = 1024;
        host.Screen.Height = 768;
        host.Advance(1);
        Assert.Equal(1f, layout.LocalScale.X, precision: 5);
        // The button has moved on screen, and the tap below must still reach it under the new
        // layout.
        Assert.NotEqual(play, host.ScreenPointOf(host.Find(MainMenuScene.PlayButtonName)));
        host.Tap(MainMenuScene.PlayButtonName);
        host.Advance(1);
        Assert.Equal(SceneNames.LevelScreen, host.SceneName);
    }

    [Fact]
    public void A_second_scaler_in_the_same_scene_removes_its_own_object()
    {
        using var host = GameHost.Start();
        host.Advance(1);
        var first = ScreenScaler.Instance;
        var extra = host.Spawn("SecondScaler");
        // The first scaler has had a frame to claim Instance, so the newcomer has to go.
        extra.AddComponent(new ScreenScaler { camera = host.Find(SceneFrame.CameraName) });
        host.Advance(1);

        Assert.True(extra.IsDestroyed);
        Assert.Same(first, ScreenScaler.Instance);
    }
}
