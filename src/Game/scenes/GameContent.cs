namespace Game.Scenes;

/// <summary>
/// What the questions are made of: the one home of every list of names, pictures and clips the
/// scenes fill into the question kinds, and that the media must cover.
/// </summary>
public static class GameContent
{
    /// <summary>Fruit names as they stand in "How many ___ are there?"; each names its picture and its spoken word.</summary>
    public static readonly IReadOnlyList<string> Fruits = ["apples", "bananas", "oranges", "strawberries", "pears", "lemons", "peaches", "pineapples"];

    /// <summary>
    /// Objects for the bigger-or-smaller question, named as in "Which ___ is bigger?". No bee: beside
    /// the mascot, a bee in another style would look like two different bees.
    /// </summary>
    public static readonly IReadOnlyList<string> SizesObjects = ["elephant", "duck", "turtle", "rabbit", "owl", "fish", "snail", "car", "house", "tree", "flower", "balloon", "star"];

    /// <summary>Objects with clear shadows for the matching question.</summary>
    public static readonly IReadOnlyList<string> MatchingObjects = ["rabbit", "elephant", "duck", "snail", "turtle", "owl", "fish", "bee", "house", "car", "tree", "star", "balloon", "flower", "heart"];

    public static readonly IReadOnlyList<string> Butterflies =
        ["pictures/butterflies/butterfly-1", "pictures/butterflies/butterfly-2", "pictures/butterflies/butterfly-3", "pictures/butterflies/butterfly-4"];

    /// <summary>The words the second narrator can name.</summary>
    public static readonly IReadOnlyList<string> Letters = [.. Enumerable.Range('A', 26).Select(c => ((char)c).ToString())];

    public static readonly IReadOnlyList<string> Colors = ["red", "orange", "yellow", "green", "blue", "purple", "pink", "brown", "black", "white", "gray"];

    public static readonly IReadOnlyList<string> GeometricShapes = ["circle", "square", "triangle", "rectangle", "heart", "oval", "diamond", "star"];

    public const int PraiseCount = 11;
    public const int EncouragementCount = 7;

    public static string FruitPicture(string name) => "pictures/fruits/" + name;

    public static string ObjectPicture(string name) => "pictures/shapes/" + name;

    /// <summary>The number picture for a value: 0 to 10.</summary>
    public static string NumberPicture(int value) => "pictures/numbers/" + value;
}
