using Game.App;
using Platform.Rendering;

namespace Game.Questions;

/// <summary>How many fruits in all: a sum from 2 to 9 of two addends from 1 to 8, or within the child's range.</summary>
public sealed class Addition(FruitBoard board, Picture? sign) : FruitQuestion<Addition>(board, sign)
{
    public override int Result => firstNumber + secondNumber;

    public override QuestionKind Kind => QuestionKinds.Addition;

    protected override void DrawNumbers()
    {
        var top = Top;
        do
        {
            firstNumber = World.Random.Range(0, top) + 1;
            secondNumber = World.Random.Range(0, top) + 1;
        }
        while (firstNumber + secondNumber > top);
    }
}
