using Game.App;
using Game.Scenes;
using Platform;
using Platform.Audio;
using Platform.Messaging;

namespace Game.Audio;

/// <summary>Speaks a random word of praise or encouragement after each answer, silencing the question.</summary>
public sealed class SoundEffectsAudio : Component
{
    public const string PositivePrefix = "audio/positive/positive-";
    public const string NegativePrefix = "audio/negative/negative-";

    public static AudioSource? audioPlayer { get; private set; }

    public static AudioClip? positive { get; private set; }

    public static AudioClip? negative { get; private set; }

    public GameObject? commentsAudio { get; private set; }

    public void OnCorrectAnswer(BusMessage rMessage) =>
        Comment(PositivePrefix, GameContent.PraiseCount, clip => positive = clip);

    public void OnWrongAnswer(BusMessage rMessage) =>
        Comment(NegativePrefix, GameContent.EncouragementCount, clip => negative = clip);

    protected override void OnAdded() => audioPlayer = Owner.GetComponent<AudioSource>();

    protected override void OnStart()
    {
        commentsAudio = World.Find(ObjectNames.SoundEffectsAudio);
        Bus.subscribe(GameMessages.CorrectAnswer, OnCorrectAnswer);
        Bus.subscribe(GameMessages.WrongAnswer, OnWrongAnswer);
    }

    protected override void OnDisable()
    {
        Bus.unsubscribe(GameMessages.CorrectAnswer, OnCorrectAnswer);
        Bus.unsubscribe(GameMessages.WrongAnswer, OnWrongAnswer);
    }

    private void Comment(string prefix, int count, Action<AudioClip?> keep)
    {
        QuestionAnswerAudio.stopQuestions();
        commentsAudio?.GetComponent<AudioSource>()?.Stop();
        var n = World.Random.Range(1, count + 1);
        var clip = World.Resources.Clip(prefix + n);
        keep(clip);
        if (audioPlayer is not null)
        {
            audioPlayer.Clip = clip;
            audioPlayer.Play();
        }
    }
}
