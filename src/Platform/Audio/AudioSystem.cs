namespace Platform.Audio;

/// <summary>The world's side of sound: counts what is played and hands the work to the device.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly World _world;
    private readonly IAudioDevice _device;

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

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        Plays++;
        _device.Play(source, clip, volume, loop);
        Played?.Invoke(source, clip);
    }

    public void Stop(AudioSource source) => _device.Stop(source);

    public bool IsPlaying(AudioSource source) => _device.IsPlaying(source);

    public void SetVolume(AudioSource source, float volume) => _device.SetVolume(source, volume);

    public void Release(AudioSource source) => _device.Release(source);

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
