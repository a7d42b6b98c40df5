using Platform.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Sound through raylib. Each source gets its own alias of a clip's samples, so several sources
/// can play the same clip with their own volume; music clips stream from their file, decoded on a
/// thread of their own so a slow frame never starves the music and decoding never slows a frame.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    // Raylib splits a stream's buffer in two halves of a thirtieth of a second each; feeding at
    // least twice as often keeps both full.
    private static readonly TimeSpan FeedEvery = TimeSpan.FromMilliseconds(15);

    private readonly Dictionary<AudioSource, Voice> _voices = [];
    private bool _closed;

    // Every call on a music stream holds this: the feeder decodes into the same stream.
    private readonly Lock _musicLock = new();
    private readonly List<Voice> _streaming = [];
    private readonly Log _log;
    private Thread? _feeder;
    private volatile bool _stopping;

    /// <summary>Takes the device that <see cref="SoundDeviceThread"/> opened (or failed to).</summary>
    public RaylibAudioDevice(Log log, bool opened)
    {
        _log = log;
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

        var sound = LoadSound(clip.File);
        if (!IsSoundValid(sound))
        {
            throw new InvalidDataException("the file is not a sound raylib can read");
        }

        clip.Native = sound;
    }

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        var voice = VoiceFor(source, clip);
        if (voice.IsMusic)
        {
            lock (_musicLock)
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
        else if (voice.HasSound)
        {
            SetSoundVolume(voice.Sound, volume);
            PlaySound(voice.Sound);
        }

        voice.Loop = loop;
        voice.PlayingClip = clip;
        voice.StartedAt = GetTime();
    }

    public void Stop(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var voice))
        {
            return;
        }

        if (voice.IsMusic)
        {
            lock (_musicLock)
            {
                voice.Streaming = false;
                StopMusicStream(voice.Music);
            }
        }
        else if (voice.HasSound)
        {
            StopSound(voice.Sound);
        }

        voice.PlayingClip = null;
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var voice) || voice.PlayingClip is null)
        {
            return false;
        }

        if (voice.IsMusic)
        {
            lock (_musicLock)
            {
                return IsMusicStreamPlaying(voice.Music);
            }
        }

        if (voice.Loop)
        {
            return true;
        }

        return voice.HasSound && IsSoundPlaying(voice.Sound);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!_voices.TryGetValue(source, out var voice))
        {
            return;
        }

        if (voice.IsMusic)
        {
            lock (_musicLock)
            {
                SetMusicVolume(voice.Music, volume);
            }
        }
        else if (voice.HasSound)
        {
            SetSoundVolume(voice.Sound, volume);
        }
    }

    public void Update()
    {
        foreach (var voice in _voices.Values)
        {
            if (voice is { Loop: true, HasSound: true, PlayingClip: not null } && !IsSoundPlaying(voice.Sound))
            {
                PlaySound(voice.Sound);
            }
        }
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

    private Voice VoiceFor(AudioSource source, AudioClip clip)
    {
        if (_voices.TryGetValue(source, out var voice) && voice.Clip == clip)
        {
            return voice;
        }

        if (voice is not null)
        {
            Unload(voice);
        }

        voice = new Voice { Clip = clip };
        if (clip.IsStreamed)
        {
            voice.Music = LoadMusicStream(clip.File!);
            voice.IsMusic = IsMusicValid(voice.Music);
            if (voice.IsMusic)
            {
                lock (_musicLock)
                {
                    _streaming.Add(voice);
                }
            }
        }
        else if (clip.Native is Sound sound)
        {
            voice.Sound = LoadSoundAlias(sound);
            voice.HasSound = true;
        }

        _voices[source] = voice;
        return voice;
    }

    private void Unload(Voice voice)
    {
        if (voice.IsMusic)
        {
            lock (_musicLock)
            {
                _streaming.Remove(voice);
                voice.Streaming = false;
                StopMusicStream(voice.Music);
                UnloadMusicStream(voice.Music);
            }
        }
        else if (voice.HasSound)
        {
            StopSound(voice.Sound);
            UnloadSoundAlias(voice.Sound);
        }
    }

    private void StartFeeder()
    {
        if (_feeder is not null || _stopping)
        {
            return;
        }

        _feeder = new Thread(Feed) { IsBackground = true, Name = "Music" };
        _feeder.Start();
    }

    // Decodes the next stretch of every playing music stream whose buffer has room.
    private void Feed()
    {
        try
        {
            while (!_stopping)
            {
                lock (_musicLock)
                {
                    foreach (var voice in _streaming)
                    {
                        if (voice.Streaming)
                        {
                            UpdateMusicStream(voice.Music);
                        }
                    }
                }

                Thread.Sleep(FeedEvery);
            }
        }
        catch (Exception e)
        {
            _log.Error($"The music stopped: {e.Message}");
        }
    }

    private sealed class Voice
    {
        public AudioClip? Clip { get; set; }

        public AudioClip? PlayingClip { get; set; }

        public Sound Sound { get; set; }

        public bool HasSound { get; set; }

        public Music Music { get; set; }

        public bool IsMusic { get; set; }

        /// <summary>A music stream the feeder keeps filled; read and written under the music lock.</summary>
        public bool Streaming { get; set; }

        public bool Loop { get; set; }

        public double StartedAt { get; set; }
    }
}
