/*
 * Draws one object at random, shows it in the shadow, and deals it and three different others to
 * the four pieces. SetupQuestion then calls PreparePieces to show and arm them, and the inherited
 * checkPosition judges each drop against positionOfAnswer.
 */
using Platform;
using Platform.Rendering;
using Platform.Widgets;

namespace Game.Questions;

/// <summary>Drag the object onto its shadow; three other objects are there to choose from.</summary>
public sealed class Matching : DragQuestion<Matching>
{
    public required IReadOnlyList<Picture?> shapesList { get; init; }

    public required IReadOnlyList<string> shapesName { get; init; }

    /// <summary>The shadow: the asked object's picture, drawn as a silhouette.</summary>
    public required GameObject missingObject { get; init; }

    public int[] choicesNum { get; private set; } = [-1, -1, -1, -1];

    public int chosenNumber { get; private set; }

    public override GameObject Target => missingObject;

    public void SetupQuestion()
    {
        choicesNum = [-1, -1, -1, -1];
        originalPos = new System.Numerics.Vector3[4];
        chosenNumber = World.Random.Range(0, shapesList.Count);
        positionOfAnswer = World.Random.Range(0, 4);
        Ask(instruction, "Match the " + shapesName[chosenNumber] + " to its shadow", "matching");
        missingObject.GetRequiredComponent<SpriteView>().Picture = shapesList[chosenNumber];
        for (var i = 0; i < 4; i++)
        {
            if (i == positionOfAnswer)
            {
                choicesNum[i] = chosenNumber;
                continue;
            }

            // Redraws until the index is neither on an earlier piece nor the answer, whose own
            // slot may still hold -1. With chosenNumber 5 and choicesNum [2, -1, -1, -1], both 2
            // and 5 are rejected. The loop can only end if shapesList has at least four entries.
            int drawn;
            do
            {
                drawn = World.Random.Range(0, shapesList.Count);
            }
            while (Array.IndexOf(choicesNum, drawn) >= 0 || drawn == chosenNumber);

            choicesNum[i] = drawn;
        }

        PreparePieces(shapesList, choicesNum);
    }
}
