/*
 * Follows the menu title's entrance frame by frame at several window sizes: partly in view at
 * first, then dropping, swinging below its place and coming to rest. World heights grow upwards
 * while draw commands count pixels downwards from the window's top, so checks on the two run in
 * opposite directions.
 */
using Game.Effects;
using Game.Scenes;
using Game.Tests.Support;
using Platform.Headless;
using Platform.Rendering;

namespace Game.Tests.Effects;

[Collection(ClassWideState.Name)]
public sealed class TitleTweenTests
{
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 1366)]
    [InlineData(800, 600)]
    [InlineData(3840, 2160)]
    public void The_title_drops_from_above_the_window_overshoots_and_lands_exactly_in_place(int width, int height)
    {
        using var host = GameHost.Start(headless: new HeadlessOptions { Width = width, Height = height });
        var title = host.Find(MainMenuScene.TitleName);
        host.Advance(1);
        var layout = host.Find(SceneFrame.LayoutName);
        // The resting height is worked out from the layout's position and scale, because
        // stretching the layout to the window moves the title's place with it.
        var home = layout.Position.Y + (Game.Scenes.Layout.Px(512, 200).Y * layout.WorldScale.Y);
        // The first frame shows it coming in at the top, not waiting out of sight, and not yet
        // wholly in; on a screen so tall that the drop's start is in view, at the start.
        var first = TitleOnScreen(host);
        var startsInView = Math.Abs(title.Position.Y - TitleTween.StartHeight) < 1e-3f;
        Assert.True(first.Y + (first.Height / 2f) > 0f, $"the menu's first frame has the title out of sight; its bottom is at {first.Y + (first.Height / 2f)} px");
        Assert.True(startsInView || first.Y - (first.Height / 2f) < 0f, $"the title should still be coming in at the first frame; its top is at {first.Y - (first.Height / 2f)} px");
        Assert.True(title.Position.Y > home, "the title starts above its place");
        host.Advance(1);
        Assert.True(TitleOnScreen(host).Y > first.Y, "the title does not go on dropping");

        var lowest = float.MaxValue;
        // The lowest point is gathered over 30 frames, as the swing passes within them; the title
        // must be at rest two frames later, 1 + 1 + 30 + 2 = 34 frames after the start.
        for (var frame = 0; frame < 30; frame++)
        {
            host.Advance(1);
            lowest = Math.Min(lowest, title.Position.Y);
        }

        Assert.True(lowest < home - 0.3f, $"the spring should swing below its place; lowest {lowest}, place {home}");
        host.Advance(2);
        Assert.Equal(home, title.Position.Y, precision: 4);
        Assert.False(host.World.Tweens.IsAnimating(title));
    }

    private static DrawCommand TitleOnScreen(Platform.Headless.HeadlessHost host)
    {
        // The list is built afresh so that the command matches the title's current position.
        // Single throws if the title has no picture command or several.
        host.World.DrawList.Build();
        return host.World.DrawList.Commands.ToArray().Single(c => c.Owner?.Name == MainMenuScene.TitleName && c.Picture is not null);
    }
}
