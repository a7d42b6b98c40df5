/*
 * Shows one picture at two scales and lets the child tap the one that fits the asked word.
 * SetupQuestion draws the word, the shape and the right side, and points both buttons at verdict.
 * A wrong tap drops that picture away and leaves the question open; the right tap clears canTouch,
 * then a sequence waits, restores both positions and moves on.
 */
using System.Numerics;
using Game.App;
using Platform;
using Platform.Rendering;
using Platform.Sequences;
using Platform.Tweens;
using Platform.Widgets;

namespace Game.Questions;

/// <summary>Two pictures of the same object, one smaller: tap the bigger or the smaller one as asked.</summary>
public sealed class Sizes : QuestionComponent, IPlayableByKeys
{
    private GameObject[]? _pieces;

    public const float SmallScale = 0.7f;

    public static int positionOfAnswer { get; set; }

    public required IReadOnlyList<Picture?> shapeList { get; init; }

    public required IReadOnlyList<string> shapeName { get; init; }

    public required GameObject firstObject { get; init; }

    public required GameObject secondObject { get; init; }

    public required TextView instruction { get; init; }

    public int chosenShape { get; private set; }

    public string[] kind { get; private set; } = ["smaller", "bigger"];

    public int kindNum { get; private set; }

    public Vector3[] originalPos { get; private set; } = new Vector3[2];

    public bool canTouch { get; private set; } = true;

    public bool IsOpen => canTouch;

    /// <summary>
    /// Built on first read, because the required objects are not set yet when field initialisers
    /// run. QuestionKeys reads this in every frame, so the one array is kept.
    /// </summary>
    public IReadOnlyList<GameObject> Pieces => _pieces ??= [firstObject, secondObject];

    public void SetupQuestion()
    {
        canTouch = true;
        originalPos = new Vector3[2];
        kind = ["smaller", "bigger"];
        kindNum = World.Random.Range(0, 2);
        chosenShape = World.Random.Range(0, shapeList.Count);
        var word = kind[kindNum];
        Ask(instruction, "Which " + shapeName[chosenShape] + " is " + word + "?", "sizes", shapeName[chosenShape], word);
        positionOfAnswer = World.Random.Range(0, 2);
        firstObject.GetRequiredComponent<SpriteView>().Picture = shapeList[chosenShape];
        secondObject.GetRequiredComponent<SpriteView>().Picture = shapeList[chosenShape];
        var small = new Vector3(SmallScale, SmallScale, 0f);
        var big = new Vector3(1f, 1f, 0f);
        var right = positionOfAnswer == 0 ? firstObject : secondObject;
        var other = positionOfAnswer == 0 ? secondObject : firstObject;
        // The right object gets the asked size and the other one the opposite. For "bigger" with
        // positionOfAnswer 1, secondObject gets scale 1 and firstObject 0.7.
        right.LocalScale = word == "smaller" ? small : big;
        other.LocalScale = word == "smaller" ? big : small;
        // The homes are noted before a tap can start a fall, so the teardown has places to
        // restore.
        originalPos[0] = firstObject.LocalPosition;
        originalPos[1] = secondObject.LocalPosition;
        firstObject.GetRequiredComponent<ButtonView>().SetTapAction(() => verdict(0));
        secondObject.GetRequiredComponent<ButtonView>().SetTapAction(() => verdict(1));
    }

    public void verdict(int num)
    {
        // Taps during the wait after a right answer end here, so it is neither announced nor torn
        // down twice.
        if (!canTouch)
        {
            return;
        }

        var tapped = num == 0 ? firstObject : secondObject;
        if (num != positionOfAnswer)
        {
            AnnounceWrong();
            tapped.Tween().MoveYTo(DropAway.FallTo, DropAway.FallSeconds);
            return;
        }

        canTouch = false;
        AnnounceRight();
        tapped.Tween().PunchRotation(tapped.Position, 1f, vibrato: 10, elasticity: 1f);
        var other = num == 0 ? secondObject : firstObject;
        other.Tween().MoveYTo(DropAway.FallTo, DropAway.FallSeconds);
        Bus.publish(this, GameMessages.OnParticle, tapped.Position);
        StartSequence(delayedDestroyObjects());
    }

    public IEnumerable<Wait> delayedDestroyObjects()
    {
        yield return Wait.Seconds(3);
        // One or both pictures have fallen by now; the next setup would otherwise note the fallen
        // place as home.
        firstObject.LocalPosition = originalPos[0];
        secondObject.LocalPosition = originalPos[1];
        MoveOn();
    }
}
