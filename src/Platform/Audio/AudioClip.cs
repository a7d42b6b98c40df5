namespace Platform.Audio;

/// <summary>A loaded sound, known by its resource path ("audio/fx/correct"), with its length.</summary>
public sealed class AudioClip
{
    public AudioClip(string path, double lengthSeconds, bool streamed = false)
    {
        Path = path;
        Length = lengthSeconds;
        IsStreamed = streamed;
    }

    public string Path { get; }

    /// <summary>Length in seconds.</summary>
    public double Length { get; }

    /// <summary>Long music is streamed from its file rather than held in memory.</summary>
    public bool IsStreamed { get; }

    /// <summary>The file the clip comes from.</summary>
    public string? File { get; init; }

    internal object? Native { get; set; }

    public override string ToString() => Path;
}

/// <summary>The sound output a backend supplies. Sources are identified by the component itself.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when no sound device could be opened: the game runs on, silent.</summary>
    bool IsAvailable { get; }

    /// <summary>Prepares a clip from its file; the device may keep decoded samples in <see cref="AudioClip.Native"/>.</summary>
    void Load(AudioClip clip);

    void Play(AudioSource source, AudioClip clip, float volume, bool loop);

    void Stop(AudioSource source);

    bool IsPlaying(AudioSource source);

    void SetVolume(AudioSource source, float volume);

    /// <summary>Called once a frame: feeds streamed music.</summary>
    void Update();

    void Release(AudioSource source);
}
