using Game.App;
using Game.Audio;
using Game.Children;
using Platform;
using Platform.Audio;

namespace Game.Sound;

/// <summary>
/// Voice, effects and music, each on or off with a volume, kept across starts with the music
/// switch. Music on and off is the written switch itself: "musicCheck" (1 on, 2 off) and the
/// drop-down menu's "music" (0 on, 1 off) are written together, and the state shown is what
/// plays, so every music switch agrees. Nothing is written until a grown-up changes something.
/// </summary>
public sealed class SoundSwitches : Component
{
    public const string ObjectName = "SoundSwitches";

    /// <summary>Volumes are kept in steps of a fifth, from a fifth to full.</summary>
    public const int Steps = 5;

    public static readonly IReadOnlyList<string> Channels = [SoundChannels.Voice, SoundChannels.Effects, SoundChannels.Music];

    /// <summary>The live switches of a world, if the game brought them.</summary>
    public static SoundSwitches? Of(World world) => world.FindFirst<SoundSwitches>();

    public static string OnKey(string channel) => channel + "On";

    public static string VolumeKey(string channel) => channel + "Volume";

    public bool IsOn(string channel)
    {
        if (channel == SoundChannels.Music)
        {
            return MusicSource() is { } music ? music.IsPlaying : !World.Values.HasKey(PreferenceKeys.MusicCheck) || World.Values.GetInt(PreferenceKeys.MusicCheck) == 1;
        }

        return World.Values.GetInt(OnKey(channel), 1) != 0;
    }

    /// <summary>The volume in steps, 1 to <see cref="Steps"/>.</summary>
    public int VolumeOf(string channel) => Math.Clamp(World.Values.GetInt(VolumeKey(channel), Steps), 1, Steps);

    public void Switch(string channel, bool on)
    {
        if (channel == SoundChannels.Music)
        {
            SwitchMusic(on);
        }
        else
        {
            World.Values.SetInt(OnKey(channel), on ? 1 : 0);
        }

        Apply();
    }

    public void SetVolume(string channel, int steps)
    {
        World.Values.SetInt(VolumeKey(channel), Math.Clamp(steps, 1, Steps));
        Apply();
    }

    /// <summary>Hands the stored loudness of each channel to the world's audio.</summary>
    public void Apply()
    {
        foreach (var channel in Channels)
        {
            // Music is stopped rather than muted when off, as its written switch does.
            var on = channel == SoundChannels.Music || IsOn(channel);
            World.Audio.SetGain(channel, on ? VolumeOf(channel) / (float)Steps : 0f);
        }
    }

    protected override void OnAdded()
    {
        if (OnePerWorld.Claim(this))
        {
            Apply();
        }
    }

    private void SwitchMusic(bool on)
    {
        World.Values.SetInt(PreferenceKeys.MusicCheck, on ? 1 : 2);
        World.Values.SetInt(PreferenceKeys.Music, on ? 0 : 1);
        var manager = World.Find(ObjectNames.MusicManager);
        if (manager?.GetComponent<MusicManager>() is { } music)
        {
            music.musicStatus = on;
        }

        if (MusicSource() is { } source)
        {
            if (on && !source.IsPlaying)
            {
                source.Play();
            }
            else if (!on)
            {
                source.Stop();
            }
        }
    }

    private AudioSource? MusicSource() => World.Find(ObjectNames.MusicManager)?.GetComponent<AudioSource>();
}
