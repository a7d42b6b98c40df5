using System.Numerics;
using Game.App;
using Game.Children;
using Platform;
using Platform.Rendering;
using Platform.Sequences;
using Platform.Tweens;
using Platform.Widgets;

namespace Game.Questions;

/// <summary>
/// What addition and subtraction share: two groups of fruit with their numbers, a sign, an answer
/// box and four numbered choices. Each kind keeps its own class-wide right choice.
/// </summary>
public abstract class FruitQuestion<TKind>(FruitBoard board, Picture? sign) : QuestionComponent, IPlayableByKeys
    where TKind : FruitQuestion<TKind>
{
    public const float FlySeconds = 1f;

    /// <summary>The index of the choice that carries the answer, for every question of this kind.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "One right answer per kind class is the point: each kind reads its own.")]
    public static int positionOfAnswer { get; set; }

    /// <summary>Entry n − 1 shows the number n; at least nine.</summary>
    public IReadOnlyList<Picture?> numberList => board.Numbers;

    public IReadOnlyList<Picture?> fruitsList => board.Fruits;

    public IReadOnlyList<string> fruitsName => board.FruitNames;

    public IReadOnlyList<GameObject> firstFruits => board.FirstFruits;

    public IReadOnlyList<GameObject> secondFruits => board.SecondFruits;

    public IReadOnlyList<GameObject> choices => board.Choices;

    public GameObject firstNumberObj => board.FirstNumber;

    public GameObject secondNumberObj => board.SecondNumber;

    public GameObject operand => board.Operand;

    /// <summary>The sign this kind shows between the numbers.</summary>
    public Picture? operandImage => sign;

    public GameObject Answer => board.Answer;

    public TextView instruction => board.Instruction;

    public int chosenFruit { get; private set; }

    public int firstNumber { get; protected set; }

    public int secondNumber { get; protected set; }

    public int[] choicesNum { get; private set; } = new int[4];

    public Vector3[] originalPos { get; private set; } = new Vector3[4];

    public bool canTouch { get; private set; } = true;

    /// <summary>The number the right choice shows.</summary>
    public abstract int Result { get; }

    public bool IsOpen => canTouch;

    public IReadOnlyList<GameObject> Pieces => choices;

    /// <summary>The kind in the catalogue, whose number range the child's settings give.</summary>
    public abstract QuestionKind Kind { get; }

    /// <summary>The highest sum, first number and choice: 9 as written, or the child's range.</summary>
    public int Top => RangeRules.FruitTop(RangeRules.Of(World, Kind));

    public void SetupQuestion()
    {
        canTouch = true;
        choicesNum = new int[4];
        originalPos = new Vector3[4];
        Image(operand).Picture = operandImage;
        chosenFruit = World.Random.Range(0, fruitsList.Count);
        var fruit = fruitsName[chosenFruit];
        Ask(instruction, "How many " + fruit + " are there?", "addition", fruit);

        DrawNumbers();
        Image(firstNumberObj).Picture = numberList[firstNumber - 1];
        Image(secondNumberObj).Picture = numberList[secondNumber - 1];
        ShowFruits(firstFruits, firstNumber);
        ShowFruits(secondFruits, secondNumber);
        MarkTakenAway();

        positionOfAnswer = World.Random.Range(0, 4);
        var result = Result;
        do
        {
            for (var i = 0; i < 4; i++)
            {
                choicesNum[i] = World.Random.Range(0, Top) + 1;
            }
        }
        while (!AllDifferentAndNot(choicesNum, result));

        choicesNum[positionOfAnswer] = result;
        for (var i = 0; i < 4; i++)
        {
            choices[i].SetActive(true);
            originalPos[i] = choices[i].LocalPosition;
            Image(choices[i]).Picture = numberList[choicesNum[i] - 1];
        }

        for (var i = 0; i < 4; i++)
        {
            var index = i;
            choices[i].GetRequiredComponent<ButtonView>().SetTapAction(() => verdict(index));
        }

        Image(Answer).Picture = numberList[result - 1];
        Answer.SetActive(false);
    }

    public void verdict(int num)
    {
        if (!canTouch)
        {
            return;
        }

        if (num != positionOfAnswer)
        {
            AnnounceWrong();
            choices[num].Tween().MoveYTo(DropAway.FallTo, DropAway.FallSeconds);
            return;
        }

        canTouch = false;
        AnnounceRight();
        var tapped = choices[num].Position;
        for (var i = 0; i < choices.Count; i++)
        {
            if (i == num)
            {
                choices[i].Tween().MoveTo(Answer.Position, FlySeconds);
            }
            else
            {
                choices[i].Tween().MoveYTo(DropAway.FallTo, DropAway.FallSeconds);
            }
        }

        Bus.publish(this, GameMessages.OnParticle, tapped);
        StartSequence(delayedDestroyObjects());
    }

    public IEnumerable<Wait> delayedDestroyObjects()
    {
        yield return Wait.Seconds(1);
        choices[positionOfAnswer].SetActive(false);
        Answer.SetActive(true);
        yield return Wait.Seconds(2);
        for (var i = 0; i < choices.Count; i++)
        {
            choices[i].LocalPosition = originalPos[i];
            choices[i].SetActive(false);
        }

        MoveOn();
    }

    /// <summary>Draws <see cref="firstNumber"/> and <see cref="secondNumber"/> by the kind's rule.</summary>
    protected abstract void DrawNumbers();

    /// <summary>Whether a shown fruit is drawn as going away; nothing goes away in a sum.</summary>
    protected virtual bool IsTakenAway(bool inFirstGroup, int slot) => false;

    // The board is shared, so every setup marks every slot afresh.
    private void MarkTakenAway()
    {
        for (var c = 0; c < firstFruits.Count; c++)
        {
            Mark(firstFruits[c], c < firstNumber && IsTakenAway(true, c));
        }

        for (var c = 0; c < secondFruits.Count; c++)
        {
            Mark(secondFruits[c], c < secondNumber && IsTakenAway(false, c));
        }

        static void Mark(GameObject slot, bool away)
        {
            if (slot.GetComponent<TakenAway>() is { } mark && mark.Marked != away)
            {
                mark.Marked = away;
            }
        }
    }

    private static bool AllDifferentAndNot(int[] values, int excluded)
    {
        for (var i = 0; i < values.Length; i++)
        {
            if (values[i] == excluded)
            {
                return false;
            }

            for (var j = i + 1; j < values.Length; j++)
            {
                if (values[i] == values[j])
                {
                    return false;
                }
            }
        }

        return true;
    }

    private void ShowFruits(IReadOnlyList<GameObject> slots, int count)
    {
        for (var c = 0; c < slots.Count; c++)
        {
            if (c < count)
            {
                slots[c].SetActive(true);
                Image(slots[c]).Picture = fruitsList[chosenFruit];
            }
            else
            {
                slots[c].SetActive(false);
            }
        }
    }

    private static SpriteView Image(GameObject obj) => obj.GetRequiredComponent<SpriteView>();
}

/// <summary>The pieces of the board addition and subtraction share, as the scene lays them out.</summary>
public sealed record FruitBoard(
    IReadOnlyList<Picture?> Numbers,
    IReadOnlyList<Picture?> Fruits,
    IReadOnlyList<string> FruitNames,
    IReadOnlyList<GameObject> FirstFruits,
    IReadOnlyList<GameObject> SecondFruits,
    IReadOnlyList<GameObject> Choices,
    GameObject FirstNumber,
    GameObject SecondNumber,
    GameObject Operand,
    GameObject Answer,
    TextView Instruction);
