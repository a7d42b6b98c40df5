using Game.App;

namespace Game.Garden;

/// <summary>A kind of flower the garden grows; the code is what the garden file keeps of it.</summary>
public sealed record Flower(char Code, string Name)
{
    /// <summary>The flower with some of its petals, 0 to 5; with all five it is the flower planted in the garden.</summary>
    public string Picture(int petals) => $"pictures/garden/{Name}-{Math.Clamp(petals, 0, GardenPlot.PetalsPerBloom)}";
}

/// <summary>The flowers, one per kind of question, so a garden shows at a glance what the child has played.</summary>
public static class Flowers
{
    public static readonly Flower Daisy = new('d', "daisy");
    public static readonly Flower Bluebell = new('b', "bluebell");
    public static readonly Flower Sunflower = new('s', "sunflower");
    public static readonly Flower Violet = new('v', "violet");
    public static readonly Flower Poppy = new('p', "poppy");
    public static readonly Flower Lily = new('l', "lily");

    public static readonly IReadOnlyList<Flower> All = [Daisy, Bluebell, Sunflower, Violet, Poppy, Lily];

    private static readonly Dictionary<QuestionKind, Flower> ByKind = new()
    {
        [QuestionKinds.Addition] = Daisy,
        [QuestionKinds.Subtraction] = Bluebell,
        [QuestionKinds.Counting] = Sunflower,
        [QuestionKinds.MissingNumbers] = Violet,
        [QuestionKinds.Sizes] = Poppy,
        [QuestionKinds.Matching] = Lily,
    };

    /// <summary>The flower that right answers of a kind of question grow.</summary>
    public static Flower For(QuestionKind? kind) => kind is not null && ByKind.TryGetValue(kind, out var flower) ? flower : Daisy;

    public static Flower? FromCode(char code)
    {
        foreach (var flower in All)
        {
            if (flower.Code == code)
            {
                return flower;
            }
        }

        return null;
    }
}
