using Game.Effects;
using Game.Scenes;
using Game.Tests.Support;

namespace Game.Tests.Effects;

[Collection(ClassWideState.Name)]
public sealed class TitleTweenTests
{
    [Fact]
    public void The_title_drops_from_high_above_overshoots_and_lands_exactly_in_place()
    {
        using var host = GameHost.Start();
        var title = host.Find(MainMenuScene.TitleName);
        var home = Game.Scenes.Layout.Px(512, 200).Y;
        host.Advance(1);
        Assert.Equal(TitleTween.StartHeight, title.Position.Y, precision: 3);

        var lowest = float.MaxValue;
        for (var frame = 0; frame < 30; frame++)
        {
            host.Advance(1);
            lowest = Math.Min(lowest, title.Position.Y);
        }

        Assert.True(lowest < home - 0.3f, $"the spring should swing below its place; lowest {lowest}, place {home}");
        host.Advance(2);
        Assert.Equal(home, title.Position.Y, precision: 5);
        Assert.False(host.World.Tweens.IsAnimating(title));
    }
}
