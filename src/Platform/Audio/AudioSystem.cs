namespace Platform.Audio;

/// <summary>The world's side of sound: counts what is played and hands the work to the device.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly World _world;
    private readonly IAudioDevice _device;
    private readonly Dictionary<string, float> _gains = new(StringComparer.Ordinal);
    private readonly HashSet<AudioSource> _sources = [];

    internal AudioSystem(World world, IAudioDevice device)
    {
        _world = world;
        _device = device;
    }

    public bool IsAvailable => _device.IsAvailable;

    /// <summary>How many times a clip was started.</summary>
    public int Plays { get; private set; }

    public IAudioDevice Device => _device;

    /// <summary>Raised whenever a source starts a clip, with the frame it happened on.</summary>
    public event Action<AudioSource, AudioClip>? Played;

    /// <summary>The loudness of a channel (voice, effects, music), 0 to 1, applied over each source's own volume.</summary>
    public float GainOf(string channel) => _gains.TryGetValue(channel, out var gain) ? gain : 1f;

    /// <summary>Sets a channel's loudness; what its sources are playing follows at once.</summary>
    public void SetGain(string channel, float gain)
    {
        _gains[channel] = Math.Clamp(gain, 0f, 1f);
        foreach (var source in _sources)
        {
            if (source.Channel == channel)
            {
                _device.SetVolume(source, source.Volume * GainOf(channel));
            }
        }
    }

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        Plays++;
        _sources.Add(source);
        _device.Play(source, clip, volume * GainOf(source.Channel), loop);
        Played?.Invoke(source, clip);
    }

    public void Stop(AudioSource source) => _device.Stop(source);

    public bool IsPlaying(AudioSource source) => _device.IsPlaying(source);

    public void SetVolume(AudioSource source, float volume) => _device.SetVolume(source, volume * GainOf(source.Channel));

    public void Release(AudioSource source)
    {
        _sources.Remove(source);
        _device.Release(source);
    }

    public void Dispose() => _device.Dispose();

    internal void Update()
    {
        try
        {
            _device.Update();
        }
        catch (Exception e)
        {
            _world.Log.Error($"The sound device failed: {e.Message}");
        }
    }
}
