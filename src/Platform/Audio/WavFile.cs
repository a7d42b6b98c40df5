using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>Reads 16-bit PCM WAV files: their length, and their samples for loudness checks.</summary>
public static class WavFile
{
    public sealed record Info(int SampleRate, int Channels, int BitsPerSample, long FrameCount, int DataOffset, int DataLength)
    {
        public double Seconds => SampleRate == 0 ? 0 : (double)FrameCount / SampleRate;
    }

    public static Info? ReadInfo(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return null;
        }

        int rate = 0, channels = 0, bits = 0;
        var offset = 12;
        while (offset + 8 <= file.Length)
        {
            var id = file.Slice(offset, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(offset + 4, 4));
            var body = offset + 8;
            if (size < 0 || body + size > file.Length)
            {
                // A truncated data chunk still tells how much audio there is.
                size = Math.Max(0, file.Length - body);
            }

            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(file.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(file.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || bits <= 0)
                {
                    return null;
                }

                var frameBytes = channels * (bits / 8);
                return new Info(rate, channels, bits, frameBytes == 0 ? 0 : size / frameBytes, body, size);
            }

            offset = body + size + (size & 1);
        }

        return null;
    }

    /// <summary>Peak and RMS of a 16-bit file, from 0 to 1.</summary>
    public static (double Peak, double Rms) Loudness(ReadOnlySpan<byte> file)
    {
        var info = ReadInfo(file);
        if (info is null || info.BitsPerSample != 16)
        {
            return (0, 0);
        }

        var data = file.Slice(info.DataOffset, info.DataLength);
        double peak = 0, sum = 0;
        var samples = data.Length / 2;
        for (var i = 0; i < samples; i++)
        {
            var v = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2)) / 32768.0;
            peak = Math.Max(peak, Math.Abs(v));
            sum += v * v;
        }

        return (peak, samples == 0 ? 0 : Math.Sqrt(sum / samples));
    }
}

/// <summary>Reads the length of an Ogg Vorbis file from its headers and its last page.</summary>
public static class OggFile
{
    public static double? ReadSeconds(ReadOnlySpan<byte> file)
    {
        if (file.Length < 64 || !file[..4].SequenceEqual("OggS"u8))
        {
            return null;
        }

        // The identification header follows the first page header: "\x01vorbis", version, channels, rate.
        var segments = file[26];
        var packet = 27 + segments;
        if (packet + 16 > file.Length || file[packet] != 1 || !file.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            return null;
        }

        var rate = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(packet + 12, 4));
        for (var i = file.Length - 27; i >= 0; i--)
        {
            if (file[i] == (byte)'O' && file.Slice(i, 4).SequenceEqual("OggS"u8))
            {
                var granule = BinaryPrimitives.ReadInt64LittleEndian(file.Slice(i + 6, 8));
                return rate > 0 && granule > 0 ? (double)granule / rate : null;
            }
        }

        return null;
    }
}
