using Game.App;
using Game.Questions;
using Platform;
using Platform.Messaging;

namespace Game.Audio;

/// <summary>
/// Asks the open question again for a child who cannot read the banner: on a tap of the mascot,
/// the banner or the speaker; by itself after a quiet spell with no touch (twice at most for one
/// question); and once more when the encouragement after a wrong answer has ended. It never talks
/// over the praise, the encouragement or a counted number, and says nothing once the question is
/// answered.
/// </summary>
public sealed class QuestionReplay : Component, IUpdatable
{
    public const float IdleSeconds = 10f;
    public const int IdleAsksPerQuestion = 2;

    private GameDecider? _decider;
    private Counting? _counting;
    private int _question = -1;
    private bool _answered;
    private bool _wanted;
    private bool _afterComment;
    private int _idleAsks;
    private float _quiet;

    /// <summary>How many times the sentence was read again in this question, for tests and the stats.</summary>
    public int Replays { get; private set; }

    /// <summary>Whether the question on the board can still be answered.</summary>
    public bool IsOpen => _decider is not null && !_answered && !CountingDone;

    private bool CountingDone => _decider is { } decider && decider.randomGame == QuestionKinds.Counting.Number && _counting is { } counting && counting.count >= counting.numCats;

    private static bool CommentPlaying => SoundEffectsAudio.audioPlayer is { IsPlaying: true };

    /// <summary>Reads the question again from its start, as soon as nothing else is being said.</summary>
    public void Replay()
    {
        if (IsOpen)
        {
            _wanted = true;
        }
    }

    public void Update(float deltaTime)
    {
        if (_decider is null)
        {
            return;
        }

        if (_decider.QuestionsStarted != _question)
        {
            _question = _decider.QuestionsStarted;
            _answered = _wanted = _afterComment = false;
            _idleAsks = 0;
            _quiet = 0f;
            Replays = 0;
        }

        if (!IsOpen)
        {
            _wanted = _afterComment = false;
            return;
        }

        if (_afterComment && !CommentPlaying)
        {
            _afterComment = false;
            _wanted = true;
        }

        if (_wanted && !CommentPlaying && !QuestionAnswerAudio.IsCounting)
        {
            _wanted = false;
            Speak();
            return;
        }

        var touched = World.Input.IsPointerDown || World.Input.LastPressFrame == World.FrameCount || World.Input.KeysThisFrame.Count > 0;
        if (touched || CommentPlaying || QuestionAnswerAudio.IsSpeaking)
        {
            _quiet = 0f;
            return;
        }

        _quiet += deltaTime;
        if (_quiet >= IdleSeconds && _idleAsks < IdleAsksPerQuestion)
        {
            _idleAsks++;
            Speak();
        }
    }

    protected override void OnStart()
    {
        var manager = World.Find(ObjectNames.GameManager);
        _decider = manager?.GetComponent<GameDecider>();
        _counting = manager?.GetComponent<Counting>();
        Bus.SubscribeToAnswers(OnCorrectAnswer, OnWrongAnswer);
    }

    protected override void OnDisable()
    {
        Bus.UnsubscribeFromAnswers(OnCorrectAnswer, OnWrongAnswer);
    }

    private void OnCorrectAnswer(BusMessage message)
    {
        _answered = true;
        _wanted = _afterComment = false;
        StopAllSequences();
    }

    // The encouragement starts in this same frame; the question follows once it has ended.
    private void OnWrongAnswer(BusMessage message)
    {
        if (IsOpen)
        {
            _afterComment = true;
            _wanted = false;
            StopAllSequences();
        }
    }

    private void Speak()
    {
        _quiet = 0f;
        Replays++;
        StopAllSequences();
        StartSequence(QuestionAnswerAudio.replayQuestion());
    }
}
