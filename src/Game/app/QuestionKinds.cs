using Game.Questions;
using Platform;

namespace Game.App;

/// <summary>
/// One kind of question: its kind number (the level that plays it), its name in reports, the index
/// of its board in <see cref="GameDecider.objectsOfGame"/>, how its component on the game manager
/// sets up a question, and how the built-in player answers one (true when it acted).
/// </summary>
public sealed record QuestionKind(
    int Number,
    string Name,
    int Board,
    Action<GameObject> SetupOn,
    Func<Autoplayer, GameObject, bool> Answer);

/// <summary>The one list of question kinds; everything that goes over the kinds reads it.</summary>
public static class QuestionKinds
{
    /// <summary>The level that mixes every kind, a fresh draw per question.</summary>
    public const int PlayAll = 0;

    public static readonly QuestionKind Addition = new(
        1, nameof(Questions.Addition), 0, m => m.GetComponent<Addition>()?.SetupQuestion(), (p, m) => p.PlayChoices(m.GetComponent<Addition>()!));

    public static readonly QuestionKind Subtraction = new(
        2, nameof(Questions.Subtraction), 0, m => m.GetComponent<Subtraction>()?.SetupQuestion(), (p, m) => p.PlayChoices(m.GetComponent<Subtraction>()!));

    public static readonly QuestionKind Counting = new(
        3, nameof(Questions.Counting), 1, m => m.GetComponent<Counting>()?.SetupQuestion(), (p, m) => p.PlayCounting(m.GetComponent<Counting>()!));

    public static readonly QuestionKind MissingNumbers = new(
        4, nameof(Questions.MissingNumbers), 2, m => m.GetComponent<MissingNumbers>()?.SetupQuestion(), (p, m) => p.PlayDrag(m.GetComponent<MissingNumbers>()!, Questions.MissingNumbers.positionOfAnswer));

    public static readonly QuestionKind Sizes = new(
        5, nameof(Questions.Sizes), 3, m => m.GetComponent<Sizes>()?.SetupQuestion(), (p, m) => p.PlaySizes(m.GetComponent<Sizes>()!));

    public static readonly QuestionKind Matching = new(
        6, nameof(Questions.Matching), 4, m => m.GetComponent<Matching>()?.SetupQuestion(), (p, m) => p.PlayDrag(m.GetComponent<Matching>()!, Questions.Matching.positionOfAnswer));

    /// <summary>Every kind in kind-number order: entry i is kind i + 1.</summary>
    public static readonly IReadOnlyList<QuestionKind> All = [Addition, Subtraction, Counting, MissingNumbers, Sizes, Matching];

    /// <summary>The kind with this number, or null for play-all and numbers of no kind.</summary>
    public static QuestionKind? Of(int number) => number >= 1 && number <= All.Count ? All[number - 1] : null;

    /// <summary>Whether a level number is one the level screen offers: play-all or a kind.</summary>
    public static bool IsLevel(int number) => number == PlayAll || Of(number) is not null;
}
