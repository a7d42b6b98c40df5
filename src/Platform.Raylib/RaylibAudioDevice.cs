using System.Diagnostics;
using Platform.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Sound through raylib. A short clip is kept as its file's own samples and played through a
/// stream in that format, one stream for each source, so the mixer converts it as it plays and
/// nothing is expanded in memory; several sources can play the same clip, each at its own volume.
/// Music streams from its file. One feeder thread keeps every stream filled, so a slow frame never
/// starves a sound and decoding never slows a frame.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    // Every stream, music too, is two halves of 93 ms or more; a half played is written again
    // within a third of that. Waking less often would only spend less time waking.
    private static readonly TimeSpan FeedEvery = TimeSpan.FromMilliseconds(30);

    // The samples of the clips played last, as their files hold them: some 95 s of 22 kHz 16-bit
    // mono. The game's clips are short, so a session reads each file about once.
    private const long SamplesBudget = 4L << 20;

    private readonly Dictionary<AudioSource, Voice> _voices = [];
    private readonly DecodedClips _decoded = new(SamplesBudget);
    private readonly List<AudioClip> _dropping = [];
    private readonly Func<AudioClip, bool> _inUse;

    // The clip just read: someone is about to play it.
    private AudioClip? _reading;
    private bool _closed;

    // Every call on a stream holds this: the feeder fills the same streams.
    private readonly Lock _streamLock = new();
    private readonly List<Voice> _streaming = [];

    // Where the streams' halves that are not straight out of a clip are put together.
    private readonly byte[] _scratch = new byte[ClipStream.HalfFrames * ClipStream.MaxFrameBytes];
    private readonly Log _log;
    private Thread? _feeder;
    private volatile bool _stopping;

    /// <summary>Takes the device that <see cref="SoundDeviceThread"/> opened (or failed to).</summary>
    public RaylibAudioDevice(Log log, bool opened)
    {
        _log = log;
        _inUse = InUse;
        IsAvailable = opened;
        if (!IsAvailable)
        {
            log.Warning("No sound device could be opened; the game runs silently.");
        }
    }

    public bool IsAvailable { get; }

    public void Load(AudioClip clip)
    {
        if (clip.File is null || !File.Exists(clip.File))
        {
            throw new FileNotFoundException("no such file", clip.File);
        }

        if (clip.IsStreamed || clip.Native is not null)
        {
            return;
        }

        // A file that cannot be played is refused now, as its samples would be; they themselves
        // are read when the clip is first played, so a clip never heard costs no memory.
        WavFile.Check(clip.File);
    }

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        var samples = SamplesOf(clip);
        _decoded.Used(clip);
        var voice = VoiceFor(source, clip, samples);
        if (voice.IsMusic)
        {
            lock (_streamLock)
            {
                var music = voice.Music;
                music.Looping = loop;
                voice.Music = music;
                SetMusicVolume(music, volume);
                StopMusicStream(music);
                PlayMusicStream(music);
                voice.Streaming = true;
            }

            StartFeeder();
        }
        else if (voice.Stream is not null && samples is not null)
        {
            lock (_streamLock)
            {
                voice.Stream.Play(samples, volume, loop, _scratch);
            }

            StartFeeder();
        }

        voice.PlayingClip = clip;
    }

    public void Stop(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var voice))
        {
            return;
        }

        lock (_streamLock)
        {
            if (voice.IsMusic)
            {
                voice.Streaming = false;
                StopMusicStream(voice.Music);
            }
            else
            {
                voice.Stream?.Stop();
            }
        }

        voice.PlayingClip = null;
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var voice) || voice.PlayingClip is null)
        {
            return false;
        }

        lock (_streamLock)
        {
            if (voice.IsMusic)
            {
                return IsMusicStreamPlaying(voice.Music);
            }

            return voice.Stream is { } stream && stream.IsPlaying(Stopwatch.GetTimestamp());
        }
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!_voices.TryGetValue(source, out var voice))
        {
            return;
        }

        lock (_streamLock)
        {
            if (voice.IsMusic)
            {
                SetMusicVolume(voice.Music, volume);
            }
            else
            {
                voice.Stream?.SetVolume(volume);
            }
        }
    }

    /// <summary>Nothing to do on the main thread: the feeder keeps every stream filled, looping ones too.</summary>
    public void Update()
    {
    }

    public void Release(AudioSource source)
    {
        if (_voices.Remove(source, out var voice))
        {
            Unload(voice);
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _feeder?.Join();
        _feeder = null;
        foreach (var voice in _voices.Values)
        {
            Unload(voice);
        }

        _voices.Clear();

        // The world and the backend both dispose the device. Silent from here on; the device itself
        // closes on its own thread, and the process's end does not wait for it.
        if (IsAvailable && !_closed)
        {
            _closed = true;
            SoundDeviceThread.Raylib.BeginClose();
        }
    }

    /// <summary>The clip's samples, read again when they were let go of; null for music and for a file that no longer reads.</summary>
    private WavSamples? SamplesOf(AudioClip clip)
    {
        if (clip.IsStreamed || clip.File is null)
        {
            return null;
        }

        if (clip.Native is WavSamples kept)
        {
            return kept;
        }

        if (clip.Native is Unreadable)
        {
            return null;
        }

        try
        {
            var samples = WavFile.ReadSamples(clip.File);
            Keep(clip, samples);
            return samples;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // Once per clip: it stays silent from here on.
            _log.Warning($"Clip \"{clip.Path}\" cannot be played: {e.Message}");
            clip.Native = Unreadable.Instance;
            return null;
        }
    }

    private void Keep(AudioClip clip, WavSamples samples)
    {
        clip.Native = samples;
        _decoded.Add(clip, samples.Data.Count);
        _reading = clip;
        LetGo();
        _reading = null;
    }

    // Lets go of the clips played longest ago while the kept ones are over the budget. A voice
    // still playing one keeps its own reference to the samples, so nothing is cut short.
    private void LetGo()
    {
        if (_decoded.Bytes <= _decoded.Budget)
        {
            return;
        }

        _decoded.Over(_inUse, _dropping);
        foreach (var clip in _dropping)
        {
            clip.Native = null;
            _decoded.Remove(clip);
        }

        _dropping.Clear();
    }

    private bool InUse(AudioClip clip)
    {
        if (clip == _reading)
        {
            return true;
        }

        foreach (var (source, voice) in _voices)
        {
            if (voice.Clip == clip && IsPlaying(source))
            {
                return true;
            }
        }

        return false;
    }

    private Voice VoiceFor(AudioSource source, AudioClip clip, WavSamples? samples)
    {
        if (_voices.TryGetValue(source, out var voice) && voice.Clip == clip)
        {
            return voice;
        }

        if (voice is null)
        {
            voice = new Voice();
            _voices[source] = voice;
        }

        // A stream in the clip's format is kept for the source's next clip; anything else goes.
        if (voice.IsMusic || (voice.Stream is not null && (samples is null || !voice.Stream.Fits(samples))))
        {
            Unload(voice);
        }
        else if (voice.Stream is not null)
        {
            lock (_streamLock)
            {
                voice.Stream.Stop();
            }
        }

        voice.Clip = clip;
        if (clip.IsStreamed)
        {
            // Halves as long as a clip's: raylib's own, a thirtieth of a second, would have the
            // feeder wake twice as often.
            SetAudioStreamBufferSizeDefault(ClipStream.HalfFrames);
            voice.Music = LoadMusicStream(clip.File!);
            SetAudioStreamBufferSizeDefault(0);
            voice.IsMusic = IsMusicValid(voice.Music);
            if (voice.IsMusic)
            {
                lock (_streamLock)
                {
                    _streaming.Add(voice);
                }
            }
        }
        else if (samples is not null && voice.Stream is null)
        {
            lock (_streamLock)
            {
                voice.Stream = ClipStream.For(samples);
                if (voice.Stream is not null)
                {
                    _streaming.Add(voice);
                }
            }
        }

        return voice;
    }

    private void Unload(Voice voice)
    {
        lock (_streamLock)
        {
            _streaming.Remove(voice);
            if (voice.IsMusic)
            {
                voice.Streaming = false;
                StopMusicStream(voice.Music);
                UnloadMusicStream(voice.Music);
                voice.IsMusic = false;
            }
            else if (voice.Stream is not null)
            {
                voice.Stream.Unload();
                voice.Stream = null;
            }
        }

        voice.Clip = null;
        voice.PlayingClip = null;
    }

    private void StartFeeder()
    {
        if (_feeder is not null || _stopping)
        {
            return;
        }

        _feeder = new Thread(Feed) { IsBackground = true, Name = "Sound" };
        _feeder.Start();
    }

    // Decodes the next stretch of every playing music stream and refills every playing clip.
    private void Feed()
    {
        try
        {
            while (!_stopping)
            {
                lock (_streamLock)
                {
                    var now = Stopwatch.GetTimestamp();
                    foreach (var voice in _streaming)
                    {
                        if (voice.Streaming)
                        {
                            UpdateMusicStream(voice.Music);
                        }
                        else if (voice.Stream is { Active: true } stream)
                        {
                            stream.Feed(now, _scratch);
                        }
                    }
                }

                Thread.Sleep(FeedEvery);
            }
        }
        catch (Exception e)
        {
            _log.Error($"The sound stopped: {e.Message}");
        }
    }

    /// <summary>Marks a clip whose file stopped reading after it was loaded.</summary>
    private sealed class Unreadable
    {
        public static readonly Unreadable Instance = new();
    }

    private sealed class Voice
    {
        public AudioClip? Clip { get; set; }

        /// <summary>What the source was last asked to play.</summary>
        public AudioClip? PlayingClip { get; set; }

        public Music Music { get; set; }

        public bool IsMusic { get; set; }

        /// <summary>A music stream the feeder keeps filled; read and written under the stream lock.</summary>
        public bool Streaming { get; set; }

        public ClipStream? Stream { get; set; }
    }
}
