using Game.App;
using Game.Scenes;
using Platform;
using Platform.Audio;
using Platform.Messaging;

namespace Game.Audio;

/// <summary>
/// Speaks a random word of praise or encouragement after each answer, silencing the question. The
/// effect sound starts in the same frame; while the comment lasts it is ducked under the voice, so
/// a child hears the words and not only the chime.
/// </summary>
public sealed class SoundEffectsAudio : Component, IUpdatable
{
    /// <summary>The effect channel's share of its volume while a comment is spoken.</summary>
    public const float EffectsUnderComment = 0.15f;

    private float? _effectsVolume;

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
        Bus.SubscribeToAnswers(OnCorrectAnswer, OnWrongAnswer);
    }

    protected override void OnDisable()
    {
        Bus.UnsubscribeFromAnswers(OnCorrectAnswer, OnWrongAnswer);
    }

    /// <summary>Says one comment clip at once, as an answer does; the praise check plays each clip through it.</summary>
    public AudioClip? Say(string path)
    {
        QuestionAnswerAudio.stopQuestions();
        commentsAudio?.GetComponent<AudioSource>()?.Stop();
        var clip = World.Resources.Clip(path);
        ClassWideChannel.Play(audioPlayer, clip);

        if (clip is not null && AudioFx.audioFx is { } effects)
        {
            _effectsVolume ??= effects.Volume;
            effects.Volume = _effectsVolume.Value * EffectsUnderComment;
        }

        return clip;
    }

    public void Update(float deltaTime)
    {
        if (_effectsVolume is { } volume && audioPlayer is not { IsPlaying: true })
        {
            if (AudioFx.audioFx is { } effects)
            {
                effects.Volume = volume;
            }

            _effectsVolume = null;
        }
    }

    private void Comment(string prefix, int count, Action<AudioClip?> keep)
    {
        var n = World.Random.Range(1, count + 1);
        keep(Say(prefix + n));
    }
}
