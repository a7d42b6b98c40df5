using Game.App;
using Game.Audio;
using Platform;
using Platform.Widgets;

namespace Game.Questions;

/// <summary>
/// The steps every kind of question takes the same way: it asks on the banner and aloud, announces
/// a right or a wrong answer, and hands back to the sequencer of the object it sits on.
/// </summary>
public abstract class QuestionComponent : Component
{
    public GameDecider? gameDecider { get; private set; }

    protected override void OnStart() => gameDecider = Owner.GetComponent<GameDecider>();

    /// <summary>Writes the question on the banner and starts reading it from the recorded clips.</summary>
    protected void Ask(TextView instruction, string text, string questionType, string? objectType = null, string? objectType2 = null)
    {
        instruction.Text = text;
        QuestionAnswerAudio.queQuestion(questionType, objectType, objectType2);
        StartSequence(QuestionAnswerAudio.playQuestion());
    }

    protected void AnnounceRight()
    {
        AudioFx.playCorrectAudio();
        Bus.publish(this, GameMessages.CorrectAnswer, 1);
    }

    protected void AnnounceWrong()
    {
        AudioFx.playWrongAudio();
        Bus.publish(this, GameMessages.WrongAnswer, 1);
    }

    /// <summary>Ends the question on the board and lets the sequencer choose the next.</summary>
    protected void MoveOn()
    {
        gameDecider?.finishQuestion();
        gameDecider?.decideWhichGame();
    }
}
