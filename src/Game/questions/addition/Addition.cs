using Platform.Rendering;

namespace Game.Questions;

/// <summary>How many fruits in all: a sum from 2 to 9 of two addends from 1 to 8.</summary>
public sealed class Addition(FruitBoard board, Picture? sign) : FruitQuestion<Addition>(board, sign)
{
    public override int Result => firstNumber + secondNumber;

    protected override void DrawNumbers()
    {
        do
        {
            firstNumber = World.Random.Range(0, 9) + 1;
            secondNumber = World.Random.Range(0, 9) + 1;
        }
        while (firstNumber + secondNumber > 9);
    }
}
