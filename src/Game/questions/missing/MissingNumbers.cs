using Game.App;
using Game.Children;
using Platform;
using Platform.Rendering;
using Platform.Widgets;

namespace Game.Questions;

/// <summary>Complete a row of consecutive numbers by dragging the missing one into its gap.</summary>
public sealed class MissingNumbers : DragQuestion<MissingNumbers>
{
    /// <summary>Pictures of consecutive numbers; entry k is k places after the first.</summary>
    public required IReadOnlyList<Picture?> numbersList { get; init; }

    /// <summary>The four or five slots of the row.</summary>
    public required IReadOnlyList<GameObject> numbersObjects { get; init; }

    /// <summary>The picture shown in the gap.</summary>
    public required Picture? missingBox { get; init; }

    public int[] choicesNum { get; private set; } = [-1, -1, -1, -1];

    public int[] numbersNum { get; private set; } = new int[5];

    public int chosenNumber { get; private set; }

    public int startNumber { get; private set; }

    /// <summary>How many of <see cref="numbersList"/> the written question draws from; the bigger range uses more.</summary>
    public int designedNumbers { get; init; } = 10;

    public override GameObject Target => numbersObjects[chosenNumber];

    /// <summary>Any slot of the row: a number put down on a wrong one is a wrong answer.</summary>
    public override IReadOnlyList<GameObject> DropPlaces => numbersObjects;

    public void SetupQuestion()
    {
        choicesNum = [-1, -1, -1, -1];
        numbersNum = new int[5];
        originalPos = new System.Numerics.Vector3[4];
        var (inPlay, starts) = RangeRules.MissingRow(RangeRules.Of(World, QuestionKinds.MissingNumbers), designedNumbers, numbersObjects.Count);
        inPlay = Math.Min(inPlay, numbersList.Count);
        startNumber = World.Random.Range(0, starts);
        Ask(instruction, "Find the missing number", "missingNumbers");
        chosenNumber = World.Random.Range(0, choicesObjects.Count);
        for (var i = 0; i < numbersObjects.Count; i++)
        {
            var image = numbersObjects[i].GetRequiredComponent<SpriteView>();
            image.Picture = i == chosenNumber ? missingBox : numbersList[startNumber + i];
            numbersNum[i] = startNumber + i;
        }

        positionOfAnswer = World.Random.Range(0, choicesObjects.Count);
        var answer = numbersNum[chosenNumber];
        for (var i = 0; i < 4; i++)
        {
            if (i == positionOfAnswer)
            {
                choicesNum[i] = answer;
                continue;
            }

            int drawn;
            do
            {
                drawn = World.Random.Range(0, inPlay);
            }
            while (Array.IndexOf(choicesNum, drawn) >= 0 || drawn == answer);

            choicesNum[i] = drawn;
        }

        PreparePieces(numbersList, choicesNum);
    }
}
