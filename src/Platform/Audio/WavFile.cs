using System.Buffers.Binary;
using Microsoft.Win32.SafeHandles;

namespace Platform.Audio;

/// <summary>
/// Reads PCM WAV files: their length and loudness, and their samples as the file holds them, for a
/// sound device to play without expanding them.
/// </summary>
public static class WavFile
{
    /// <summary>Larger files are refused unread: no clip of ours comes near, and the samples are kept in memory.</summary>
    public const long MaxFileBytes = 32L << 20;

    private const ushort PcmTag = 1;
    private const ushort FloatTag = 3;
    private const ushort ExtensibleTag = 0xFFFE;
    private const int MinRate = 1000;
    private const int MaxRate = 384_000;

    // The start of a file that tells whether it can be played: its header and format come first.
    private const int CheckedBytes = 4096;

    public sealed record Info(int SampleRate, int Channels, int BitsPerSample, long FrameCount, int DataOffset, int DataLength)
    {
        public double Seconds => SampleRate == 0 ? 0 : (double)FrameCount / SampleRate;
    }

    public static Info? ReadInfo(ReadOnlySpan<byte> file)
    {
        if (Find(file, file.Length, out _) is not { FormatLength: >= 16 } chunks)
        {
            return null;
        }

        var format = file.Slice(chunks.Format, chunks.FormatLength);
        var channels = BinaryPrimitives.ReadInt16LittleEndian(format[2..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(format[4..]);
        var bits = BinaryPrimitives.ReadInt16LittleEndian(format[14..]);
        if (channels <= 0 || bits <= 0)
        {
            return null;
        }

        var frameBytes = channels * (bits / 8);
        return new Info(rate, channels, bits, frameBytes == 0 ? 0 : chunks.DataLength / frameBytes, chunks.Data, chunks.DataLength);
    }

    /// <summary>The samples of a file on disk; throws <see cref="InvalidDataException"/> saying why one cannot be played.</summary>
    public static WavSamples ReadSamples(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        RefuseIfTooLarge(stream.Length);

        // The file's own bytes are kept as the samples: one array, and no garbage, for each clip read.
        var file = new byte[stream.Length];
        var read = stream.ReadAtLeast(file, file.Length, throwOnEndOfStream: false);
        return ReadSamples(file, read);
    }

    /// <summary>
    /// Checks that a file on disk could be played, from its size and its first few KiB, without
    /// reading its samples; throws <see cref="InvalidDataException"/> saying why not, as
    /// <see cref="ReadSamples(string)"/> would.
    /// </summary>
    public static void Check(string path)
    {
        Span<byte> start = stackalloc byte[CheckedBytes];
        long length;
        int read;
        using (var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            length = RandomAccess.GetLength(handle);
            RefuseIfTooLarge(length);
            read = ReadStart(handle, start);
        }

        // A file that shrank while read is judged by what it still holds.
        length = read < start.Length ? read : length;
        if (Layout(start[..read], length) is null)
        {
            // Its data chunk lies further in, past chunks of other things: the whole file tells.
            ReadSamples(path);
        }
    }

    /// <summary>
    /// The samples of PCM (8- or 16-bit) or float (32-bit) mono or stereo sound; a data chunk that
    /// claims more than the file holds is cut to what is there, in whole frames.
    /// </summary>
    public static WavSamples ReadSamples(byte[] file) => ReadSamples(file, file.Length);

    private static WavSamples ReadSamples(byte[] bytes, int length)
    {
        // The whole file is here, so its layout is known or it is refused.
        var layout = Layout(bytes.AsSpan(0, length), length)!.Value;
        return new WavSamples(layout.Rate, layout.Channels, layout.Bits, new ArraySegment<byte>(bytes, layout.Data, layout.DataBytes));
    }

    private static void RefuseIfTooLarge(long length)
    {
        if (length > MaxFileBytes)
        {
            throw new InvalidDataException($"the file is {length} bytes; a sound may have at most {MaxFileBytes}");
        }
    }

    private static int ReadStart(SafeFileHandle handle, Span<byte> into)
    {
        var total = 0;
        while (total < into.Length)
        {
            var read = RandomAccess.Read(handle, into[total..], total);
            if (read <= 0)
            {
                break;
            }

            total += read;
        }

        return total;
    }

    /// <summary>
    /// Where the playable samples lie in a file of <paramref name="length"/> bytes, from its first
    /// bytes in <paramref name="file"/>; null when its format or data chunk lies past them. Throws
    /// <see cref="InvalidDataException"/> saying why the file cannot be played.
    /// </summary>
    private static SampleLayout? Layout(ReadOnlySpan<byte> file, long length)
    {
        var found = Find(file, length, out var beyond);
        if (beyond)
        {
            return null;
        }

        var chunks = found ?? throw new InvalidDataException("not a WAV file with a format and a data chunk");
        if (chunks.FormatLength < 16)
        {
            throw new InvalidDataException("the format chunk is too short");
        }

        var format = file.Slice(chunks.Format, chunks.FormatLength);
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(format);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(format[2..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(format[4..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(format[14..]);

        // The extensible format names the plain one in the first two bytes of its sub-format.
        if (tag == ExtensibleTag && format.Length >= 26)
        {
            tag = BinaryPrimitives.ReadUInt16LittleEndian(format[24..]);
        }

        if (!(tag == PcmTag && bits is 8 or 16) && !(tag == FloatTag && bits == 32))
        {
            throw new InvalidDataException($"format {tag} with {bits}-bit samples is not 8- or 16-bit PCM or 32-bit float");
        }

        if (channels is < 1 or > 2 || rate is < MinRate or > MaxRate)
        {
            throw new InvalidDataException($"{channels} channels at {rate} Hz is not mono or stereo at {MinRate}–{MaxRate} Hz");
        }

        var frameBytes = channels * bits / 8;
        var frames = chunks.DataLength / frameBytes;
        if (frames == 0)
        {
            throw new InvalidDataException("the data chunk holds no whole sample");
        }

        return new SampleLayout(rate, channels, bits, chunks.Data, frames * frameBytes);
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

    // Walks the chunks of a file of this length, from its first bytes, up to the data chunk; one
    // that claims more than the file holds is cut to what is there. Beyond: a chunk header or the
    // format chunk lies past the bytes given.
    private static Chunks? Find(ReadOnlySpan<byte> file, long length, out bool beyond)
    {
        beyond = false;
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return null;
        }

        int format = -1, formatLength = 0;
        long offset = 12;
        while (offset + 8 <= length)
        {
            if (offset + 8 > file.Length)
            {
                beyond = true;
                return null;
            }

            var at = (int)offset;
            var body = at + 8;
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4)), length - body);
            var id = file.Slice(at, 4);
            if (id.SequenceEqual("data"u8))
            {
                return format < 0 ? null : new Chunks(format, formatLength, body, size);
            }

            if (id.SequenceEqual("fmt "u8))
            {
                if ((long)body + size > file.Length)
                {
                    beyond = true;
                    return null;
                }

                (format, formatLength) = (body, size);
            }

            offset = (long)body + size + (size & 1);
        }

        return null;
    }

    private readonly record struct Chunks(int Format, int FormatLength, int Data, int DataLength);

    private readonly record struct SampleLayout(int Rate, int Channels, int Bits, int Data, int DataBytes);
}

/// <summary>A clip's samples as its file holds them: interleaved, little-endian, unsigned when 8-bit.</summary>
public sealed class WavSamples(int sampleRate, int channels, int bitsPerSample, ArraySegment<byte> data)
{
    public int SampleRate { get; } = sampleRate;

    public int Channels { get; } = channels;

    public int BitsPerSample { get; } = bitsPerSample;

    /// <summary>The data chunk, within the file's bytes.</summary>
    public ArraySegment<byte> Data { get; } = data;

    public int FrameBytes => Channels * BitsPerSample / 8;

    public int FrameCount => Data.Count / FrameBytes;

    public double Seconds => (double)FrameCount / SampleRate;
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
