using Platform;
using Platform.Messaging;

namespace Game.App;

/// <summary>
/// Counts, per kind of question, how many were asked, answered and answered wrong, and what a
/// question's set-up allocates; for --stats and the soak.
/// </summary>
public sealed class PlayStats : Component
{
    public const string ObjectName = "PlayStats";

    private readonly int[] _asked = new int[QuestionKinds.All.Count + 1];
    private readonly int[] _answered = new int[QuestionKinds.All.Count + 1];
    private readonly int[] _wrong = new int[QuestionKinds.All.Count + 1];
    private GameDecider? _decider;
    private long _setupStartBytes;
    private long _setupBytes;
    private long _setups;

    public int TotalAsked => _asked.Sum();

    public int TotalAnswered => _answered.Sum();

    /// <summary>Managed bytes a question's set-up allocates, on average over the run.</summary>
    public double AverageSetupBytes => _setups == 0 ? 0 : _setupBytes / (double)_setups;

    public int Asked(int kind) => _asked[kind];

    public int Answered(int kind) => _answered[kind];

    public int Wrong(int kind) => _wrong[kind];

    protected override void OnAdded()
    {
        World.DontDestroyOnLoad(Owner);
        Bus.SubscribeToAnswers(OnCorrect, OnWrong);

        // A scene's objects start after it has loaded, so the sequencer is heard from its first question.
        World.Scenes.Loaded += OnSceneLoaded;
        OnSceneLoaded(World.Scenes.CurrentName);
    }

    protected override void OnDisable()
    {
        Bus.UnsubscribeFromAnswers(OnCorrect, OnWrong);
        World.Scenes.Loaded -= OnSceneLoaded;
        Follow(null);
    }

    private void OnSceneLoaded(string scene) => Follow(World.Find(ObjectNames.GameManager)?.GetComponent<GameDecider>());

    private void Follow(GameDecider? decider)
    {
        if (_decider is not null)
        {
            _decider.SettingUp -= OnSettingUp;
            _decider.SetUp -= OnSetUp;
        }

        _decider = decider;
        if (decider is not null)
        {
            decider.SettingUp += OnSettingUp;
            decider.SetUp += OnSetUp;
        }
    }

    private void OnSettingUp(GameDecider decider) => _setupStartBytes = GC.GetAllocatedBytesForCurrentThread();

    private void OnSetUp(GameDecider decider)
    {
        _setupBytes += GC.GetAllocatedBytesForCurrentThread() - _setupStartBytes;
        _setups++;
        Count(_asked, decider.randomGame);
    }

    private void OnCorrect(BusMessage message) => Count(_answered, CurrentKind());

    private void OnWrong(BusMessage message) => Count(_wrong, CurrentKind());

    private int CurrentKind() => _decider is { Owner.IsDestroyed: false } decider ? decider.randomGame : 0;

    private static void Count(int[] counts, int kind)
    {
        if (QuestionKinds.Of(kind) is not null)
        {
            counts[kind]++;
        }
    }
}
