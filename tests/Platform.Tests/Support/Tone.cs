/*
 * Generates sine tones as WAV bytes in memory and measures blocks of samples. Wav writes a 44-byte
 * header followed by interleaved frames, while ShareAt and Rms judge a block by its frequency
 * content and its loudness. Neither measure keeps state between calls.
 */
using System.Buffers.Binary;

namespace Platform.Tests.Support;

/// <summary>Makes WAV files of a sine tone (16-bit mono unless asked), and measures tones in recordings.</summary>
public static class Tone
{
    /// <summary>Sample rates, channels and bits of the files a sound device plays as they are.</summary>
    public static TheoryData<int, int, int> Formats => new() { { 44100, 1, 16 }, { 22050, 1, 16 }, { 44100, 2, 16 }, { 22050, 1, 8 }, { 48000, 2, 32 } };

    public static byte[] Wav(double frequency, double seconds, int sampleRate = 44100, double amplitude = 0.5, int channels = 1, int bits = 16)
    {
        // Rounds down to whole frames; 0.5 seconds at 22050 Hz gives 11025.
        var frames = (int)(seconds * sampleRate);
        var sampleBytes = bits / 8;
        var frameBytes = channels * sampleBytes;
        var bytes = new byte[44 + (frames * frameBytes)];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes, which are the tag and this field itself.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        // Format code 3 is IEEE float and 1 is integer PCM, so 32 bits here means float samples.
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], (short)(bits == 32 ? 3 : 1));
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * frameBytes);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)frameBytes);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], (short)bits);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], frames * frameBytes);
        for (var i = 0; i < frames; i++)
        {
            // Computed once per frame, so every channel carries the same signal.
            var value = amplitude * Math.Sin(2 * Math.PI * frequency * i / sampleRate);
            for (var channel = 0; channel < channels; channel++)
            {
                var at = span[(44 + (i * frameBytes) + (channel * sampleBytes))..];
                switch (bits)
                {
                    case 8:
                        // 8-bit WAV samples are unsigned with silence at 128; at amplitude 0.5
                        // they run from 64 to 192.
                        at[0] = (byte)Math.Round(128 + (value * 127));
                        break;
                    case 32:
                        BinaryPrimitives.WriteSingleLittleEndian(at, (float)value);
                        break;
                    default:
                        BinaryPrimitives.WriteInt16LittleEndian(at, (short)Math.Round(value * short.MaxValue));
                        break;
                }
            }
        }

        return bytes;
    }

    /// <summary>
    /// The share of a block's energy that lies at one frequency (Goertzel): near 1 for a pure tone
    /// at that frequency, near 0 for silence or other sounds.
    /// </summary>
    public static double ShareAt(ReadOnlySpan<double> block, double frequency, int sampleRate)
    {
        // The recurrence below needs only this one factor for the chosen frequency, so no full
        // Fourier transform is made.
        var coefficient = 2 * Math.Cos(2 * Math.PI * frequency / sampleRate);
        double previous = 0, beforePrevious = 0, energy = 0;
        foreach (var x in block)
        {
            var current = x + (coefficient * previous) - beforePrevious;
            beforePrevious = previous;
            previous = current;
            energy += x * x;
        }

        var power = (previous * previous) + (beforePrevious * beforePrevious) - (coefficient * previous * beforePrevious);
        // The scaling brings a pure tone to about 1: with amplitude 1 over 100 samples, energy is
        // about 50 and power about 2500, so 2 * 2500 / (100 * 50) = 1. Silence and an empty block
        // have no energy and give 0 instead of a division by zero.
        return energy <= 0 ? 0 : 2 * power / (block.Length * energy);
    }

    public static double Rms(ReadOnlySpan<double> block)
    {
        double sum = 0;
        foreach (var x in block)
        {
            sum += x * x;
        }

        // An empty block counts as silence, not NaN. A sine of amplitude 0.5 measures about 0.354
        // over whole periods.
        return block.IsEmpty ? 0 : Math.Sqrt(sum / block.Length);
    }
}
