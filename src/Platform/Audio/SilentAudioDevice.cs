namespace Platform.Audio;

/// <summary>
/// Used when no sound device can be opened: nothing is heard, but a source still counts as playing
/// for its clip's length, so everything that waits on sounds behaves as with sound.
/// </summary>
public sealed class SilentAudioDevice(Func<double> time) : IAudioDevice
{
    private readonly Dictionary<AudioSource, (double Length, double Started, bool Loop)> _playing = [];

    public bool IsAvailable => false;

    public void Load(AudioClip clip)
    {
        if (clip.File is { } file && !File.Exists(file))
        {
            throw new FileNotFoundException("no such file", file);
        }
    }

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop) => _playing[source] = (clip.Length, time(), loop);

    public void Stop(AudioSource source) => _playing.Remove(source);

    public bool IsPlaying(AudioSource source) =>
        _playing.TryGetValue(source, out var p) && (p.Loop || time() - p.Started < p.Length);

    public void SetVolume(AudioSource source, float volume)
    {
    }

    public void Update()
    {
    }

    public void Release(AudioSource source) => _playing.Remove(source);

    public void Dispose()
    {
    }
}
