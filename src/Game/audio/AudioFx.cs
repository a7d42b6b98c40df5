/*
 * Plays a right or wrong chime on a class-wide channel that the component takes from its owner
 * when it starts; until then both calls load nothing and stay silent.
 */
using Platform;
using Platform.Audio;

namespace Game.Audio;

/// <summary>The short right and wrong effect sounds, on their own channel.</summary>
public sealed class AudioFx : Component
{
    public const string CorrectPath = "audio/fx/correct";
    public const string WrongPath = "audio/fx/mini-wrong";

    public static AudioSource? audioFx { get; private set; }

    public static AudioClip? correctFx { get; private set; }

    public static AudioClip? wrongFx { get; private set; }

    public static void playCorrectAudio()
    {
        correctFx = Load(CorrectPath);
        Play(correctFx);
    }

    public static void playWrongAudio()
    {
        wrongFx = Load(WrongPath);
        Play(wrongFx);
    }

    protected override void OnStart() => audioFx = Owner.GetComponent<AudioSource>();

    protected override void OnRemoved()
    {
        // Clears the field only while it still holds this object's channel: if another AudioFx has
        // started since, the field is its channel and must stay.
        if (audioFx?.Owner == Owner)
        {
            audioFx = null;
        }
    }

    private static AudioClip? Load(string path) => ClassWideChannel.Load(audioFx, path);

    private static void Play(AudioClip? clip) => ClassWideChannel.Play(audioFx, clip);
}
