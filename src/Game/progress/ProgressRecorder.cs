using Game.App;
using Game.Children;
using Platform;
using Platform.Messaging;

namespace Game.Progress;

/// <summary>
/// Notes every question the child finishes in the game scene, and whether it was right at the first
/// try, in the child's progress log. A wrong drop during the pause after a right answer belongs to
/// no question and is not held against the next one.
/// </summary>
public sealed class ProgressRecorder : Component
{
    private GameDecider? _decider;
    private int _question = -1;
    private bool _wrong;
    private bool _answered;

    protected override void OnEnable()
    {
        Bus.SubscribeToAnswers(OnCorrectAnswer, OnWrongAnswer);
    }

    protected override void OnDisable()
    {
        Bus.UnsubscribeFromAnswers(OnCorrectAnswer, OnWrongAnswer);
    }

    private void OnWrongAnswer(BusMessage message)
    {
        Follow();
        if (!_answered)
        {
            _wrong = true;
        }
    }

    private void OnCorrectAnswer(BusMessage message)
    {
        Follow();
        if (_answered || QuestionKinds.Of(_decider?.randomGame ?? 0) is not { } kind || ChildPlaces.Of(World) is not { } places)
        {
            return;
        }

        _answered = true;
        places.Progress.Record(DateOnly.FromDateTime(new DateTime(World.Clock.NowTicks)), kind, !_wrong);
    }

    // A new question began since the last message: start its tally clean.
    private void Follow()
    {
        _decider ??= World.Find(ObjectNames.GameManager)?.GetComponent<GameDecider>();
        if (_decider is { } decider && decider.QuestionsStarted != _question)
        {
            _question = decider.QuestionsStarted;
            _wrong = false;
            _answered = false;
        }
    }
}
