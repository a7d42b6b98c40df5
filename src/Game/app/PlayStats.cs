using Game.Questions;
using Platform;
using Platform.Messaging;

namespace Game.App;

/// <summary>Counts, per kind of question, how many were asked, answered and answered wrong; for --stats.</summary>
public sealed class PlayStats : Component, IUpdatable
{
    public const string ObjectName = "PlayStats";

    public static readonly IReadOnlyList<string> KindNames = ["Addition", "Subtraction", "Counting", "MissingNumbers", "Sizes", "Matching"];

    private readonly int[] _asked = new int[7];
    private readonly int[] _answered = new int[7];
    private readonly int[] _wrong = new int[7];
    private GameDecider? _decider;
    private int _lastStarted;

    public int TotalAsked => _asked.Sum();

    public int TotalAnswered => _answered.Sum();

    public int Asked(int kind) => _asked[kind];

    public int Answered(int kind) => _answered[kind];

    public int Wrong(int kind) => _wrong[kind];

    public void Update(float deltaTime)
    {
        var decider = World.Find(ObjectNames.GameManager)?.GetComponent<GameDecider>();
        if (decider != _decider)
        {
            _decider = decider;
            _lastStarted = 0;
        }

        if (decider is not null && decider.QuestionsStarted != _lastStarted)
        {
            _lastStarted = decider.QuestionsStarted;
            if (decider.randomGame is >= 1 and <= 6)
            {
                _asked[decider.randomGame]++;
            }
        }
    }

    protected override void OnAdded()
    {
        World.DontDestroyOnLoad(Owner);
        Bus.subscribe(GameMessages.CorrectAnswer, OnCorrect);
        Bus.subscribe(GameMessages.WrongAnswer, OnWrong);
    }

    protected override void OnDisable()
    {
        Bus.unsubscribe(GameMessages.CorrectAnswer, OnCorrect);
        Bus.unsubscribe(GameMessages.WrongAnswer, OnWrong);
    }

    private int CurrentKind() => _decider?.randomGame ?? World.Find(ObjectNames.GameManager)?.GetComponent<GameDecider>()?.randomGame ?? 0;

    private void OnCorrect(BusMessage message)
    {
        var kind = CurrentKind();
        if (kind is >= 1 and <= 6)
        {
            _answered[kind]++;
        }
    }

    private void OnWrong(BusMessage message)
    {
        var kind = CurrentKind();
        if (kind is >= 1 and <= 6)
        {
            _wrong[kind]++;
        }
    }
}
