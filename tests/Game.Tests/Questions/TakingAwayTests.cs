/*
 * Asks 40 questions in one game and compares the fruit on the board with the numbers behind them.
 * Current picks out the fruit question, if there is one, and lists its visible fruit; the test
 * then counts the plain ones through their TakenAway component and the crossed ones through
 * Crosses, which reads the draw list. Both views must agree, so a fruit that is marked but not
 * drawn crossed fails.
 */
using Game.App;
using Game.Questions;
using Game.Tests.Support;
using Platform;
using Platform.Rendering;
using Platform.Widgets;

namespace Game.Tests.Questions;

/// <summary>In a taking-away question the fruit still standing plainly is the answer; a sum takes nothing away.</summary>
[Collection(ClassWideState.Name)]
public sealed class TakingAwayTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(0)] // play-all shares the board between sums and taking away: every question marks it afresh
    public void The_fruit_drawn_plainly_are_as_many_as_the_answer_and_each_one_taken_away_is_crossed(int level)
    {
        using var game = new GameSceneFixture(level, seed: 11);
        var asked = 0;
        for (var question = 0; question < 40; question++)
        {
            game.Decider.OnStartGame();
            game.Host.Advance(frames: 1);
            // A null result doesn't match the pattern, so questions of other kinds are skipped and
            // not counted in asked.
            if (Current(game) is not var (takesAway, first, second, shown))
            {
                continue;
            }

            // Crosses reads the built commands, so the list must be rebuilt after each new
            // question or it would count the last one's crosses.
            game.Host.World.DrawList.Build();
            asked++;

            // A fruit without a TakenAway component counts as plain, just like one that is
            // unmarked.
            var plain = shown.Count(f => f.GetComponent<TakenAway>() is not { Marked: true });
            var crossed = shown.Count(f => Crosses(game, f) == 1);
            var answer = takesAway ? first - second : first + second;
            Assert.Equal(answer, plain);
            // Only fruit with exactly one cross count, so a doubled cross fails too. For 3 + 4,
            // seven are plain and none may be crossed.
            Assert.Equal(shown.Count - plain, crossed);
            Assert.All(shown.Where(f => f.GetComponent<TakenAway>() is { Marked: true }), f => Assert.True(f.GetComponent<SpriteView>()!.Tint.A < 255, $"{f.Name} is taken away but not faded"));
        }

        // Keeps the test from passing with next to nothing checked. In play-all two of six kinds
        // are fruit questions, so an even draw gives about 13 in 40.
        Assert.True(asked >= 5, $"only {asked} fruit questions were asked");
    }

    /// <summary>The fruit question being asked, or null when play-all drew another kind.</summary>
    private static (bool TakesAway, int First, int Second, List<GameObject> Shown)? Current(GameSceneFixture game)
    {
        FruitQuestion<Addition>? sum = game.Decider.randomGame == QuestionKinds.Addition.Number ? game.Kind<Addition>() : null;
        FruitQuestion<Subtraction>? away = game.Decider.randomGame == QuestionKinds.Subtraction.Number ? game.Kind<Subtraction>() : null;
        return (sum, away) switch
        {
            ({ } a, _) => (false, a.firstNumber, a.secondNumber, Shown(a.firstFruits, a.secondFruits)),
            (_, { } s) => (true, s.firstNumber, s.secondNumber, Shown(s.firstFruits, s.secondFruits)),
            _ => null,
        };

        // ActiveInHierarchy also leaves out fruit that are active themselves but sit under a
        // hidden parent.
        static List<GameObject> Shown(IReadOnlyList<GameObject> first, IReadOnlyList<GameObject> second) =>
            [.. first.Concat(second).Where(f => f.ActiveInHierarchy)];
    }

    private static int Crosses(GameSceneFixture game, GameObject fruit)
    {
        var count = 0;
        foreach (var c in game.Host.World.DrawList.Commands)
        {
            // The cross is a sprite command owned by the fruit itself, so it is told from the
            // fruit's own picture by name.
            if (c.Owner == fruit && c.Kind == DrawKind.Sprite && c.Picture?.Name.Contains("cross", StringComparison.Ordinal) == true)
            {
                count++;
            }
        }

        return count;
    }
}
