using Game.App;
using Platform;

namespace Game.Children;

/// <summary>
/// What a number range means for each kind it changes. At "as designed" every figure is the one
/// the kind is written with, so its draws are exactly the written ones.
/// </summary>
public static class RangeRules
{
    /// <summary>The highest number any range asks for; number pictures and clips go this far.</summary>
    public const int Highest = 20;

    /// <summary>The most fruit a group can hold: the first number of a big subtraction.</summary>
    public const int MostFruitInGroup = Highest;

    /// <summary>The range a child has set for a kind; "as designed" when no child places exist.</summary>
    public static NumberRange Of(World world, QuestionKind kind) =>
        ChildPlaces.Of(world)?.RangeFor(kind) ?? NumberRange.AsDesigned;

    /// <summary>Addition and subtraction: the highest sum, first number and choice (written: 9).</summary>
    public static int FruitTop(NumberRange range) => range switch
    {
        NumberRange.Small => 5,
        NumberRange.Big => Highest,
        _ => 9,
    };

    /// <summary>Counting: how many butterflies a question may ask for at most (written: as many as the board has).</summary>
    public static int CountingMost(NumberRange range, int designed) => range switch
    {
        NumberRange.Small => 5,
        NumberRange.Big => Highest,
        _ => designed,
    };

    /// <summary>
    /// Missing number: how many number pictures are in play from the first (which shows 1), and how
    /// many first slots a row may start at. Written: the scene's list, and five starts.
    /// </summary>
    public static (int Numbers, int Starts) MissingRow(NumberRange range, int designedNumbers, int slots) => range switch
    {
        NumberRange.Small => (5, Math.Max(1, 5 - slots + 1)),
        NumberRange.Big => (Highest, Highest - slots + 1),
        _ => (designedNumbers, 5),
    };
}
