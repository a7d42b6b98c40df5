using Game.App;
using Platform;
using Platform.Audio;

namespace Game.Audio;

/// <summary>Owns the background music and applies the stored music switch once, at the app's start.</summary>
public sealed class MusicManager : Component
{
    private static MusicManager? _instance;

    /// <summary>The live instance; found among the loaded scenes and kept alive when none is recorded.</summary>
    public static MusicManager? instance => Singleton.Live(ref _instance);

    /// <summary>Whether the music is meant to be playing.</summary>
    public bool musicStatus { get; set; } = true;

    protected override void OnAdded()
    {
        World.TargetFrameRate = 30;
        Singleton.Claim(ref _instance, this);
    }

    protected override void OnEnable()
    {
        var source = Owner.GetComponent<AudioSource>();
        var store = World.Values;
        bool playing;
        if (store.HasKey(PreferenceKeys.MusicCheck))
        {
            playing = store.GetInt(PreferenceKeys.MusicCheck) == 1;
        }
        else
        {
            store.SetInt(PreferenceKeys.MusicCheck, 1);
            playing = true;
        }

        if (playing)
        {
            source?.Play();
        }
        else
        {
            source?.Stop();
        }

        musicStatus = playing;
    }
}
