using Game.Scenes;
using Game.Tests.Support;
using NumberGarden;

namespace Game.Tests.App;

[Collection(ClassWideState.Name)]
public sealed class StartPictureTests
{
    // The start figure waits for what a player waits for: the title inside the window as well as
    // the play button. The title comes in at the top from the menu's first frame on.
    [Fact]
    public void The_start_picture_needs_the_title_inside_the_window_as_well_as_the_play_button()
    {
        using var host = GameHost.AtFirstFrame();
        Assert.NotNull(host.World.Find(MainMenuScene.PlayButtonName));
        Assert.True(StartPicture.Shown(host.World), "the menu's first frame should be the start picture");

        // The same frame with the title still high above the window is not.
        var title = host.Find(MainMenuScene.TitleName);
        var coming = title.Position;
        host.World.Tweens.KillTarget(title);
        title.Position = coming with { Y = Game.Effects.TitleTween.StartHeight };
        host.World.DrawList.Build();
        Assert.False(StartPicture.Shown(host.World));

        title.Position = coming;
        host.World.DrawList.Build();
        Assert.True(StartPicture.Shown(host.World));
    }
}
