using Platform.Audio;

namespace Platform.Headless;

/// <summary>What happened on a sound channel.</summary>
public enum AudioEventKind
{
    Play,
    Stop,
}

/// <summary>One recorded sound event: when, on which source, which clip.</summary>
public readonly record struct AudioEvent(double Time, long Frame, AudioEventKind Kind, string Source, string? Clip);

/// <summary>
/// A sound device with no sound: it records every play and stop, and a source counts as playing
/// until its clip's length has passed on the game clock.
/// </summary>
public sealed class HeadlessAudioDevice(Func<double> time, Func<long> frame) : IAudioDevice
{
    private readonly Dictionary<AudioSource, (AudioClip Clip, double Started, bool Loop)> _playing = [];
    private readonly List<AudioEvent> _events = [];
    private readonly Dictionary<AudioSource, float> _volumes = [];

    public bool IsAvailable => true;

    /// <summary>Keep the recording short in long runs: only counts are needed there.</summary>
    public bool Record { get; set; } = true;

    public IReadOnlyList<AudioEvent> Events => _events;

    public int PlayCount { get; private set; }

    public void Load(AudioClip clip)
    {
        if (clip.File is { } file && !File.Exists(file))
        {
            throw new FileNotFoundException("no such file", file);
        }
    }

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        PlayCount++;
        _playing[source] = (clip, time(), loop);
        _volumes[source] = volume;
        if (Record)
        {
            _events.Add(new AudioEvent(time(), frame(), AudioEventKind.Play, source.Owner.Name, clip.Path));
        }
    }

    public void Stop(AudioSource source)
    {
        if (_playing.Remove(source, out var was) && Record)
        {
            _events.Add(new AudioEvent(time(), frame(), AudioEventKind.Stop, source.Owner.Name, was.Clip.Path));
        }
    }

    public bool IsPlaying(AudioSource source) =>
        _playing.TryGetValue(source, out var p) && (p.Loop || time() - p.Started < p.Clip.Length);

    public void SetVolume(AudioSource source, float volume) => _volumes[source] = volume;

    /// <summary>The loudness the device was last told for a source: its volume times its channel's.</summary>
    public float VolumeOf(AudioSource source) => _volumes.TryGetValue(source, out var volume) ? volume : 1f;

    public void Update()
    {
    }

    public void Release(AudioSource source)
    {
        _playing.Remove(source);
        _volumes.Remove(source);
    }

    public void ClearEvents() => _events.Clear();

    public void Dispose()
    {
    }
}
