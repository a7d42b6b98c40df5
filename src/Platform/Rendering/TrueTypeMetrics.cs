using System.Buffers.Binary;
using Platform.Storage;

namespace Platform.Rendering;

/// <summary>
/// Reads the advance widths of a TrueType font (its cmap and hmtx tables), so text can be laid out
/// with the real font's measures where no renderer is loaded, as in the headless backend.
/// </summary>
public static class TrueTypeMetrics
{
    /// <summary>A table larger than this makes the font unusable: ours are tens of KiB, and hmtx can be no larger than 256 KiB.</summary>
    public const int MaxTableBytes = 4 << 20;

    // Advances are kept for the characters below this code: Latin, its supplements and the punctuation up to the ellipsis.
    private const int CodeLimit = 0x2030;

    private const int HeaderBytes = 12;
    private const int RecordBytes = 16;

    /// <summary>A font asset with the file's advances at <paramref name="baseSize"/> pixels, or null when the file is not a usable TrueType font.</summary>
    public static FontAsset? Load(string name, byte[] file, float baseSize = 96f)
    {
        try
        {
            if (Locate(file, file.Length) is not { } tables)
            {
                return null;
            }

            var data = file.AsSpan();
            return Read(name, tables.Head.Of(data), tables.Hhea.Of(data), tables.Hmtx.Of(data), tables.Cmap.Of(data), baseSize, default, null);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>
    /// As <see cref="Load(string, byte[], float)"/> for the font file at <paramref name="path"/>, which
    /// the asset names as its <see cref="FontAsset.File"/>. Only the table directory and the four
    /// tables the advances come from are read, into memory outside the managed heap that is freed
    /// at once. With <paramref name="only"/> given, the other characters get the fallback advance,
    /// as for a renderer that has glyphs for these alone.
    /// </summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static FontAsset? Load(string name, string path, float baseSize = 96f, ReadOnlySpan<int> only = default)
    {
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        Span<byte> header = stackalloc byte[HeaderBytes];
        if (!NativeBytes.ReadAt(handle, header, 0))
        {
            return null;
        }

        try
        {
            using var directory = new NativeBytes(HeaderBytes + (BinaryPrimitives.ReadUInt16BigEndian(header[4..]) * RecordBytes));
            if (!NativeBytes.ReadAt(handle, directory.Span, 0) || Locate(directory.Span, RandomAccess.GetLength(handle)) is not { } found)
            {
                return null;
            }

            // The four tables side by side.
            using var tables = new NativeBytes(found.Head.Length + found.Hhea.Length + found.Hmtx.Length + found.Cmap.Length);
            var rest = tables.Span;
            var head = Take(ref rest, found.Head.Length);
            var hhea = Take(ref rest, found.Hhea.Length);
            var hmtx = Take(ref rest, found.Hmtx.Length);
            var cmap = rest;
            if (!NativeBytes.ReadAt(handle, head, found.Head.Offset)
                || !NativeBytes.ReadAt(handle, hhea, found.Hhea.Offset)
                || !NativeBytes.ReadAt(handle, hmtx, found.Hmtx.Offset)
                || !NativeBytes.ReadAt(handle, cmap, found.Cmap.Offset))
            {
                return null;
            }

            return Read(name, head, hhea, hmtx, cmap, baseSize, only, path);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            return null;
        }
    }

    private static Span<byte> Take(ref Span<byte> rest, int length)
    {
        var taken = rest[..length];
        rest = rest[length..];
        return taken;
    }

    // Where the four tables lie in a file of this length, from its header and directory; null when
    // one is missing, reaches past the file's end or is larger than any sane font's.
    private static Tables? Locate(ReadOnlySpan<byte> directory, long fileLength)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(directory[4..]);
        Extent head = default, hhea = default, hmtx = default, cmap = default;
        for (var i = 0; i < count; i++)
        {
            var record = directory.Slice(HeaderBytes + (i * RecordBytes), RecordBytes);
            var table = new Extent(BinaryPrimitives.ReadUInt32BigEndian(record[8..]), BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
            var tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            switch (tag)
            {
                case 0x68656164: // head
                    head = table;
                    break;
                case 0x68686561: // hhea
                    hhea = table;
                    break;
                case 0x686D7478: // hmtx
                    hmtx = table;
                    break;
                case 0x636D6170: // cmap
                    cmap = table;
                    break;
            }
        }

        return head.Fits(fileLength) && hhea.Fits(fileLength) && hmtx.Fits(fileLength) && cmap.Fits(fileLength)
            ? new Tables(head, hhea, hmtx, cmap)
            : null;
    }

    private static FontAsset? Read(string name, ReadOnlySpan<byte> head, ReadOnlySpan<byte> hhea, ReadOnlySpan<byte> hmtx, ReadOnlySpan<byte> cmap, float baseSize, ReadOnlySpan<int> only, string? file)
    {
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        var metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        if (unitsPerEm == 0)
        {
            return null;
        }

        // Sizes are line heights, as the renderer reads them: the ascender to the descender.
        var ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        var descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        var height = ascender - descender;
        var scale = baseSize / (height > 0 ? height : unitsPerEm);
        var advances = new float[CodeLimit];
        if (!ReadCmap(cmap, hmtx, metrics, scale, advances))
        {
            return null;
        }

        var fallback = advances['?'] > 0 ? advances['?'] : baseSize * 0.5f;
        if (!only.IsEmpty)
        {
            Span<bool> kept = stackalloc bool[CodeLimit];
            foreach (var code in only)
            {
                if ((uint)code < CodeLimit)
                {
                    kept[code] = true;
                }
            }

            for (var code = 0; code < CodeLimit; code++)
            {
                advances[code] = kept[code] ? advances[code] : 0f;
            }
        }

        return new FontAsset(name, baseSize, advances, fallback) { File = file };
    }

    // Walks the format 4 subtable (the Basic Multilingual Plane) of the Unicode or Windows
    // encodings, giving each character it maps its glyph's advance; false when there is none.
    private static bool ReadCmap(ReadOnlySpan<byte> cmap, ReadOnlySpan<byte> hmtx, int metrics, float scale, float[] advances)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        for (var i = 0; i < count; i++)
        {
            var record = cmap.Slice(4 + (i * 8), 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            if (platform is not (0 or 3) || BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]) != 4)
            {
                continue;
            }

            var segments = BinaryPrimitives.ReadUInt16BigEndian(cmap[(offset + 6)..]) / 2;
            var ends = offset + 14;
            var starts = ends + (segments * 2) + 2;
            var deltas = starts + (segments * 2);
            var ranges = deltas + (segments * 2);
            for (var s = 0; s < segments; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(cmap[(ends + (s * 2))..]);
                int start = BinaryPrimitives.ReadUInt16BigEndian(cmap[(starts + (s * 2))..]);
                var delta = BinaryPrimitives.ReadInt16BigEndian(cmap[(deltas + (s * 2))..]);
                int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(cmap[(ranges + (s * 2))..]);
                for (var c = start; c <= end && c < CodeLimit; c++)
                {
                    int glyph;
                    if (rangeOffset == 0)
                    {
                        glyph = (c + delta) & 0xFFFF;
                    }
                    else
                    {
                        var at = ranges + (s * 2) + rangeOffset + ((c - start) * 2);
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(cmap[at..]);
                        glyph = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                    }

                    if (glyph != 0)
                    {
                        var index = Math.Min(glyph, metrics - 1);
                        var advance = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(index * 4)..]);

                        // The renderer rounds each glyph's advance to whole pixels at the size it rasterises.
                        advances[c] = MathF.Round(advance * scale);
                    }
                }
            }

            return true;
        }

        return false;
    }

    /// <summary>Where a table lies in the file.</summary>
    private readonly record struct Extent(uint Offset, uint Size)
    {
        public int Length => (int)Size;

        // A missing table is empty: the font is then unusable too.
        public bool Fits(long fileLength) => Size is > 0 and <= MaxTableBytes && (long)Offset + Size <= fileLength;

        public ReadOnlySpan<byte> Of(ReadOnlySpan<byte> file) => file.Slice((int)Offset, (int)Size);
    }

    private readonly record struct Tables(Extent Head, Extent Hhea, Extent Hmtx, Extent Cmap);
}
