using System.Buffers.Binary;

namespace Platform.Rendering;

/// <summary>
/// Reads the advance widths of a TrueType font (its cmap and hmtx tables), so text can be laid out
/// with the real font's measures where no renderer is loaded, as in the headless backend.
/// </summary>
public static class TrueTypeMetrics
{
    /// <summary>A font asset with the file's advances at <paramref name="baseSize"/> pixels, or null when the file is not a usable TrueType font.</summary>
    public static FontAsset? Load(string name, byte[] file, float baseSize = 96f)
    {
        try
        {
            return Read(name, file, baseSize);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            return null;
        }
    }

    private static FontAsset? Read(string name, byte[] file, float baseSize)
    {
        var data = file.AsSpan();
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = data.Slice(12 + (i * 16), 16);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            switch (System.Text.Encoding.ASCII.GetString(record[..4]))
            {
                case "head":
                    head = offset;
                    break;
                case "hhea":
                    hhea = offset;
                    break;
                case "hmtx":
                    hmtx = offset;
                    break;
                case "cmap":
                    cmap = offset;
                    break;
            }
        }

        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
        {
            return null;
        }

        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data[(head + 18)..]);
        var metrics = BinaryPrimitives.ReadUInt16BigEndian(data[(hhea + 34)..]);
        var glyphOf = ReadCmap(data, cmap);
        if (glyphOf is null || unitsPerEm == 0)
        {
            return null;
        }

        // Sizes are line heights, as the renderer reads them: the ascender to the descender.
        var ascender = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 4)..]);
        var descender = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 6)..]);
        var height = ascender - descender;
        var scale = baseSize / (height > 0 ? height : unitsPerEm);
        var advances = new float[0x2030];
        foreach (var (code, glyph) in glyphOf)
        {
            if (code >= advances.Length)
            {
                continue;
            }

            var index = Math.Min(glyph, metrics - 1);
            var advance = BinaryPrimitives.ReadUInt16BigEndian(data[(hmtx + (index * 4))..]);

            // The renderer rounds each glyph's advance to whole pixels at the size it rasterises.
            advances[code] = MathF.Round(advance * scale);
        }

        var fallback = advances['?'] > 0 ? advances['?'] : baseSize * 0.5f;
        return new FontAsset(name, baseSize, advances, fallback);
    }

    // The format 4 subtable (the Basic Multilingual Plane) of the Unicode or Windows encodings.
    private static List<(int Code, int Glyph)>? ReadCmap(ReadOnlySpan<byte> data, int cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(data[(cmap + 2)..]);
        for (var i = 0; i < count; i++)
        {
            var record = data.Slice(cmap + 4 + (i * 8), 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            if (platform is not (0 or 3) || BinaryPrimitives.ReadUInt16BigEndian(data[offset..]) != 4)
            {
                continue;
            }

            var segments = BinaryPrimitives.ReadUInt16BigEndian(data[(offset + 6)..]) / 2;
            var ends = offset + 14;
            var starts = ends + (segments * 2) + 2;
            var deltas = starts + (segments * 2);
            var ranges = deltas + (segments * 2);
            var result = new List<(int, int)>();
            for (var s = 0; s < segments; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(data[(ends + (s * 2))..]);
                int start = BinaryPrimitives.ReadUInt16BigEndian(data[(starts + (s * 2))..]);
                var delta = BinaryPrimitives.ReadInt16BigEndian(data[(deltas + (s * 2))..]);
                int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(data[(ranges + (s * 2))..]);
                for (var c = start; c <= end && c < 0x2030; c++)
                {
                    int glyph;
                    if (rangeOffset == 0)
                    {
                        glyph = (c + delta) & 0xFFFF;
                    }
                    else
                    {
                        var at = ranges + (s * 2) + rangeOffset + ((c - start) * 2);
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
                        glyph = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                    }

                    if (glyph != 0)
                    {
                        result.Add((c, glyph));
                    }
                }
            }

            return result;
        }

        return null;
    }
}
