using System.Buffers.Binary;
using Platform.Audio;
using Platform.Tests.Support;

namespace Platform.Tests.Audio;

public sealed class WavFileTests
{
    [Theory]
    [InlineData(22050, 1, 8)]
    [InlineData(22050, 1, 16)]
    [InlineData(44100, 2, 16)]
    [InlineData(48000, 2, 32)]
    public void Samples_are_kept_as_the_file_holds_them(int rate, int channels, int bits)
    {
        var wav = Tone.Wav(440, 0.25, rate, channels: channels, bits: bits);

        var samples = WavFile.ReadSamples(wav);

        Assert.Equal((rate, channels, bits), (samples.SampleRate, samples.Channels, samples.BitsPerSample));
        Assert.Equal(rate / 4, samples.FrameCount);
        Assert.Equal(wav[44..], samples.Data);
    }

    [Theory]
    [InlineData("a chunk of odd size before the data, with its pad byte", 22050)]
    [InlineData("a trailing part of a frame", 22049)]
    [InlineData("a data chunk that claims more than the file holds", 22050)]
    [InlineData("a data chunk that claims 4 GiB", 22050)]
    [InlineData("the extensible format naming plain PCM", 22050)]
    public void Odd_but_playable_files_give_their_whole_frames(string oddity, int frames)
    {
        var samples = WavFile.ReadSamples(Odd(oddity));

        Assert.Equal((44100, 2, 16), (samples.SampleRate, samples.Channels, samples.BitsPerSample));
        Assert.Equal(frames, samples.FrameCount);
        Assert.Equal(frames * 4, samples.Data.Length);
    }

    [Theory]
    [InlineData("not RIFF", "not a WAV file")]
    [InlineData("cut inside the format chunk", "not a WAV file")]
    [InlineData("the data before the format", "not a WAV file")]
    [InlineData("a format chunk of 12 bytes", "too short")]
    [InlineData("ADPCM", "is not 8- or 16-bit PCM")]
    [InlineData("24-bit PCM", "is not 8- or 16-bit PCM")]
    [InlineData("16-bit float", "is not 8- or 16-bit PCM")]
    [InlineData("three channels", "is not mono or stereo")]
    [InlineData("no channels", "is not mono or stereo")]
    [InlineData("a rate of 0 Hz", "is not mono or stereo")]
    [InlineData("an empty data chunk", "no whole sample")]
    [InlineData("less than one frame", "no whole sample")]
    public void A_file_that_cannot_be_played_is_refused_saying_why(string fault, string reason)
    {
        var refused = Assert.Throws<InvalidDataException>(() => WavFile.ReadSamples(Broken(fault)));

        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_too_large_for_a_sound_is_refused_unread()
    {
        using var folder = new TempFolder();
        var path = folder.File("huge.wav");
        using (var file = File.Create(path))
        {
            file.Write(Tone.Wav(440, 0.1));
            file.SetLength(WavFile.MaxFileBytes + 1);
        }

        var refused = Assert.Throws<InvalidDataException>(() => WavFile.ReadSamples(path));

        Assert.Contains($"{WavFile.MaxFileBytes + 1} bytes", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Samples_read_from_disk_match_the_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("tone.wav");
        var wav = Tone.Wav(440, 0.5, 22050);
        File.WriteAllBytes(path, wav);

        Assert.Equal(wav[44..], WavFile.ReadSamples(path).Data);
    }

    // Half a second of stereo 16-bit sound at 44.1 kHz, made odd in one way.
    private static byte[] Odd(string oddity)
    {
        var wav = Tone.Wav(440, 0.5, 44100, channels: 2);
        switch (oddity)
        {
            case "a chunk of odd size before the data, with its pad byte":
                return Inserted(wav, 36, [.. "LIST"u8, 3, 0, 0, 0, 1, 2, 3, 0]);
            case "a trailing part of a frame":
                BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), (22049 * 4) + 3);
                return wav[..(44 + (22049 * 4) + 3)];
            case "a data chunk that claims more than the file holds":
                BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), 2 * 22050 * 4);
                return wav;
            case "a data chunk that claims 4 GiB":
                BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(40), uint.MaxValue);
                return wav;
            default:
                // A 40-byte format chunk whose sub-format starts with the plain PCM tag.
                var extensible = Inserted(wav, 36, new byte[24]);
                BinaryPrimitives.WriteInt32LittleEndian(extensible.AsSpan(16), 40);
                BinaryPrimitives.WriteUInt16LittleEndian(extensible.AsSpan(20), 0xFFFE);
                BinaryPrimitives.WriteUInt16LittleEndian(extensible.AsSpan(36), 22);
                BinaryPrimitives.WriteUInt16LittleEndian(extensible.AsSpan(44), 1);
                return extensible;
        }
    }

    // A tenth of a second of mono 16-bit sound, broken in one way.
    private static byte[] Broken(string fault)
    {
        var wav = Tone.Wav(440, 0.1, 22050);
        var format = wav.AsSpan(20);
        switch (fault)
        {
            case "not RIFF":
                "RIFX"u8.CopyTo(wav);
                return wav;
            case "cut inside the format chunk":
                return wav[..30];
            case "the data before the format":
                return [.. wav[..12], .. wav[36..], .. wav[12..36]];
            case "a format chunk of 12 bytes":
                BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 12);
                return [.. wav[..32], .. wav[36..]];
            case "ADPCM":
                BinaryPrimitives.WriteUInt16LittleEndian(format, 2);
                return wav;
            case "24-bit PCM":
                BinaryPrimitives.WriteUInt16LittleEndian(format[14..], 24);
                return wav;
            case "16-bit float":
                BinaryPrimitives.WriteUInt16LittleEndian(format, 3);
                return wav;
            case "three channels":
                BinaryPrimitives.WriteUInt16LittleEndian(format[2..], 3);
                return wav;
            case "no channels":
                BinaryPrimitives.WriteUInt16LittleEndian(format[2..], 0);
                return wav;
            case "a rate of 0 Hz":
                BinaryPrimitives.WriteInt32LittleEndian(format[4..], 0);
                return wav;
            case "an empty data chunk":
                BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), 0);
                return wav;
            default:
                BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), 1);
                return wav[..45];
        }
    }

    private static byte[] Inserted(byte[] wav, int at, byte[] chunk) => [.. wav[..at], .. chunk, .. wav[at..]];
}
