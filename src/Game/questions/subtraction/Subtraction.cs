using Game.App;
using Platform.Rendering;

namespace Game.Questions;

/// <summary>How many are left: a first number from 2 to 9 (or within the child's range) less a smaller second one, drawn as fruit going away.</summary>
public sealed class Subtraction(FruitBoard board, Picture? sign) : FruitQuestion<Subtraction>(board, sign)
{
    public override int Result => firstNumber - secondNumber;

    // The group taken away, and as many of the first group, go away: what stands plainly is the answer.
    protected override bool IsTakenAway(bool inFirstGroup, int slot) => !inFirstGroup || slot >= firstNumber - secondNumber;

    public override QuestionKind Kind => QuestionKinds.Subtraction;

    protected override void DrawNumbers()
    {
        var top = Top;
        do
        {
            firstNumber = World.Random.Range(0, top) + 1;
            secondNumber = World.Random.Range(0, top) + 1;
        }
        while (firstNumber - secondNumber < 1);
    }
}
