using System.Diagnostics;
using Platform.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// One source's raylib stream, in the format of the clips it plays, and how far the clip being
/// played has been written into it. Raylib's stream is two halves that the mixer plays in turn:
/// each half it has played is written again, with the clip's next samples, its start again when
/// looping, or silence after its end. The device calls every member under its stream lock.
/// </summary>
internal sealed class ClipStream
{
    /// <summary>Each half, in the clip's frames: 93 ms at 44.1 kHz, longer below; above any device period, so raylib keeps the size asked for.</summary>
    public const int HalfFrames = 4096;

    /// <summary>The largest frame a clip can have: stereo 32-bit float.</summary>
    public const int MaxFrameBytes = 8;

    private readonly AudioStream _stream;
    private WavSamples? _samples;
    private bool _loop;

    // The next frame to write; the halves written since the start and the one the mixer is on,
    // counted alike; the half that holds the clip's end and how many of its frames are sound.
    private int _next;
    private long _written;
    private long _playing;
    private long _lastHalf;
    private int _lastFrames;

    // When the mixer takes the clip's last sample (a stopwatch timestamp), once known.
    private long _endsAt;

    private ClipStream(AudioStream stream) => _stream = stream;

    /// <summary>Whether the stream is playing a clip that the feeder keeps filled.</summary>
    public bool Active { get; private set; }

    /// <summary>A stream for clips of this format, or null when raylib makes none.</summary>
    public static ClipStream? For(WavSamples samples)
    {
        if (samples.FrameBytes > MaxFrameBytes)
        {
            return null;
        }

        // Read by the stream's load alone.
        SetAudioStreamBufferSizeDefault(HalfFrames);
        var stream = LoadAudioStream((uint)samples.SampleRate, (uint)samples.BitsPerSample, (uint)samples.Channels);
        SetAudioStreamBufferSizeDefault(0);
        return IsAudioStreamValid(stream) ? new ClipStream(stream) : null;
    }

    public bool Fits(WavSamples samples) =>
        _stream.SampleRate == samples.SampleRate && _stream.SampleSize == samples.BitsPerSample && _stream.Channels == samples.Channels;

    /// <summary>Plays the clip from its start; <paramref name="scratch"/> is the device's, of <see cref="HalfFrames"/> × <see cref="MaxFrameBytes"/> bytes.</summary>
    public void Play(WavSamples samples, float volume, bool loop, byte[] scratch)
    {
        StopAudioStream(_stream);
        SetAudioStreamVolume(_stream, volume);
        (_samples, _loop, Active) = (samples, loop, true);
        (_next, _written, _playing, _lastHalf, _lastFrames, _endsAt) = (0, 0, 0, -1, 0, long.MaxValue);

        // Both halves at once, so the sound starts with the mixer's next period.
        Fill(scratch);
        Fill(scratch);
        if (_lastHalf == 0)
        {
            _endsAt = Stopwatch.GetTimestamp() + Ticks(_lastFrames);
        }

        PlayAudioStream(_stream);
    }

    public void SetVolume(float volume) => SetAudioStreamVolume(_stream, volume);

    public void Stop()
    {
        Active = false;
        StopAudioStream(_stream);
    }

    public void Unload()
    {
        Stop();
        UnloadAudioStream(_stream);
    }

    /// <summary>Until the mixer has taken the clip's last sample; a looping clip until it is stopped.</summary>
    public bool IsPlaying(long now) => Active && (_loop || now < _endsAt);

    /// <summary>
    /// Writes again the halves the mixer has played, and stops the stream once the clip's last
    /// sample has been taken, so the mixer does not go on mixing silence.
    /// </summary>
    public void Feed(long now, byte[] scratch)
    {
        for (var i = 0; i < 2 && IsAudioStreamProcessed(_stream); i++)
        {
            // The older half is played; the mixer is on the next one.
            _playing++;
            if (_playing == _lastHalf)
            {
                _endsAt = now + Ticks(_lastFrames);
            }

            Fill(scratch);
        }

        if (!_loop && now >= _endsAt)
        {
            Stop();
        }
    }

    private long Ticks(int frames) => (long)frames * Stopwatch.Frequency / _samples!.SampleRate;

    // Only a whole half straight out of the clip is written from it; the others are put together
    // in the scratch buffer, whole, since raylib pads a short one with zero bytes, which in 8-bit
    // sound is not silence but the lowest level. Both halves stay written after the clip's end, so
    // each half found played is the older one.
    private unsafe void Fill(byte[] scratchBuffer)
    {
        var samples = _samples!;
        var frameBytes = samples.FrameBytes;
        var half = _written++;
        var left = samples.FrameCount - _next;
        if (left >= HalfFrames)
        {
            fixed (byte* data = samples.Data.AsSpan(_next * frameBytes))
            {
                UpdateAudioStream(_stream, data, HalfFrames);
            }

            _next = _loop && left == HalfFrames ? 0 : _next + HalfFrames;
            if (!_loop && left == HalfFrames)
            {
                (_lastHalf, _lastFrames) = (half, HalfFrames);
            }

            return;
        }

        var scratch = scratchBuffer.AsSpan(0, HalfFrames * frameBytes);
        var filled = 0;
        if (_loop)
        {
            while (filled < HalfFrames)
            {
                var frames = Math.Min(HalfFrames - filled, samples.FrameCount - _next);
                samples.Data.AsSpan(_next * frameBytes, frames * frameBytes).CopyTo(scratch[(filled * frameBytes)..]);
                filled += frames;
                _next = (_next + frames) % samples.FrameCount;
            }
        }
        else
        {
            if (left > 0)
            {
                samples.Data.AsSpan(_next * frameBytes).CopyTo(scratch);
                (_lastHalf, _lastFrames) = (half, left);
                _next = samples.FrameCount;
                filled = left;
            }

            scratch[(filled * frameBytes)..].Fill(samples.BitsPerSample == 8 ? (byte)0x80 : (byte)0);
        }

        fixed (byte* data = scratch)
        {
            UpdateAudioStream(_stream, data, HalfFrames);
        }
    }
}
