/*
 * Checks that WavFile reads 8- and 16-bit PCM files unchanged, copes with odd ones and refuses
 * broken ones with a reason. Each case starts from a good file made by Tone.Wav, which the helpers
 * at the end alter at fixed byte offsets. The two dictionaries pair a case's name with its
 * alteration and the expected result, and the theories look the case up by that name. ReadSamples
 * and Check are run on the same bytes, so that the quick check and the full read can't come to
 * disagree.
 */
using System.Buffers.Binary;
using Platform.Audio;
using Platform.Tests.Support;

namespace Platform.Tests.Audio;

/// <summary>
/// The offsets used here rest on the 44-byte header of Tone.Wav: the format chunk's header at 12,
/// its size at 16 and its 16-byte body at 20, then the data chunk's header at 36, its size at 40
/// and the samples from 44. A change to that layout breaks the helpers and the slices alike.
/// </summary>
public sealed class WavFileTests
{
    // Half a second of stereo 16-bit sound at 44.1 kHz made odd in one way, and the frames it still holds.
    private static readonly Dictionary<string, (Func<byte[], byte[]> Odd, int Frames)> OddFiles = new()
    {
        ["a chunk of odd size before the data, with its pad byte"] = (wav => Inserted(wav, 36, [.. "LIST"u8, 3, 0, 0, 0, 1, 2, 3, 0]), 22050),
        ["a trailing part of a frame"] = (wav => Sized(wav, (22049 * 4) + 3)[..(44 + (22049 * 4) + 3)], 22049),
        ["a data chunk that claims more than the file holds"] = (wav => Sized(wav, 2 * 22050 * 4), 22050),
        ["a data chunk that claims 4 GiB"] = (wav => Sized(wav, -1), 22050),
        ["the extensible format naming plain PCM"] = (Extensible, 22050),
        ["a long chunk before the format"] = (wav => Inserted(wav, 12, Chunk("LIST", 8192)), 22050),
        ["a long chunk between the format and the data"] = (wav => Inserted(wav, 36, Chunk("LIST", 8192)), 22050),
    };

    // A tenth of a second of mono 16-bit sound broken in one way, and what the refusal says.
    private static readonly Dictionary<string, (Func<byte[], byte[]> Break, string Reason)> BrokenFiles = new()
    {
        ["not RIFF"] = (wav => [.. "RIFX"u8, .. wav[4..]], "not a WAV file"),
        ["cut inside the format chunk"] = (wav => wav[..30], "not a WAV file"),
        ["the data before the format"] = (wav => [.. wav[..12], .. wav[36..], .. wav[12..36]], "not a WAV file"),
        ["a format chunk of 12 bytes"] = (wav => [.. wav[..16], 12, 0, 0, 0, .. wav[20..32], .. wav[36..]], "too short"),
        ["ADPCM"] = (wav => Format(wav, 0, 2), "is not 8- or 16-bit PCM"),
        ["24-bit PCM"] = (wav => Format(wav, 14, 24), "is not 8- or 16-bit PCM"),
        ["16-bit float"] = (wav => Format(wav, 0, 3), "is not 8- or 16-bit PCM"),
        ["three channels"] = (wav => Format(wav, 2, 3), "is not mono or stereo"),
        ["no channels"] = (wav => Format(wav, 2, 0), "is not mono or stereo"),
        ["a rate of 0 Hz"] = (wav => Format(Format(wav, 4, 0), 6, 0), "is not mono or stereo"),
        ["an empty data chunk"] = (wav => Sized(wav, 0), "no whole sample"),
        ["less than one frame"] = (wav => Sized(wav, 1)[..45], "no whole sample"),
        ["an empty data chunk after a long chunk"] = (wav => Inserted(Sized(wav, 0), 36, Chunk("LIST", 8192)), "no whole sample"),
        ["a format chunk after a long chunk, too short"] = (wav => Inserted([.. wav[..16], 12, 0, 0, 0, .. wav[20..32], .. wav[36..]], 12, Chunk("LIST", 8192)), "too short"),
    };

    [Theory]
    [MemberData(nameof(Tone.Formats), MemberType = typeof(Tone))]
    public void Samples_are_kept_as_the_file_holds_them(int rate, int channels, int bits)
    {
        var wav = Tone.Wav(440, 0.25, rate, channels: channels, bits: bits);

        var samples = WavFile.ReadSamples(wav);

        Assert.Equal((rate, channels, bits), (samples.SampleRate, samples.Channels, samples.BitsPerSample));
        // A quarter of a second holds a quarter of the rate in frames, whatever the channels and
        // bits.
        Assert.Equal(rate / 4, samples.FrameCount);
        Assert.Equal(wav[44..], samples.Data.ToArray());
    }

    /// <summary>
    /// Only the names are handed to the theory, so an entry added to the dictionary is run with no
    /// other change.
    /// </summary>
    public static TheoryData<string> Oddities => [.. OddFiles.Keys];

    public static TheoryData<string> Faults => [.. BrokenFiles.Keys];

    [Theory]
    [MemberData(nameof(Oddities))]
    public void Odd_but_playable_files_give_their_whole_frames(string oddity)
    {
        var (odd, frames) = OddFiles[oddity];
        var wav = odd(Tone.Wav(440, 0.5, 44100, channels: 2));

        var samples = WavFile.ReadSamples(wav);

        Assert.Equal((44100, 2, 16), (samples.SampleRate, samples.Channels, samples.BitsPerSample));
        Assert.Equal(frames, samples.FrameCount);
        // Data counts bytes, and a stereo 16-bit frame has 4. The file with a trailing part of a
        // frame holds 88199 bytes of sound, of which 22049 * 4 = 88196 are kept.
        Assert.Equal(frames * 4, samples.Data.Count);

        // Checked on disk from its start alone, it passes too.
        using var folder = new TempFolder();
        var path = folder.File("odd.wav");
        File.WriteAllBytes(path, wav);
        // Check reports a fault by throwing, so coming back is the whole assertion.
        WavFile.Check(path);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_file_that_cannot_be_played_is_refused_saying_why(string fault)
    {
        var (broken, reason) = BrokenFiles[fault];
        // The alteration may write into the array it is given, so each case makes a tone of its
        // own.
        var wav = broken(Tone.Wav(440, 0.1, 22050));
        using var folder = new TempFolder();
        var path = folder.File("broken.wav");
        File.WriteAllBytes(path, wav);

        var refused = Assert.Throws<InvalidDataException>(() => WavFile.ReadSamples(wav));
        var checkedFirst = Assert.Throws<InvalidDataException>(() => WavFile.Check(path));

        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
        // The messages must match in full, not just in the expected words: a fault reads the same
        // whichever way it is found.
        Assert.Equal(refused.Message, checkedFirst.Message);
    }

    [Fact]
    public void A_file_too_large_for_a_sound_is_refused_unread()
    {
        using var folder = new TempFolder();
        var path = folder.File("huge.wav");
        using (var file = File.Create(path))
        {
            file.Write(Tone.Wav(440, 0.1));
            // Lengthens the file to one byte over the limit. It still starts as a good WAV file,
            // so only its size can get it refused.
            file.SetLength(WavFile.MaxFileBytes + 1);
        }

        var refused = Assert.Throws<InvalidDataException>(() => WavFile.ReadSamples(path));
        var checkedFirst = Assert.Throws<InvalidDataException>(() => WavFile.Check(path));

        Assert.Contains($"{WavFile.MaxFileBytes + 1} bytes", refused.Message, StringComparison.Ordinal);
        Assert.Equal(refused.Message, checkedFirst.Message);
    }

    [Fact]
    public void Samples_read_from_disk_match_the_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("tone.wav");
        var wav = Tone.Wav(440, 0.5, 22050);
        File.WriteAllBytes(path, wav);

        Assert.Equal(wav[44..], WavFile.ReadSamples(path).Data.ToArray());
    }

    /// <summary>
    /// Builds a new array in which all from this offset on moves back by the chunk's length. The
    /// RIFF size at offset 4 is left as it was.
    /// </summary>
    private static byte[] Inserted(byte[] wav, int at, byte[] chunk) => [.. wav[..at], .. chunk, .. wav[at..]];

    // A chunk of something other than sound, of this many zero bytes.
    private static byte[] Chunk(string id, int size)
    {
        // Four bytes of id and four of size come before the content. No pad byte is added, so the
        // size has to be even; 8192 moves a data header at 36 to 8236.
        var chunk = new byte[8 + size];
        System.Text.Encoding.ASCII.GetBytes(id).CopyTo(chunk, 0);
        BinaryPrimitives.WriteInt32LittleEndian(chunk.AsSpan(4), size);
        return chunk;
    }

    // Sets a 16-bit field of the format chunk.
    private static byte[] Format(byte[] wav, int field, ushort value)
    {
        // The field is an offset into the format body: 0 is the format tag, 2 the channels, 4 the
        // rate and 14 the bits per sample. The rate takes 32 bits, so clearing it needs two calls,
        // at 4 and 6. This writes in place, and only fits while the body is still at 20.
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(20 + field), value);
        return wav;
    }

    // Sets the size the data chunk claims.
    private static byte[] Sized(byte[] wav, int size)
    {
        // Writes in place at the data header's first position, so it has to come before any
        // Inserted that moves that header. A size of -1 is stored as FF FF FF FF, which is
        // 4294967295 when read as unsigned.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), size);
        return wav;
    }

    // A 40-byte format chunk whose sub-format starts with the plain PCM tag.
    private static byte[] Extensible(byte[] wav)
    {
        // The 24 bytes go in at the end of the 16-byte body, which makes it 40 and moves the data
        // header to 60.
        var extensible = Inserted(wav, 36, new byte[24]);
        BinaryPrimitives.WriteInt32LittleEndian(extensible.AsSpan(16), 40);
        BinaryPrimitives.WriteUInt16LittleEndian(extensible.AsSpan(20), 0xFFFE);
        // The extension's own length: the 22 bytes left of the 40 after the 16 plain ones and this
        // 2-byte field. The sub-format starts 6 bytes after it, at 44.
        BinaryPrimitives.WriteUInt16LittleEndian(extensible.AsSpan(36), 22);
        BinaryPrimitives.WriteUInt16LittleEndian(extensible.AsSpan(44), 1);
        return extensible;
    }
}
