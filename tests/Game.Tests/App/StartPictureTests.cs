using Game.Scenes;
using Game.Tests.Support;
using NumberGarden;

namespace Game.Tests.App;

[Collection(ClassWideState.Name)]
public sealed class StartPictureTests
{
    // The start figure waits for what a player waits for: the menu's first frame still has its
    // title high above the window, dropping in.
    [Fact]
    public void The_start_picture_needs_the_title_inside_the_window_as_well_as_the_play_button()
    {
        using var host = GameHost.Start();
        host.Advance(1);
        host.World.DrawList.Build();
        Assert.NotNull(host.World.Find(MainMenuScene.PlayButtonName));
        Assert.False(StartPicture.Shown(host.World));

        Assert.True(host.AdvanceUntil(
            () =>
            {
                host.World.DrawList.Build();
                return StartPicture.Shown(host.World);
            },
            maxFrames: 30));
    }
}
