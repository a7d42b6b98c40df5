/*
 * Checks that a font gives the same advance widths whether TrueTypeMetrics.Load gets its bytes or
 * its path, and that both ways return null for a damaged font. Damaged fonts are made from a
 * shipped one: a named function cuts the bytes or overwrites a directory or table field, finding
 * its place through the font's own table directory. The result is passed to Load as an array and
 * also written to a temporary file. A last test limits the characters asked for and compares the
 * rest with the fallback.
 */
using System.Buffers.Binary;
using Platform.Rendering;
using Platform.Tests.Support;

namespace Platform.Tests.Rendering;

/// <summary>Advance widths read from a font's bytes in memory and, table by table, from its file on disk.</summary>
public sealed class TrueTypeMetricsTests
{
    /// <summary>
    /// The breakages look up cmap, hhea, hmtx and head in this font, so it must have all four or
    /// the lookup throws before Load is tried.
    /// </summary>
    private const string Shipped = "fonts/fredoka-semibold.ttf";

    // The game's Fredoka font broken in one way; neither reading may give it advances.
    private static readonly Dictionary<string, Func<byte[], byte[]>> BrokenFonts = new()
    {
        ["empty"] = _ => [],
        ["eight bytes of nothing"] = _ => [1, 2, 3, 4, 5, 6, 7, 8],
        ["cut inside its table directory"] = font => font[..40],
        ["cut one byte before its cmap ends"] = font => font[..((int)Table(font, "cmap").Offset + (int)Table(font, "cmap").Length - 1)],
        ["without a cmap"] = font => Renamed(font, "cmap", "cmaq"),
        ["without a hhea"] = font => Renamed(font, "hhea", "hheb"),
        ["a table directory of no tables"] = font => Set16(font, 4, 0),
        ["a table offset past the file's end"] = font => Set32(font, Table(font, "hmtx").Record + 8, 0xFFFFFFF0),
        ["a table length past the file's end"] = font => Set32(font, Table(font, "head").Record + 12, (uint)font.Length),
        ["a table larger than any font's"] = font => Set32([.. font, .. new byte[TrueTypeMetrics.MaxTableBytes + 4]], Table(font, "cmap").Record + 12, TrueTypeMetrics.MaxTableBytes + 1),
        ["no units per em"] = font => Set16(font, (int)Table(font, "head").Offset + 18, 0),
        ["an hmtx shorter than the metrics it is to hold"] = font => Set32(font, Table(font, "hmtx").Record + 12, 4),
        ["no horizontal metrics"] = font => Set16(font, (int)Table(font, "hhea").Offset + 34, 0),
    };

    public static TheoryData<string> ShippedFonts => ["fonts/fredoka-semibold.ttf", "fonts/fredoka-bold.ttf", "fonts/andika-bold.ttf"];

    /// <summary>
    /// Only the names are test data; the test looks up the function by name.
    /// </summary>
    public static TheoryData<string> Breakages => [.. BrokenFonts.Keys];

    [Theory]
    [MemberData(nameof(ShippedFonts))]
    public void A_font_read_from_its_file_measures_as_the_same_font_read_whole(string font)
    {
        var file = GameMedia.File(font);

        var whole = TrueTypeMetrics.Load("font", File.ReadAllBytes(file), 96f);
        var fromFile = TrueTypeMetrics.Load("font", file, 96f);

        Assert.NotNull(whole);
        Assert.NotNull(fromFile);
        Assert.Equal(file, fromFile.File);
        // The floats are compared exactly, with no tolerance, so both readings must arrive at
        // identical values.
        Assert.Equal(Advances(whole), Advances(fromFile));

        // Real measures, not the fallback for every letter.
        Assert.True(whole.Advance('W') > whole.Advance('i'), $"W {whole.Advance('W')}, i {whole.Advance('i')}");
        Assert.True(whole.Advance('é') > 0 && whole.Advance('…') > 0);
    }

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_font_gives_no_measures_whichever_way_it_is_read(string breakage)
    {
        using var folder = new TempFolder();
        // The font is read anew for each case because several breakages overwrite the array they
        // are given.
        var broken = BrokenFonts[breakage](File.ReadAllBytes(GameMedia.File(Shipped)));
        var path = folder.File("broken.ttf");
        File.WriteAllBytes(path, broken);

        Assert.Null(TrueTypeMetrics.Load("font", broken));
        Assert.Null(TrueTypeMetrics.Load("font", path));
    }

    [Fact]
    public void Characters_outside_those_asked_for_measure_as_the_fallback()
    {
        var file = GameMedia.File(Shipped);
        var all = TrueTypeMetrics.Load("font", file)!;

        // '?' is asked for too, since its width is what the missing characters are compared with.
        var some = TrueTypeMetrics.Load("font", file, 96f, ['A', 'W', '?'])!;

        Assert.Equal((all.Advance('A'), all.Advance('W'), all.Advance('?')), (some.Advance('A'), some.Advance('W'), some.Advance('?')));
        // If 'i' were as wide as '?' in the full font, the check on 'i' below would pass even
        // without a fallback.
        Assert.NotEqual(all.Advance('i'), all.Advance('?'));
        Assert.Equal(some.Advance('?'), some.Advance('i'));
        Assert.Equal(some.Advance('?'), some.Advance('é'));
    }

    /// <summary>
    /// Covers U+0000 to U+20FF, which takes in both 'é' (U+00E9) and '…' (U+2026).
    /// </summary>
    private static float[] Advances(FontAsset font) => [.. Enumerable.Range(0, 0x2100).Select(c => font.Advance((char)c))];

    // The font's directory record for a table: where the record is, and the table's offset and length.
    private static (int Record, uint Offset, uint Length) Table(byte[] font, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            // Records of 16 bytes follow a 12-byte header, so the third (i = 2) starts at 44; its
            // tag comes first, the offset at +8 and the length at +12.
            var record = 12 + (i * 16);
            if (font.AsSpan(record, 4).SequenceEqual(System.Text.Encoding.ASCII.GetBytes(tag)))
            {
                return (record, BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8)), BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12)));
            }
        }

        throw new InvalidOperationException($"the font has no {tag} table");
    }

    /// <summary>
    /// Overwrites the tag in the directory only, leaving the table's data in place. The new tag
    /// must also be four characters, or it would spill into the next field or leave part of the old
    /// tag.
    /// </summary>
    private static byte[] Renamed(byte[] font, string tag, string to)
    {
        System.Text.Encoding.ASCII.GetBytes(to).CopyTo(font, Table(font, tag).Record);
        return font;
    }

    /// <summary>
    /// Writes big-endian, as the font format stores numbers, into the given array itself and
    /// returns it so that a breakage fits in one expression.
    /// </summary>
    private static byte[] Set16(byte[] font, int at, ushort value)
    {
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at), value);
        return font;
    }

    private static byte[] Set32(byte[] font, int at, uint value)
    {
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(at), value);
        return font;
    }
}
