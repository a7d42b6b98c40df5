using System.Numerics;
using Game.App;
using Platform;
using Platform.Rendering;
using Platform.Sequences;
using Platform.Tweens;
using Platform.Widgets;

namespace Game.Questions;

/// <summary>
/// What the two drag kinds share: four pieces, one target, the drop judging and the teardown.
/// Each kind keeps its own class-wide right piece.
/// </summary>
public abstract class DragQuestion<TKind> : QuestionComponent, IPlayableByKeys
    where TKind : DragQuestion<TKind>
{
    /// <summary>A drop counts as on the target below this distance, in world units.</summary>
    public const float DropDistance = 1f;

    public const float TeardownSeconds = 3f;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "One right answer per kind class is the point: each kind reads its own.")]
    public static int positionOfAnswer { get; set; }

    /// <summary>The four pieces, each with an image, a touch area and the kind's piece component.</summary>
    public required IReadOnlyList<GameObject> choicesObjects { get; init; }

    public required TextView instruction { get; init; }

    public Vector3[] originalPos { get; protected set; } = new Vector3[4];

    /// <summary>The object the right piece must be dropped on.</summary>
    public abstract GameObject Target { get; }

    /// <summary>Where a piece could be put down, left to right: the target and whatever stands beside it.</summary>
    public virtual IReadOnlyList<GameObject> DropPlaces => [Target];

    /// <summary>Open until the right piece is placed.</summary>
    public bool IsOpen => choicesObjects[positionOfAnswer].GetComponent<TouchArea>() is { Enabled: true };

    public IReadOnlyList<GameObject> Pieces => choicesObjects;

    public void checkPosition(int num)
    {
        var target = Target.Position;
        var answer = choicesObjects[positionOfAnswer].Position;
        var distance = Vector2.Distance(new Vector2(target.X, target.Y), new Vector2(answer.X, answer.Y));
        if (distance < DropDistance && num == positionOfAnswer)
        {
            var piece = choicesObjects[num];
            if (piece.GetComponent<TouchArea>() is { } area)
            {
                area.Enabled = false;
            }

            AnnounceRight();
            Bus.publish(this, GameMessages.OnParticle, target);
            piece.Tween().MoveTo(new Vector3(target.X, target.Y, -1f), 0f);
            StartSequence(delayedDestroyObjects());
            return;
        }

        AnnounceWrong();
        choicesObjects[num].LocalPosition = originalPos[num];
    }

    public IEnumerable<Wait> delayedDestroyObjects()
    {
        yield return Wait.Seconds(TeardownSeconds);
        for (var i = 0; i < choicesObjects.Count; i++)
        {
            choicesObjects[i].LocalPosition = originalPos[i];
            choicesObjects[i].SetActive(false);
        }

        MoveOn();
    }

    /// <summary>Shows the four pieces with their pictures, notes their homes and arms their touch areas.</summary>
    protected void PreparePieces(IReadOnlyList<Picture?> pictures, int[] choicesNum)
    {
        for (var i = 0; i < 4; i++)
        {
            var piece = choicesObjects[i];
            piece.SetActive(true);
            originalPos[i] = piece.LocalPosition;
            var image = piece.GetRequiredComponent<SpriteView>();
            image.Picture = pictures[choicesNum[i]];
            // The whole tile takes the finger, not only the number drawn on it.
            if (piece.GetComponent<TouchArea>() is { } area)
            {
                var tile = piece.GetComponent<BackdropView>()?.Size ?? Vector2.Zero;
                area.Size = Vector2.Max(image.Size, tile);
                area.Enabled = true;
            }

            if (piece.GetComponent<DragPiece>() is { } drag)
            {
                drag.spriteNumber = i;
            }
        }
    }
}
