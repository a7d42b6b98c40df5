/*
 * Plays many questions through a GameSceneFixture and checks what was drawn. In the tests of a
 * single kind, Draw hands each question to a callback, which asserts on it and adds its values to
 * hash sets. The sets are checked after the last draw, so the callback catches a value out of
 * range and the sets catch one that never comes up. The tests near the end work with the scene's
 * GameDecider or its music instead. Positions such as Addition.positionOfAnswer are static, so two
 * games at once would overwrite each other's; xUnit runs the tests of one collection one after
 * another.
 */
using Game.App;
using Game.Questions;
using Game.Tests.Support;
using Platform.Audio;
using Platform.Headless;
using Platform.Widgets;

namespace Game.Tests.Questions;

/// <summary>Each kind's random rules, checked over many seeded questions.</summary>
[Collection(ClassWideState.Name)]
public sealed class QuestionRulesTests
{
    /// <summary>
    /// Has to be large enough for the sets to fill. If the 36 number pairs are equally likely, 400
    /// draws miss a given pair with a chance of (35/36)^400, about 1 in 78,000; a much smaller
    /// number would make the exact counts below fail by luck.
    /// </summary>
    private const int Draws = 400;

    [Fact]
    public void Addition_draws_every_pair_up_to_nine_and_four_distinct_choices()
    {
        using var game = new GameSceneFixture(QuestionKinds.Addition.Number);
        var pairs = new HashSet<(int, int)>();
        var places = new HashSet<int>();
        game.Draw<Addition>(Draws, addition =>
        {
            var sum = addition.firstNumber + addition.secondNumber;
            Assert.InRange(addition.firstNumber, 1, 8);
            Assert.InRange(addition.secondNumber, 1, 8);
            Assert.InRange(sum, 2, 9);
            AssertChoices(addition.choicesNum, Addition.positionOfAnswer, sum);
            pairs.Add((addition.firstNumber, addition.secondNumber));
            places.Add(Addition.positionOfAnswer);
            Assert.Equal("How many " + addition.fruitsName[addition.chosenFruit] + " are there?", addition.instruction.Text);
            // The active pictures in each group must match its number, since the child finds the
            // sum by counting them.
            Assert.Equal(addition.firstNumber, addition.firstFruits.Count(f => f.ActiveSelf));
            Assert.Equal(addition.secondNumber, addition.secondFruits.Count(f => f.ActiveSelf));
            Assert.False(addition.Answer.ActiveSelf);
        });

        // The second number can go from 1 to 9 minus the first: 8 partners for 1, 7 for 2, down to
        // one for 8, and 8 + 7 + ... + 1 = 36.
        Assert.Equal(36, pairs.Count);
        Assert.Equal(4, places.Count);
    }

    [Fact]
    public void Subtraction_always_leaves_one_to_eight_and_never_offers_the_answer_twice()
    {
        using var game = new GameSceneFixture(QuestionKinds.Subtraction.Number);
        var pairs = new HashSet<(int, int)>();
        game.Draw<Subtraction>(Draws, subtraction =>
        {
            var difference = subtraction.firstNumber - subtraction.secondNumber;
            Assert.InRange(subtraction.firstNumber, 2, 9);
            // With a difference of at least 1, the answer is never zero, so no question takes
            // everything away.
            Assert.InRange(difference, 1, 8);
            AssertChoices(subtraction.choicesNum, Subtraction.positionOfAnswer, difference);
            pairs.Add((subtraction.firstNumber, subtraction.secondNumber));
        });

        // Here the first number limits the second to 1 up to one less than itself: 2 allows only
        // 1, while 9 allows 1 to 8, and 1 + 2 + ... + 8 = 36.
        Assert.Equal(36, pairs.Count);
    }

    [Fact]
    public void Counting_asks_for_two_to_seven_butterflies_and_shows_that_many()
    {
        using var game = new GameSceneFixture(QuestionKinds.Counting.Number);
        var asked = new HashSet<int>();
        game.Draw<Counting>(Draws, counting =>
        {
            Assert.InRange(counting.numCats, 2, 7);
            Assert.Equal($"Find {counting.numCats} butterflies", counting.instruction.Text);
            Assert.Equal(counting.numCats, counting.cats.Count(c => c.ActiveSelf));
            // Together with the count above, this pins the active ones to the front of the list:
            // for 3, exactly indexes 0 to 2 are active and the rest are not.
            Assert.All(counting.cats.Take(counting.numCats), c => Assert.True(c.ActiveSelf));
            Assert.All(counting.numberObjects, n => Assert.False(n.ActiveSelf));
            foreach (var cat in counting.cats)
            {
                cat.GetRequiredComponent<ButtonView>().RemoveAllTapHandlers();
            }

            asked.Add(counting.numCats);
        });

        Assert.Equal([2, 3, 4, 5, 6, 7], asked.Order());
    }

    [Fact]
    public void The_missing_number_row_is_consecutive_with_one_gap_in_the_first_four_slots()
    {
        using var game = new GameSceneFixture(QuestionKinds.MissingNumbers.Number);
        var gaps = new HashSet<int>();
        var starts = new HashSet<int>();
        game.Draw<MissingNumbers>(Draws, missing =>
        {
            Assert.InRange(missing.startNumber, 0, 4);
            Assert.InRange(missing.chosenNumber, 0, 3);
            for (var slot = 0; slot < missing.numbersObjects.Count; slot++)
            {
                // The numbers stay consecutive even at the gap; only the picture there is swapped.
                // With start 3 and gap 1, numbersNum[1] is still 4 while slot 1 shows missingBox,
                // and 4 is the answer.
                Assert.Equal(missing.startNumber + slot, missing.numbersNum[slot]);
                var picture = missing.numbersObjects[slot].GetRequiredComponent<SpriteView>().Picture;
                Assert.Same(slot == missing.chosenNumber ? missing.missingBox : missing.numbersList[missing.startNumber + slot], picture);
            }

            var answer = missing.startNumber + missing.chosenNumber;
            Assert.Equal(4, missing.choicesNum.Distinct().Count());
            Assert.Equal(answer, missing.choicesNum[MissingNumbers.positionOfAnswer]);
            Assert.Single(missing.choicesNum, answer);
            // A number is also its index in numbersList, so a choice outside this range would have
            // no picture.
            Assert.All(missing.choicesNum, n => Assert.InRange(n, 0, missing.numbersList.Count - 1));
            gaps.Add(missing.chosenNumber);
            starts.Add(missing.startNumber);
        });

        Assert.Equal([0, 1, 2, 3], gaps.Order());
        Assert.Equal([0, 1, 2, 3, 4], starts.Order());
    }

    [Fact]
    public void Sizes_shows_one_object_twice_with_the_asked_one_at_the_asked_size()
    {
        using var game = new GameSceneFixture(QuestionKinds.Sizes.Number);
        var seen = new HashSet<(int Side, int Word)>();
        game.Draw<Sizes>(Draws, sizes =>
        {
            var first = sizes.firstObject.GetRequiredComponent<SpriteView>().Picture;
            Assert.Same(first, sizes.secondObject.GetRequiredComponent<SpriteView>().Picture);
            Assert.Same(sizes.shapeList[sizes.chosenShape], first);
            var word = sizes.kind[sizes.kindNum];
            Assert.Equal($"Which {sizes.shapeName[sizes.chosenShape]} is {word}?", sizes.instruction.Text);
            // Position 0 means the first object is right; any other value is taken as the second.
            var right = Sizes.positionOfAnswer == 0 ? sizes.firstObject : sizes.secondObject;
            var other = Sizes.positionOfAnswer == 0 ? sizes.secondObject : sizes.firstObject;
            // The right object is small only when the word is "smaller"; for the other word it is
            // the full-size one. The line after checks the reverse for the wrong object, so the
            // two can never be the same size.
            Assert.Equal(word == "smaller" ? Sizes.SmallScale : 1f, right.LocalScale.X);
            Assert.Equal(word == "smaller" ? 1f : Sizes.SmallScale, other.LocalScale.X);
            seen.Add((Sizes.positionOfAnswer, sizes.kindNum));
        });

        // Two sides times two words: each word must have had its answer on each side.
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void Matching_offers_four_different_objects_one_of_them_the_shadow()
    {
        using var game = new GameSceneFixture(QuestionKinds.Matching.Number);
        var places = new HashSet<int>();
        game.Draw<Matching>(Draws, matching =>
        {
            Assert.Equal(4, matching.choicesNum.Distinct().Count());
            Assert.Equal(matching.chosenNumber, matching.choicesNum[Matching.positionOfAnswer]);
            Assert.Single(matching.choicesNum, matching.chosenNumber);
            var shadow = matching.missingObject.GetRequiredComponent<SpriteView>().Picture;
            var piece = matching.choicesObjects[Matching.positionOfAnswer].GetRequiredComponent<SpriteView>().Picture;
            // Compared by reference, so the shadow and the right piece must share one picture
            // object, not just look alike.
            Assert.Same(shadow, piece);
            Assert.Equal("Match the " + matching.shapesName[matching.chosenNumber] + " to its shadow", matching.instruction.Text);
            places.Add(Matching.positionOfAnswer);
        });

        Assert.Equal(4, places.Count);
    }

    [Fact]
    public void Play_all_draws_every_kind_and_keeps_the_level_at_zero()
    {
        using var game = new GameSceneFixture(level: 0);
        var kinds = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            game.Host.Advance(1);
            game.Decider.decideWhichGame();
            Assert.InRange(game.Decider.randomGame, 1, 6);
            // Level 0 is what selects play-all, so the kind drawn may show only in randomGame and
            // must not be written back to the level.
            Assert.Equal(0, MainAppManager.Instance!.levelNumber);
            var visible = game.Decider.objectsOfGame.Where(b => b.ActiveSelf).ToList();
            Assert.Single(visible);
            // The board is looked up from the kind because kinds can share one, as sums and taking
            // away do. For the same reason the set below collects randomGame and not the visible
            // board.
            Assert.Same(game.Decider.objectsOfGame[QuestionKinds.Of(game.Decider.randomGame)!.Board], visible[0]);
            kinds.Add(game.Decider.randomGame);
        }

        Assert.Equal(6, kinds.Count);
    }

    [Fact]
    public void A_level_outside_the_game_shows_the_board_and_no_question()
    {
        var fired = 0;
        void OnFired() => fired++;
        // Subscribed before the fixture exists, because the event is raised while the scene
        // starts. It is static, so the finally block must remove the handler or later games would
        // go on calling it.
        GameDecider.OnQuestionFired += OnFired;
        try
        {
            using var game = new GameSceneFixture(level: 9);
            Assert.True(game.Decider.gameboard.ActiveSelf);
            Assert.All(game.Decider.objectsOfGame, b => Assert.False(b.ActiveSelf));
            // The event is raised once even though no question started, so a listener can't take
            // it as proof that there is a question on the board.
            Assert.Equal(1, fired);
            Assert.Equal(0, game.Decider.QuestionsStarted);
        }
        finally
        {
            GameDecider.OnQuestionFired -= OnFired;
        }
    }

    [Fact]
    public void The_music_is_lowered_once_for_the_game_scene()
    {
        using var game = new GameSceneFixture(level: 1);
        var music = GameHost.Music(game.Host);
        Assert.Equal(GameDecider.MusicVolumeInGame, music.Volume);
    }

    /// <summary>
    /// Shared by the sum and subtraction tests. For answer 5 at position 1, the choices 3, 5, 8, 1
    /// pass, while 5, 5, 8, 1 fail for having only three distinct values. Choices may go up to 9
    /// even in subtraction, where the answer stops at 8, because a wrong choice can be larger than
    /// any answer.
    /// </summary>
    private static void AssertChoices(int[] choices, int position, int answer)
    {
        Assert.Equal(4, choices.Distinct().Count());
        Assert.All(choices, c => Assert.InRange(c, 1, 9));
        Assert.Equal(answer, choices[position]);
        Assert.Single(choices, answer);
    }
}
