namespace Platform.Audio;

/// <summary>A channel that plays one clip at a time: play from the start, stop, volume and looping.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public AudioSource()
    {
    }

    public AudioSource(AudioClip? clip, float volume = 1f, bool loop = false)
    {
        Clip = clip;
        _volume = volume;
        Loop = loop;
    }

    public AudioClip? Clip { get; set; }

    /// <summary>The channel whose loudness the world's audio applies on top of <see cref="Volume"/>; none by default.</summary>
    public string Channel { get; set; } = string.Empty;

    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (Owner?.World is { } world && IsAdded)
            {
                world.Audio.SetVolume(this, _volume);
            }
        }
    }

    public bool IsPlaying => Owner?.World is { } world && world.Audio.IsPlaying(this);

    internal object? Voice { get; set; }

    /// <summary>Plays the clip from its start, cutting whatever this source was playing. An empty slot plays nothing.</summary>
    public void Play()
    {
        if (Owner?.World is not { } world)
        {
            return;
        }

        if (Clip is null)
        {
            world.Audio.Stop(this);
            return;
        }

        world.Audio.Play(this, Clip, _volume, Loop);
    }

    public void Stop() => Owner?.World?.Audio.Stop(this);

    protected override void OnDisable() => Owner.World?.Audio.Stop(this);

    protected override void OnRemoved() => Owner.World?.Audio.Release(this);
}
