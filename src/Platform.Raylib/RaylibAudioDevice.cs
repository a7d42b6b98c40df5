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
    // Raylib splits a music stream's buffer in two halves of a thirtieth of a second each; feeding
    // at least twice as often keeps both full.
    private static readonly TimeSpan FeedEvery = TimeSpan.FromMilliseconds(15);

    // Each half of a clip's stream, in the clip's frames: 93 ms at 44.1 kHz, longer below. Above
    // any device period, so raylib keeps the size asked for; a half written short is padded with
    // silence, so every half but a clip's last is written whole.
    private const int HalfFrames = 4096;

    // The largest frame a clip can have: stereo 32-bit float.
    private const int MaxFrameBytes = 8;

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

    // A looping clip's half is put together here when it wraps; silence is written from here too.
    private readonly byte[] _scratch = new byte[HalfFrames * MaxFrameBytes];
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

        Keep(clip, WavFile.ReadSamples(clip.File));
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
        else if (voice.HasStream && samples is not null)
        {
            lock (_streamLock)
            {
                StopAudioStream(voice.Stream);
                SetAudioStreamVolume(voice.Stream, volume);
                voice.Start(samples, loop);

                // Both halves at once, so the sound starts with the mixer's next period.
                Fill(voice);
                Fill(voice);
                if (voice.LastHalf == 0)
                {
                    voice.EndsAt = Stopwatch.GetTimestamp() + Ticks(voice.LastFrames, samples.SampleRate);
                }

                PlayAudioStream(voice.Stream);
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
            else if (voice.HasStream)
            {
                voice.Active = false;
                StopAudioStream(voice.Stream);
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

            // Until the mixer has taken the last sample; a looping clip until it is stopped.
            return voice.Active && (voice.Loop || Stopwatch.GetTimestamp() < voice.EndsAt);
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
            else if (voice.HasStream)
            {
                SetAudioStreamVolume(voice.Stream, volume);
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

    private static long Ticks(int frames, int rate) => (long)frames * Stopwatch.Frequency / rate;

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
        _decoded.Add(clip, samples.Data.Length);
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
        if (voice.IsMusic || (voice.HasStream && (samples is null || !voice.Fits(samples))))
        {
            Unload(voice);
        }
        else if (voice.HasStream)
        {
            lock (_streamLock)
            {
                voice.Active = false;
                StopAudioStream(voice.Stream);
            }
        }

        voice.Clip = clip;
        if (clip.IsStreamed)
        {
            voice.Music = LoadMusicStream(clip.File!);
            voice.IsMusic = IsMusicValid(voice.Music);
            if (voice.IsMusic)
            {
                lock (_streamLock)
                {
                    _streaming.Add(voice);
                }
            }
        }
        else if (samples is not null && !voice.HasStream)
        {
            lock (_streamLock)
            {
                // Read by the stream's load alone, and only ever set on this thread: music keeps its own size.
                SetAudioStreamBufferSizeDefault(HalfFrames);
                voice.Stream = LoadAudioStream((uint)samples.SampleRate, (uint)samples.BitsPerSample, (uint)samples.Channels);
                SetAudioStreamBufferSizeDefault(0);
                voice.HasStream = IsAudioStreamValid(voice.Stream);
                if (voice.HasStream)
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
            else if (voice.HasStream)
            {
                voice.Active = false;
                StopAudioStream(voice.Stream);
                UnloadAudioStream(voice.Stream);
                voice.HasStream = false;
            }
        }

        voice.Clip = null;
        voice.PlayingClip = null;
    }

    /// <summary>
    /// Writes the clip's next half into its stream: samples, the start again when looping, or
    /// silence after the end. Only a half straight out of the clip is written from it; the others
    /// are put together in the scratch buffer, whole, since raylib pads a short one with zero
    /// bytes, which in 8-bit sound is not silence but the lowest level.
    /// </summary>
    private unsafe void Fill(Voice voice)
    {
        var samples = voice.Samples!;
        var frameBytes = samples.FrameBytes;
        var half = voice.Written++;
        var left = samples.FrameCount - voice.Next;
        if (left >= HalfFrames)
        {
            fixed (byte* data = &samples.Data[voice.Next * frameBytes])
            {
                UpdateAudioStream(voice.Stream, data, HalfFrames);
            }

            voice.Next = voice.Loop && left == HalfFrames ? 0 : voice.Next + HalfFrames;
            if (!voice.Loop && left == HalfFrames)
            {
                (voice.LastHalf, voice.LastFrames) = (half, HalfFrames);
            }

            return;
        }

        var scratch = _scratch.AsSpan(0, HalfFrames * frameBytes);
        var filled = 0;
        if (voice.Loop)
        {
            while (filled < HalfFrames)
            {
                var frames = Math.Min(HalfFrames - filled, samples.FrameCount - voice.Next);
                samples.Data.AsSpan(voice.Next * frameBytes, frames * frameBytes).CopyTo(scratch[(filled * frameBytes)..]);
                filled += frames;
                voice.Next = (voice.Next + frames) % samples.FrameCount;
            }
        }
        else
        {
            if (left > 0)
            {
                samples.Data.AsSpan(voice.Next * frameBytes).CopyTo(scratch);
                (voice.LastHalf, voice.LastFrames) = (half, left);
                voice.Next = samples.FrameCount;
                filled = left;
            }

            scratch[(filled * frameBytes)..].Fill(samples.BitsPerSample == 8 ? (byte)0x80 : (byte)0);
        }

        fixed (byte* data = scratch)
        {
            UpdateAudioStream(voice.Stream, data, HalfFrames);
        }
    }

    // Refills the halves the mixer has played, and stops the stream once the clip's last sample
    // has been taken, so the mixer does not go on mixing silence.
    private void Feed(Voice voice, long now)
    {
        for (var i = 0; i < 2 && IsAudioStreamProcessed(voice.Stream); i++)
        {
            voice.Playing++;
            if (voice.Playing == voice.LastHalf)
            {
                voice.EndsAt = now + Ticks(voice.LastFrames, voice.Samples!.SampleRate);
            }

            Fill(voice);
        }

        if (!voice.Loop && now >= voice.EndsAt)
        {
            voice.Active = false;
            StopAudioStream(voice.Stream);
        }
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
                        else if (voice.Active)
                        {
                            Feed(voice, now);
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

        /// <summary>What the source was last asked to play; main thread only.</summary>
        public AudioClip? PlayingClip { get; set; }

        public Music Music { get; set; }

        public bool IsMusic { get; set; }

        /// <summary>A music stream the feeder keeps filled.</summary>
        public bool Streaming { get; set; }

        public AudioStream Stream { get; set; }

        public bool HasStream { get; set; }

        // The rest is read and written under the stream lock: the clip being played and how far.

        /// <summary>A clip stream the feeder keeps filled.</summary>
        public bool Active { get; set; }

        public WavSamples? Samples { get; private set; }

        public bool Loop { get; private set; }

        /// <summary>The next frame of the clip to write.</summary>
        public int Next { get; set; }

        /// <summary>Halves written since the start, and the one the mixer is on, counted alike.</summary>
        public long Written { get; set; }

        public long Playing { get; set; }

        /// <summary>The half that holds the clip's end, and how many of its frames are sound.</summary>
        public long LastHalf { get; set; }

        public int LastFrames { get; set; }

        /// <summary>When the mixer takes the last sample (a stopwatch timestamp), once known.</summary>
        public long EndsAt { get; set; }

        public bool Fits(WavSamples samples) =>
            Stream.SampleRate == samples.SampleRate && Stream.SampleSize == samples.BitsPerSample && Stream.Channels == samples.Channels;

        public void Start(WavSamples samples, bool loop)
        {
            Samples = samples;
            Loop = loop;
            Active = true;
            Next = 0;
            Written = 0;
            Playing = 0;
            LastHalf = -1;
            LastFrames = 0;
            EndsAt = long.MaxValue;
        }
    }
}
