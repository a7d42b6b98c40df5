/*
 * Answers questions by tapping in a headless game and compares the garden's record of petals and
 * flowers with the growing flower's picture, the menu's bed and garden.json on disk. The starts
 * within a test share one data folder, so a game opened after another is disposed finds what that
 * one saved. AnswerAddition and AnswerSubtraction tap the choice at the static positionOfAnswer
 * and, unless told not to wait, let enough time pass for the next question.
 */
using Game.App;
using Game.Audio;
using Game.Children;
using Game.Garden;
using Game.Questions;
using Game.Scenes;
using Game.Tests.Support;
using Platform.Effects;
using Platform.Headless;
using Platform.Widgets;

namespace Game.Tests.Garden;

/// <summary>The flower beside the board and the garden on the menu, played as a child plays.</summary>
public sealed class GardenGrowthTests : GameDataTest
{
    [Fact]
    public void Every_right_answer_adds_a_petal_and_the_fifth_opens_a_flower_that_goes_to_the_garden()
    {
        using var game = Data.AtLevel(1);
        var flower = game.Host.Find(GardenScenery.GrowingFlowerName);
        var view = flower.GetRequiredComponent<SpriteView>();
        var garden = Places(game).Garden.Plot;

        // The picture's index is the number of petals. The second round taps a wrong choice first,
        // and the count must still go from 1 to 2.
        for (var answer = 1; answer <= 4; answer++)
        {
            AnswerAddition(game, wrongFirst: answer == 2);
            Assert.Equal((answer, 0), (garden.Petals, garden.FlowerCount));
            Assert.Same(game.Host.World.Resources.Picture(Flowers.Daisy.Picture(answer)), view.Picture);
        }

        var burst = flower.GetComponentInChildren<ParticleSystem>()!;
        var mascot = game.Host.Find(GameScene.MascotName).GetRequiredComponent<Animator>();
        // Forgetting the cheers of the first four answers lets the count below cover the fifth
        // alone.
        mascot.History.Clear();
        // Without the wait, the open flower can still be seen on its stem, while the record has
        // already moved on to 0 petals and 1 flower.
        AnswerAddition(game, wrongFirst: false, settle: false);
        Assert.Equal((0, 1), (garden.Petals, garden.FlowerCount));
        Assert.Equal([Flowers.Daisy], garden.Planted);
        Assert.Same(game.Host.World.Resources.Picture(Flowers.Daisy.Picture(5)), view.Picture);

        game.Host.Advance(seconds: GrowingFlower.CheerDelay + 0.1);
        Assert.True(burst.IsPlaying || burst.AliveCount > 0);
        Assert.True(mascot.History.Count(s => s == CharacterController.Yes) >= 2, string.Join(",", mascot.History)); // the answer's and the bloom's

        // After the bloom the picture goes back to index 0, a flower without petals, ready for the
        // next answer.
        game.Host.Advance(seconds: GrowingFlower.BloomSeconds);
        Assert.Same(game.Host.World.Resources.Picture(Flowers.Daisy.Picture(0)), view.Picture);
    }

    [Fact]
    public void Wrong_answers_take_nothing_away_and_a_counting_question_gives_one_petal_not_one_per_butterfly()
    {
        using (var game = Data.AtLevel(3))
        {
            var counting = game.Kind<Counting>();
            var garden = Places(game).Garden.Plot;
            game.Host.Advance(seconds: 3);
            // This makes numCats taps for one question, so a petal per tap would show as a count
            // above 1 below.
            for (var i = 0; i < counting.numCats; i++)
            {
                game.Host.Tap(counting.cats[i]);
            }

            game.Host.Advance(seconds: 1.2);
            Assert.Equal((1, Flowers.Sunflower), (garden.Petals, garden.Growing));
        }

        using var other = Data.AtLevel(1);
        // The first game is disposed by now and its petal was saved, so this answer makes 1 + 1 =
        // 2.
        AnswerAddition(other, wrongFirst: true);
        Assert.Equal(2, Places(other).Garden.Plot.Petals); // the sunflower keeps growing, whatever the next kind
        Assert.Equal(Flowers.Sunflower, Places(other).Garden.Plot.Growing);
    }

    [Fact]
    public void The_garden_comes_back_after_a_restart_and_shows_on_the_main_menu()
    {
        using (var game = Data.AtLevel(2))
        {
            // Five of the seven answers open one flower and the other two stay as petals on the
            // next: 7 = 5 + 2.
            for (var i = 0; i < 7; i++)
            {
                AnswerSubtraction(game);
            }
        }

        using var menu = Data.AtMenu();
        var garden = ChildPlaces.Of(menu.World)!.Garden.Plot;
        Assert.Equal((1, 2, Flowers.Bluebell), (garden.FlowerCount, garden.Petals, garden.Growing));
        Assert.Equal(1, menu.Find("GardenFlowers").GetRequiredComponent<GardenBed>().Shown);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"flowers\": ")]
    public void A_damaged_garden_file_is_kept_aside_and_the_child_grows_a_new_garden(string content)
    {
        // The file has to be in place before the game starts, so that the start is what meets it.
        File.WriteAllText(Data.File("garden.json"), content);

        using (var game = Data.AtLevel(1))
        {
            AnswerAddition(game, wrongFirst: false);
            Assert.Equal(1, Places(game).Garden.Plot.Petals);
            Assert.Contains(game.Host.LogMessages, l => l.StartsWith("garden.json is damaged", StringComparison.Ordinal));
        }

        // The copy must hold the damaged text unchanged, and the next start must read the newly
        // written garden with its one petal.
        Assert.Equal(content, File.ReadAllText(Data.File("garden.json.damaged")));
        using var again = Data.AtLevel(1);
        Assert.Equal(1, Places(again).Garden.Plot.Petals);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 1366)]
    public void On_any_screen_shape_the_flowers_stand_in_their_bed(int width, int height)
    {
        File.WriteAllText(Data.File("garden.json"), $"{{\"flowers\": \"{new string('p', 200)}\"}}");
        using var menu = GameHost.Start(headless: Data.Headless with { Width = width, Height = height });
        menu.Advance(3);

        var flowers = menu.Find("GardenFlowers");
        var soil = menu.Find("GardenSoil");
        // Starting left at the largest value and right at the smallest lets the first flower set
        // both. If no flower is drawn, the count of 200 fails before the ranges are looked at.
        float left = float.MaxValue, right = float.MinValue, soilLeft = 0, soilRight = 0;
        var drawn = 0;
        foreach (var command in menu.World.DrawList.Commands)
        {
            // Commands are matched to objects by their owner. X is a command's centre, as the
            // soil's edges are taken half a width to each side, so it is the flowers' centres that
            // must lie within the soil.
            if (command.Owner == flowers)
            {
                drawn++;
                left = MathF.Min(left, command.X);
                right = MathF.Max(right, command.X);
            }
            else if (command.Owner == soil)
            {
                (soilLeft, soilRight) = (command.X - (command.Width / 2f), command.X + (command.Width / 2f));
            }
        }

        Assert.Equal(200, drawn);
        Assert.InRange(left, soilLeft, soilRight);
        Assert.InRange(right, soilLeft, soilRight);
    }

    internal static ChildPlaces Places(GameSceneFixture game) => ChildPlaces.Of(game.Host.World)!;

    /// <summary>Answers the addition on the board, once wrong first if asked, and waits for the next question.</summary>
    internal static void AnswerAddition(GameSceneFixture game, bool wrongFirst, bool settle = true)
    {
        var addition = game.Kind<Addition>();
        // Read once, before the wrong tap, so that both taps go by the same position.
        var right = Addition.positionOfAnswer;
        if (wrongFirst)
        {
            // The next choice, wrapping round at the end, differs from the right one wherever that
            // is: for position 3, (3 + 1) % 4 = 0.
            game.Host.Tap(addition.choices[(right + 1) % 4]);
        }

        game.Host.Tap(addition.choices[right]);
        if (settle)
        {
            game.Host.Advance(seconds: 3.1);
        }
    }

    /// <summary>
    /// Waits each time, so that a loop of calls finds a new question on the board at every turn.
    /// </summary>
    private static void AnswerSubtraction(GameSceneFixture game)
    {
        var subtraction = game.Kind<Subtraction>();
        game.Host.Tap(subtraction.choices[Subtraction.positionOfAnswer]);
        game.Host.Advance(seconds: 3.1);
    }
}
