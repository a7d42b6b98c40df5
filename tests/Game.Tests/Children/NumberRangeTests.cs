/*
 * Checks how a number range limits addition, subtraction, counting and missing-number questions.
 * Game opens the scene for a kind and sets the range for the current child; the tests then draw
 * many questions, hold each against its bounds and collect what came up in sets. The sets show
 * that the whole range is reached, not only that nothing falls outside it. For the range as
 * designed, WrittenFruit and WrittenMissing replay the rules on a second SharedRandom with the
 * same seed, and the results must agree number for number.
 */
using Game.App;
using Game.Children;
using Game.Questions;
using Game.Tests.Support;
using Platform.Services;
using Platform.Widgets;

namespace Game.Tests.Children;

/// <summary>Each range's drawing rules over many seeded questions; "as designed" draws exactly as written.</summary>
[Collection(ClassWideState.Name)]
public sealed class NumberRangeTests
{
    /// <summary>
    /// The largest set to fill has 190 pairs. If they come up evenly, 3000 draws give about 16 to
    /// each, so one left out by chance is very unlikely.
    /// </summary>
    private const int Draws = 3000;

    // Both kinds draw two numbers under the top, so both see every one of the same pairs.
    [Theory]
    [InlineData(NumberRange.Small, 5, 10)]
    [InlineData(NumberRange.AsDesigned, 9, 36)]
    [InlineData(NumberRange.Big, 20, 190)]
    public void Sums_reach_the_ranges_top_and_differences_leave_at_least_one_over_every_pair_with_four_distinct_choices(NumberRange range, int top, int pairs)
    {
        // The callback checks what is special to sums and returns the answer, which DrawFruit then
        // looks for among the choices.
        var added = DrawFruit<Addition>(QuestionKinds.Addition, range, top, addition =>
        {
            var sum = addition.firstNumber + addition.secondNumber;
            Assert.InRange(addition.firstNumber, 1, top - 1);
            Assert.InRange(addition.secondNumber, 1, top - 1);
            Assert.InRange(sum, 2, top);
            // The list of pictures counts from zero, so a sum of 7 shows the picture at index 6.
            Assert.Same(addition.numberList[sum - 1], addition.Answer.GetRequiredComponent<SpriteView>().Picture);
            return sum;
        });
        var taken = DrawFruit<Subtraction>(QuestionKinds.Subtraction, range, top, subtraction =>
        {
            var difference = subtraction.firstNumber - subtraction.secondNumber;
            // The second number is at least 1 and at least one must be left over, so the first can
            // never be 1.
            Assert.InRange(subtraction.firstNumber, 2, top);
            Assert.InRange(difference, 1, top - 1);
            return difference;
        });

        // For a top of 5 the first number 1 allows four partners, 2 three, 3 two and 4 one, which
        // makes 10 pairs; in general top × (top - 1) / 2. Differences give the same count, as a
        // first number of 2 to 5 allows one to four smaller ones.
        Assert.Equal(pairs, added.Count);
        Assert.Equal(pairs, taken.Count);
    }

    [Theory]
    [InlineData(NumberRange.Small, 5)]
    [InlineData(NumberRange.AsDesigned, 7)]
    [InlineData(NumberRange.Big, 20)]
    public void Counting_asks_from_two_up_to_the_ranges_most_and_lays_the_butterflies_apart(NumberRange range, int most)
    {
        using var game = Game(QuestionKinds.Counting, range);
        var counting = game.Kind<Counting>();
        var asked = new HashSet<int>();
        for (var i = 0; i < 600; i++)
        {
            foreach (var cat in counting.cats)
            {
                // Clears what the last question left on the buttons, so the count of exactly one
                // handler below measures this question's set-up alone.
                cat.GetRequiredComponent<ButtonView>().RemoveAllTapHandlers();
            }

            // Each question reseeds from the clock: let a frame pass so each draws anew.
            game.Host.Advance(1);
            game.Decider.decideWhichGame();
            Assert.InRange(counting.numCats, 2, most);
            var shown = counting.cats.Where(c => c.ActiveSelf).ToList();
            // The butterflies shown must be the first ones of the list: for 3 asked, indexes 0 to
            // 2 are active and the rest are off.
            Assert.Equal(counting.cats.Take(counting.numCats), shown);
            Assert.All(shown, c => Assert.Equal(1, c.GetRequiredComponent<ButtonView>().TapHandlerCount));
            AssertApart(shown);
            asked.Add(counting.numCats);
        }

        // The second argument of Enumerable.Range is a count, not an end: a most of 5 gives four
        // numbers, 2 to 5. The set has no order of its own, so it is sorted first.
        Assert.Equal(Enumerable.Range(2, most - 1), asked.Order());
    }

    [Theory]
    [InlineData(NumberRange.Small, 5, 1)]
    [InlineData(NumberRange.AsDesigned, 10, 5)]
    [InlineData(NumberRange.Big, 20, 16)]
    public void Missing_number_rows_and_pieces_stay_among_the_ranges_numbers(NumberRange range, int numbers, int starts)
    {
        using var game = Game(QuestionKinds.MissingNumbers, range);
        var startsSeen = new HashSet<int>();
        var piecesSeen = new HashSet<int>();
        game.Draw<MissingNumbers>(Draws, missing =>
        {
            Assert.InRange(missing.startNumber, 0, starts - 1);
            // The sum is one past the last number of the row, so it may equal the count of
            // numbers. In the big range the last start is 15, which leaves room for five objects,
            // 15 to 19.
            Assert.InRange(missing.startNumber + missing.numbersObjects.Count, 0, numbers);
            Assert.Equal(4, missing.choicesNum.Distinct().Count());
            // chosenNumber is the place of the gap in the row, not the number missing there: a
            // start of 3 and a gap at 2 make the answer 5.
            Assert.Equal(missing.startNumber + missing.chosenNumber, missing.choicesNum[MissingNumbers.positionOfAnswer]);
            startsSeen.Add(missing.startNumber);
            piecesSeen.UnionWith(missing.choicesNum);
        });

        Assert.Equal(starts, startsSeen.Count);
        // Zero belongs to the range, so with 10 numbers the pieces seen must be exactly 0 to 9.
        Assert.Equal(Enumerable.Range(0, numbers), piecesSeen.Order());
    }

    [Fact]
    public void As_designed_every_kind_draws_the_very_numbers_of_the_written_rules()
    {
        using var game = Game(QuestionKinds.Addition, NumberRange.AsDesigned);
        var world = game.Host.World;
        var addition = game.Kind<Addition>();
        var subtraction = game.Kind<Subtraction>();
        var counting = game.Kind<Counting>();
        var missing = game.Kind<MissingNumbers>();
        for (var seed = 1; seed <= 300; seed++)
        {
            var written = new SharedRandom(seed);
            // The seed is set directly before the set-up. Any other draw in between would shift
            // the numbers that follow and break the match with the written rules.
            world.Random.InitState(seed);
            addition.SetupQuestion();
            Assert.Equal(WrittenFruit(written, addition.fruitsList.Count, (a, b) => a + b > 9, (a, b) => a + b), Drawn(addition));

            // Both generators go back to the seed for each kind, so how many numbers one kind used
            // has no effect on the next.
            written.InitState(seed);
            world.Random.InitState(seed);
            subtraction.SetupQuestion();
            // A pair is drawn again while its difference is below 1, so 4 and 4 is refused and 5
            // and 4 is kept.
            Assert.Equal(WrittenFruit(written, subtraction.fruitsList.Count, (a, b) => a - b < 1, (a, b) => a - b), Drawn(subtraction));

            written.InitState(seed);
            world.Random.InitState(seed);
            counting.SetupQuestion();
            // The upper bound of Range is not included: it gives 1 to 6, and the added one makes 2
            // to 7 butterflies.
            Assert.Equal(written.Range(1, 7) + 1, counting.numCats);

            written.InitState(seed);
            world.Random.InitState(seed);
            missing.SetupQuestion();
            Assert.Equal(WrittenMissing(written), (missing.startNumber, missing.chosenNumber, MissingNumbers.positionOfAnswer, string.Join(",", missing.choicesNum)));
        }
    }

    /// <summary>
    /// The choices are joined into a string because tuples compare arrays by reference, so two
    /// arrays with equal numbers would not match.
    /// </summary>
    private static (int Fruit, int First, int Second, int Place, string Choices) Drawn<T>(FruitQuestion<T> kind)
        where T : FruitQuestion<T> =>
        (kind.chosenFruit, kind.firstNumber, kind.secondNumber, FruitQuestion<T>.positionOfAnswer, string.Join(",", kind.choicesNum));

    // Steps 3, 6, 9 and 10 of the written set-up, in their order.
    private static (int, int, int, int, string) WrittenFruit(SharedRandom random, int fruits, Func<int, int, bool> again, Func<int, int, int> result)
    {
        var fruit = random.Range(0, fruits);
        int first, second;
        // Both numbers are drawn again when a pair is refused. For a sum, 6 and 5 make 11, over 9,
        // so neither is kept; redrawing only one would use up fewer random numbers and put the
        // rest out of step.
        do
        {
            first = random.Range(0, 9) + 1;
            second = random.Range(0, 9) + 1;
        }
        while (again(first, second));

        var place = random.Range(0, 4);
        var answer = result(first, second);
        var choices = new int[4];
        // All four places are drawn as one set, and the whole set is drawn again on a duplicate or
        // on the answer. The place of the answer gets a draw as well, although it is overwritten
        // below, since the order and number of draws must match the game's.
        do
        {
            for (var i = 0; i < 4; i++)
            {
                choices[i] = random.Range(0, 9) + 1;
            }
        }
        while (choices.Distinct().Count() < 4 || choices.Contains(answer));

        // The answer was kept out of the set, so putting it in cannot make a duplicate.
        choices[place] = answer;
        return (fruit, first, second, place, string.Join(",", choices));
    }

    private static (int, int, int, string) WrittenMissing(SharedRandom random)
    {
        var start = random.Range(0, 5);
        var gap = random.Range(0, 4);
        var place = random.Range(0, 4);
        var answer = start + gap;
        // An empty place is marked with -1 because 0 is a real number here; a new array full of
        // zeros would make the loop below refuse every 0.
        int[] choices = [-1, -1, -1, -1];
        for (var i = 0; i < 4; i++)
        {
            if (i == place)
            {
                choices[i] = answer;
                continue;
            }

            int drawn;
            // Only the clashing number is drawn again, unlike the whole set in WrittenFruit. The
            // answer needs its own test because its place may not be filled yet: with place 3 it
            // is not among the choices while 0 to 2 are drawn.
            do
            {
                drawn = random.Range(0, 10);
            }
            while (choices.Contains(drawn) || drawn == answer);

            choices[i] = drawn;
        }

        return (start, gap, place, string.Join(",", choices));
    }

    // Draws the kind's questions over and over with the checks both fruit sums share: four distinct
    // choices under the top with the answer in its place, and as many fruits shown as the first
    // number. The kind's own checks give back its answer; the pairs drawn come back.
    private static HashSet<(int, int)> DrawFruit<T>(QuestionKind kind, NumberRange range, int top, Func<T, int> checkedAnswer)
        where T : FruitQuestion<T>
    {
        using var game = Game(kind, range);
        var seen = new HashSet<(int, int)>();
        game.Draw<T>(Draws, question =>
        {
            // The kind's own checks run first, so numbers out of range are reported as such before
            // the choices built from them are examined.
            var answer = checkedAnswer(question);
            AssertChoices(question.choicesNum, FruitQuestion<T>.positionOfAnswer, answer, top);
            Assert.Equal(question.firstNumber, question.firstFruits.Count(f => f.ActiveSelf));
            seen.Add((question.firstNumber, question.secondNumber));
        });
        return seen;
    }

    private static void AssertChoices(int[] choices, int place, int answer, int top)
    {
        Assert.Equal(4, choices.Distinct().Count());
        // The choices start at 1, as neither a sum nor a difference can be 0 under these rules.
        Assert.All(choices, c => Assert.InRange(c, 1, top));
        Assert.Equal(answer, choices[place]);
        Assert.Single(choices, answer);
    }

    // No two butterflies of a question cover each other's middle.
    private static void AssertApart(List<Platform.GameObject> shown)
    {
        for (var i = 0; i < shown.Count; i++)
        {
            // Starting after i compares each pair once and never a butterfly with itself.
            for (var j = i + 1; j < shown.Count; j++)
            {
                var size = shown[i].GetRequiredComponent<SpriteView>().Size.X;
                // The distance runs between the middles, and 0.6 of a width lets the edges
                // overlap: butterflies 100 wide must be more than 60 apart.
                Assert.True(System.Numerics.Vector3.Distance(shown[i].LocalPosition, shown[j].LocalPosition) > size * 0.6f, $"{shown[i].Name} and {shown[j].Name} overlap");
            }
        }
    }

    private static GameSceneFixture Game(QuestionKind kind, NumberRange range)
    {
        // The scene is already built when the range is set, so callers draw a new question before
        // they check anything. They also own the fixture and dispose it.
        var game = new GameSceneFixture(level: kind.Number);
        var places = ChildPlaces.Of(game.Host.World)!;
        places.SetRange(places.Current, kind, range);
        return game;
    }
}
