/*
 * Tests that several children can share the game, each with a garden, a last level and files of
 * their own. Children are added through ChildPlaces, and a tap on an animal in the menu changes
 * who is playing. The tests then look at the level in MainAppManager, at the garden and at the
 * stored files. Opening a second host with Data.AtMenu after the first is disposed stands for the
 * next start of the game.
 */
using Game.App;
using Game.Children;
using Game.Garden;
using Game.Parents;
using Game.Scenes;
using Game.Tests.Support;
using Platform.Headless;

namespace Game.Tests.Children;

public sealed class ChildPlacesTests : GameDataTest
{
    [Fact]
    public void One_child_sees_no_choice_and_writes_no_file_of_the_places()
    {
        using var host = Data.AtMenu();

        // The first child's animal is hidden too: with only one child there is nothing to choose.
        Assert.All(ChildPlaces.Places, c => Assert.False(host.IsDrawn(host.Find(ChildrenScenery.AnimalName(c)))));
        Assert.False(File.Exists(Data.File(ChildPlaces.FileName)));
    }

    [Fact]
    public void Each_child_keeps_their_own_garden_and_last_level_in_files_of_their_own()
    {
        using (var host = Data.AtMenu())
        {
            var places = ChildPlaces.Of(host.World)!;
            places.AddChild();
            Assert.True(host.IsDrawn(host.Find(ChildrenScenery.AnimalName(ChildPlaces.Places[1]))));
            Assert.False(host.IsDrawn(host.Find(ChildrenScenery.AnimalName(ChildPlaces.Places[2]))));
            // Set while the first child plays, so the tap below has to put it aside for that child
            // before the second child's level takes its place.
            MainAppManager.Instance!.levelNumber = 4;
            Grow(places, Flowers.Daisy, petals: 7);

            host.Tap(ChildrenScenery.AnimalName(ChildPlaces.Places[1]));
            Assert.Equal(ChildPlaces.Places[1], places.Current);
            Assert.Equal(QuestionKinds.PlayAll, MainAppManager.Instance.levelNumber);
            // Checks the stored plot and the bed on screen separately, since either could still
            // show the first child's flowers.
            Assert.Equal((0, 0), (places.Garden.Plot.FlowerCount, Bed(host).Shown));
            MainAppManager.Instance.levelNumber = 2;
            // Five petals make a flower. The 11 here give the two bluebells expected after the
            // restart, and the 7 daisy petals above give one flower with 2 petals left.
            Grow(places, Flowers.Bluebell, petals: 11);

            host.Tap(ChildrenScenery.AnimalName(ChildPlaces.Places[0]));
            Assert.Equal(4, MainAppManager.Instance.levelNumber);
            Assert.Equal((1, 2), (places.Garden.Plot.FlowerCount, places.Garden.Plot.Petals));
            Assert.Equal(1, Bed(host).Shown);
        }

        // The files are read after the host is disposed, so anything written only on closing is in
        // them. The first child uses the plain names, the second those ending in -2.
        Assert.Equal(4, Level("playerInfo.dat"));
        Assert.Equal(2, Level("playerInfo-2.dat"));
        Assert.True(File.Exists(Data.File("garden.json")));
        Assert.True(File.Exists(Data.File("garden-2.json")));

        using var again = Data.AtMenu();
        var restored = ChildPlaces.Of(again.World)!;
        Assert.Equal((2, ChildPlaces.Places[0]), (restored.Count, restored.Current));
        Assert.Equal(4, MainAppManager.Instance!.levelNumber);
        Assert.Equal([Flowers.Bluebell, Flowers.Bluebell], restored.GardenOf(ChildPlaces.Places[1]).Plot.Planted);
    }

    [Fact]
    public void The_child_chosen_last_is_the_one_playing_at_the_next_start_and_a_fifth_place_is_refused()
    {
        using (var host = Data.AtMenu())
        {
            var places = ChildPlaces.Of(host.World)!;
            // With the child who is there from the start, three additions fill the four places.
            // The && stops at the first refusal, so a failure here means that one of the three was
            // turned down.
            Assert.True(places.AddChild() && places.AddChild() && places.AddChild());
            Assert.False(places.AddChild());
            host.Tap(ChildrenScenery.AnimalName(ChildPlaces.Places[3]));
            // The test does nothing more to save this level, so it must have reached the fourth
            // child's file by the time the host is disposed.
            MainAppManager.Instance!.levelNumber = 6;
        }

        using var again = Data.AtMenu();
        Assert.Equal(ChildPlaces.Places[3], ChildPlaces.Of(again.World)!.Current);
        Assert.Equal(6, MainAppManager.Instance!.levelNumber);
        Assert.Equal(ChildPlaces.Places[3].PlayerFile, KeySettings.Instance!.fileName);
    }

    [Fact]
    public void Coming_back_to_the_main_menu_keeps_one_set_of_places_and_the_child_playing()
    {
        using var host = Data.AtMenu();
        var places = ChildPlaces.Of(host.World)!;
        places.AddChild();
        host.Tap(ChildrenScenery.AnimalName(ChildPlaces.Places[1]));

        // Each visit loads the menu again, and with it comes the chance of a second set of places.
        // Going round twice also covers a return from a menu that was itself a return.
        for (var visit = 0; visit < 2; visit++)
        {
            host.Tap(MainMenuScene.PlayButtonName);
            host.Advance(2);
            host.Tap(ObjectNames.HomeButton);
            host.Advance(3);
        }

        Assert.Equal(SceneNames.MainMenu, host.SceneName);
        // Destroyed objects are left out of the count, because only a second living one would be a
        // duplicate.
        Assert.Single(host.World.Roots, r => r.Name == ChildPlaces.ObjectName && !r.IsDestroyed);
        Assert.Single(host.World.Roots, r => r.Name == Game.Sound.SoundSwitches.ObjectName && !r.IsDestroyed);
        Assert.Same(places, ChildPlaces.Of(host.World));
        Assert.Equal(ChildPlaces.Places[1], places.Current);
    }

    private static void Grow(ChildPlaces places, Flower flower, int petals)
    {
        for (var i = 0; i < petals; i++)
        {
            places.Garden.AddPetal(flower);
        }
    }

    private static GardenBed Bed(HeadlessHost host) => host.Find("GardenFlowers").GetRequiredComponent<GardenBed>();

    /// <summary>
    /// Reads the level from the stored bytes and not from MainAppManager, which holds only the
    /// level of the child now playing.
    /// </summary>
    private int Level(string file) => PlayerDataFile.TryRead(File.ReadAllBytes(Data.File(file)), out _)!.level;
}
