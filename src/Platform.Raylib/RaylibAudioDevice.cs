using Platform.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Sound through raylib. Each source gets its own alias of a clip's samples, so several sources
/// can play the same clip with their own volume; music clips stream from their file.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioSource, Voice> _voices = [];
    private bool _closed;

    /// <summary>Takes the device that <see cref="SoundDeviceThread"/> opened (or failed to).</summary>
    public RaylibAudioDevice(Log log, bool opened)
    {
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
            var music = voice.Music;
            music.Looping = loop;
            voice.Music = music;
            SetMusicVolume(music, volume);
            StopMusicStream(music);
            PlayMusicStream(music);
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
            StopMusicStream(voice.Music);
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
            return IsMusicStreamPlaying(voice.Music);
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
            SetMusicVolume(voice.Music, volume);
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
            if (voice.IsMusic && voice.PlayingClip is not null)
            {
                UpdateMusicStream(voice.Music);
            }
            else if (voice is { Loop: true, HasSound: true, PlayingClip: not null } && !IsSoundPlaying(voice.Sound))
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
        }
        else if (clip.Native is Sound sound)
        {
            voice.Sound = LoadSoundAlias(sound);
            voice.HasSound = true;
        }

        _voices[source] = voice;
        return voice;
    }

    private static void Unload(Voice voice)
    {
        if (voice.IsMusic)
        {
            StopMusicStream(voice.Music);
            UnloadMusicStream(voice.Music);
        }
        else if (voice.HasSound)
        {
            StopSound(voice.Sound);
            UnloadSoundAlias(voice.Sound);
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

        public bool Loop { get; set; }

        public double StartedAt { get; set; }
    }
}
