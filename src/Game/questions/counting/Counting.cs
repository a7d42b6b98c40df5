using Game.App;
using Game.Audio;
using Game.Children;
using Platform;
using Platform.Rendering;
using Platform.Sequences;
using Platform.Widgets;

namespace Game.Questions;

/// <summary>
/// Find a number of butterflies: each tap turns a butterfly into the next number of the count,
/// spoken at once with a burst; there is no wrong answer. Praise follows a second after the last.
/// </summary>
public sealed class Counting : QuestionComponent, IPlayableByKeys
{
    /// <summary>Entry k shows the number k + 1.</summary>
    public required IReadOnlyList<Picture?> numberList { get; init; }

    /// <summary>The seven butterflies, each a button.</summary>
    public required IReadOnlyList<GameObject> cats { get; init; }

    /// <summary>One number object per butterfly, shown in its place when it is tapped.</summary>
    public required IReadOnlyList<GameObject> numberObjects { get; init; }

    public required TextView instruction { get; init; }

    /// <summary>An object each new counting question hides.</summary>
    public required GameObject gameboard { get; init; }

    /// <summary>How many of <see cref="cats"/> the written board has; more are there for the bigger number range.</summary>
    public int designedCount { get; init; } = 7;

    /// <summary>How many butterflies a question may use: the written board's, or as the child's range says.</summary>
    public int InPlay => Math.Min(cats.Count, RangeRules.CountingMost(RangeRules.Of(World, QuestionKinds.Counting), designedCount));

    public int count { get; private set; }

    public bool justOnce { get; private set; }

    public int numCats { get; private set; }

    public bool IsOpen => count < numCats;

    public IReadOnlyList<GameObject> Pieces => cats;

    public void SetupQuestion()
    {
        count = 0;
        justOnce = false;
        gameboard.SetActive(false);
        var inPlay = InPlay;
        numCats = World.Random.Range(1, inPlay) + 1;
        var noun = numCats == 1 ? "butterfly" : "butterflies";
        var number = numCats.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Ask(instruction, "Find " + number + " " + noun, "counting", number, noun);
        for (var i = 0; i < numberObjects.Count; i++)
        {
            var numberObject = numberObjects[i];
            numberObject.SetActive(false);
        }

        for (var i = 0; i < cats.Count; i++)
        {
            cats[i].SetActive(i < numCats);
        }

        for (var i = 0; i < inPlay; i++)
        {
            var index = i;
            cats[i].GetRequiredComponent<ButtonView>().AddTapHandler(() => verdict(index));
        }
    }

    public void verdict(int num)
    {
        count++;
        Log.Info("count " + count);
        QuestionAnswerAudio.playCountNumber(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        cats[num].SetActive(false);
        numberObjects[num].SetActive(true);
        numberObjects[num].GetRequiredComponent<SpriteView>().Picture = numberList[count - 1];
        Bus.publish(this, GameMessages.OnParticle, numberObjects[num].Position);
        if (count == numCats)
        {
            StartSequence(delayedDestroyObjects());
        }
    }

    public IEnumerable<Wait> delayedDestroyObjects()
    {
        if (justOnce)
        {
            yield break;
        }

        justOnce = true;
        yield return Wait.Seconds(1);
        Bus.publish(this, GameMessages.CorrectAnswer, 1);
        yield return Wait.Seconds(2);
        for (var i = 0; i < cats.Count; i++)
        {
            var cat = cats[i];
            cat.GetRequiredComponent<ButtonView>().RemoveAllTapHandlers();
        }

        MoveOn();
    }
}
