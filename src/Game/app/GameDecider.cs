using Game.Audio;
using Game.Questions;
using Platform;
using Platform.Audio;

namespace Game.App;

/// <summary>A parameterless notification of the question sequencer.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "The game's design names this notification type.")]
public delegate void QuestionDelegate();

/// <summary>
/// Runs the endless series of questions in the game scene: picks the kind of the chosen level (a
/// random one per question in play-all), shows its board and lets it set up a fresh question.
/// </summary>
public sealed class GameDecider : Component
{
    public const float MusicVolumeInGame = 0.3f;

    /// <summary>Raised right after a new question has been set up.</summary>
    public static event QuestionDelegate? OnQuestionFired;

    /// <summary>Raised by each kind's teardown just before it asks for the next question.</summary>
    public static event QuestionDelegate? OnQuestionFinished;

    /// <summary>Raised as a question's set-up begins, before the kind is chosen; for the stats report.</summary>
    public event Action<GameDecider>? SettingUp;

    /// <summary>Raised when a question's set-up is over, before <see cref="OnQuestionFired"/>.</summary>
    public event Action<GameDecider>? SetUp;

    /// <summary>The kind boards: 0 addition and subtraction, 1 counting, 2 missing number, 3 sizes, 4 matching.</summary>
    public required IReadOnlyList<GameObject> objectsOfGame { get; init; }

    /// <summary>The common board under every question.</summary>
    public required GameObject gameboard { get; init; }

    public Addition? addition { get; private set; }

    public Subtraction? subtraction { get; private set; }

    public Counting? counting { get; private set; }

    public MissingNumbers? missingNumbers { get; private set; }

    public Sizes? sizes { get; private set; }

    public Matching? matching { get; private set; }

    /// <summary>The kind of the question being played, 1 to 6.</summary>
    public int randomGame { get; private set; }

    /// <summary>Questions set up since the scene started; for the stats report and the soak.</summary>
    public int QuestionsStarted { get; private set; }

    public void decideWhichGame()
    {
        QuestionAnswerAudio.resetStopCondition();
        for (var i = 0; i < objectsOfGame.Count; i++)
        {
            var board = objectsOfGame[i];
            board.SetActive(false);
        }

        gameboard.SetActive(true);
        OnStartGame();
    }

    public void OnStartGame()
    {
        SettingUp?.Invoke(this);
        World.Random.InitState(unchecked((int)World.Clock.NowTicks));
        randomGame = MainAppManager.Instance?.levelNumber ?? -1;
        gameboard.SetActive(true);
        for (var i = 0; i < objectsOfGame.Count; i++)
        {
            var board = objectsOfGame[i];
            board.SetActive(false);
        }

        if (randomGame == QuestionKinds.PlayAll)
        {
            randomGame = World.Random.Range(0, QuestionKinds.All.Count) + 1;
        }

        if (QuestionKinds.Of(randomGame) is { } kind)
        {
            objectsOfGame[kind.Board].SetActive(true);
            QuestionsStarted++;
            kind.SetupOn(Owner);
        }
        else
        {
            Log.Warning($"Level {randomGame} is not a level of this game; no question is set up.");
        }

        SetUp?.Invoke(this);
        startQuestion();
    }

    // Operations of the sequencer that the kinds call on it; the events they raise are class-wide.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Called on the sequencer instance by design.")]
    public void startQuestion() => OnQuestionFired?.Invoke();

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Called on the sequencer instance by design.")]
    public void finishQuestion() => OnQuestionFinished?.Invoke();

    protected override void OnStart()
    {
        addition = Owner.GetComponent<Addition>();
        subtraction = Owner.GetComponent<Subtraction>();
        counting = Owner.GetComponent<Counting>();
        missingNumbers = Owner.GetComponent<MissingNumbers>();
        sizes = Owner.GetComponent<Sizes>();
        matching = Owner.GetComponent<Matching>();
        decideWhichGame();
        if (World.Find(ObjectNames.MusicManager)?.GetComponent<AudioSource>() is { } music)
        {
            music.Volume = MusicVolumeInGame;
        }
    }
}
