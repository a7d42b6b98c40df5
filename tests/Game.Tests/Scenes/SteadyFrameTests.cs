using Game.App;
using Game.Children;
using Game.Garden;
using Game.Tests.Support;
using Platform.Headless;
using Platform.Input;

namespace Game.Tests.Scenes;

/// <summary>
/// A frame where nothing happens allocates nothing, with what a family's machine holds: four
/// children, a garden in bloom, and a child at the keyboard with a piece in focus.
/// </summary>
public sealed class SteadyFrameTests : GameDataTest
{
    private const int Frames = 60;

    public SteadyFrameTests()
    {
        using var host = GameHost.Start(headless: Data.Headless);
        host.Advance(2);
        var places = ChildPlaces.Of(host.World)!;
        Assert.True(places.AddChild() && places.AddChild() && places.AddChild());
        foreach (var flower in new[] { Flowers.Daisy, Flowers.Bluebell, Flowers.Daisy })
        {
            for (var petal = 0; petal < GardenPlot.PetalsPerBloom; petal++)
            {
                places.Garden.AddPetal(flower);
            }
        }

        places.Garden.AddPetal(Flowers.Bluebell);
    }

    public static TheoryData<string, int, bool> Scenes()
    {
        var data = new TheoryData<string, int, bool> { { SceneNames.MainMenu, 0, false }, { SceneNames.MainMenu, 0, true } };
        for (var level = QuestionKinds.PlayAll; level <= 6; level++)
        {
            data.Add(SceneNames.Game, level, false);
            data.Add(SceneNames.Game, level, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_steady_frame_allocates_nothing(string scene, int level, bool keyboard)
    {
        using var host = GameHost.Start(new GameOptions { Scene = scene, Level = level }, Data.Headless);
        host.Advance(seconds: 2);
        Assert.Equal(scene, host.SceneName);
        if (keyboard)
        {
            // The arrows put the focus on a piece of the question; on the menu, Tab on a button.
            host.PressKey(scene == SceneNames.Game ? Key.Right : Key.Tab);
            Assert.NotNull(host.World.Input.Focus.Button);
        }

        host.Advance(30);
        var allocating = new List<string>();
        for (var frame = 0; frame < Frames; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Advance();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0)
            {
                allocating.Add($"frame {frame}: {bytes} B");
            }
        }

        Assert.True(allocating.Count == 0, string.Join(", ", allocating));
    }
}
