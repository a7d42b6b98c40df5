using Platform.Audio;

namespace Game.Audio;

/// <summary>
/// What the class-wide players share: clips come from the world of their channel, and a clip cuts
/// whatever the channel played. With no channel yet, nothing loads and nothing plays.
/// </summary>
internal static class ClassWideChannel
{
    public static AudioClip? Load(AudioSource? channel, string path) => channel?.Owner.World?.Resources.Clip(path);

    public static void Play(AudioSource? channel, AudioClip? clip)
    {
        if (channel is null)
        {
            return;
        }

        channel.Clip = clip;
        channel.Play();
    }
}
