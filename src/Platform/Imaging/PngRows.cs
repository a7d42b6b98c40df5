/*
 * Turns the bytes of a non-interlaced PNG into RGBA rows and passes them to a RowScaler from top
 * to bottom. ReadHeader supplies the header that Decode needs; Decode first walks the chunks to
 * collect the palette, transparency and IDAT ranges, then inflates those ranges through
 * ChunkStream. Each row is unfiltered in place against the row above and converted by ToRgba
 * unless it is 8-bit RGBA already. Damage is reported as a text, possibly after some rows have
 * reached the scaler, so the scaler's pixels count only when Decode returns null.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;

namespace Platform.Imaging;

/// <summary>What a PNG's header says about its pixels.</summary>
internal readonly record struct PngHeader(int Width, int Height, int BitDepth, int ColorType, bool Interlaced);

/// <summary>
/// Reads a non-interlaced PNG one row at a time: only two rows of the source are ever held, so a
/// picture far larger than it will be shown costs little memory to shrink.
/// </summary>
internal static class PngRows
{
    /// <summary>
    /// Expects the caller to have checked the signature and to check the size, since width and
    /// height are returned as read, even when zero or negative.
    /// </summary>
    public static PngHeader? ReadHeader(ReadOnlySpan<byte> png)
    {
        // 33 bytes are the 8-byte signature plus a whole IHDR chunk: length 4, type 4, data 13 and
        // CRC 4. The data therefore starts at 16.
        if (png.Length < 33 || !png.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return null;
        }

        var width = BinaryPrimitives.ReadInt32BigEndian(png.Slice(16, 4));
        var height = BinaryPrimitives.ReadInt32BigEndian(png.Slice(20, 4));
        return new PngHeader(width, height, png[24], png[25], png[28] == 1);
    }

    /// <summary>Feeds every row to the scaler as RGBA; the reason when the file is not a readable PNG, else null.</summary>
    public static string? Decode(byte[] png, PngHeader header, RowScaler scaler)
    {
        if (Channels(header.ColorType, header.BitDepth) is not { } channels)
        {
            return $"its colour type {header.ColorType} with {header.BitDepth}-bit samples is not one PNG allows";
        }

        byte[]? palette = null;
        byte[]? transparency = null;
        // Only ranges are noted, so the compressed data is not copied out of the file.
        var data = new List<(int Offset, int Length)>();
        var at = 8;
        // The smallest chunk takes 12 bytes: length, type and CRC around an empty body.
        while (at + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at, 4));
            // Subtracting from the file length avoids the overflow that adding a huge length to
            // the position could cause.
            if (length < 0 || length > png.Length - at - 12)
            {
                return "a chunk runs past the end of the file";
            }

            var type = png.AsSpan(at + 4, 4);
            var body = at + 8;
            if (type.SequenceEqual("PLTE"u8))
            {
                palette = png.AsSpan(body, Math.Min(length, 256 * 3)).ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                transparency = png.AsSpan(body, Math.Min(length, 256)).ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                data.Add((body, length));
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }

            // Steps over the body and its 4-byte CRC: IHDR at 8 has its body at 16 and 13 bytes of
            // data, so the next chunk is at 33.
            at = body + length + 4;
        }

        if (data.Count == 0)
        {
            return "it holds no pixel data";
        }

        if (header.ColorType == 3 && palette is null)
        {
            return "its palette is missing";
        }

        var bitsPerPixel = channels * header.BitDepth;
        // Rows are padded to whole bytes: 10 pixels of 1 bit need (10 + 7) / 8 = 2 bytes.
        var stride = (int)(((long)header.Width * bitsPerPixel + 7) / 8);
        // The distance to the matching byte of the pixel on the left. It is 3 for 8-bit RGB, and 1
        // when pixels are smaller than a byte, as PNG filters work on bytes.
        var step = Math.Max(1, bitsPerPixel / 8);
        // Starts as zeros, which is what PNG prescribes as the row above the first one.
        var previous = new byte[stride];
        var current = new byte[stride];
        var rgba = new byte[header.Width * 4];
        try
        {
            using var inflater = new ZLibStream(new ChunkStream(png, data), CompressionMode.Decompress);
            for (var y = 0; y < header.Height; y++)
            {
                var filter = inflater.ReadByte();
                if (filter < 0)
                {
                    return "its pixel data ends early";
                }

                // A row cut short throws EndOfStreamException, an IOException, which the catch
                // below turns into a reason.
                inflater.ReadExactly(current);
                if (!Unfilter(filter, current, previous, step))
                {
                    return $"row {y} has an unknown filter {filter}";
                }

                if (header is { ColorType: 6, BitDepth: 8 })
                {
                    // Already RGBA: nothing to convert.
                    scaler.AddRow(current);
                }
                else
                {
                    ToRgba(header, current, palette, transparency, rgba);
                    scaler.AddRow(rgba);
                }
                (previous, current) = (current, previous);
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return "its pixel data is damaged or ends early";
        }

        return null;
    }

    /// <summary>
    /// Samples per pixel, or null for a pairing PNG does not allow. A palette pixel counts as one
    /// sample, its index.
    /// </summary>
    private static int? Channels(int colorType, int bitDepth) => (colorType, bitDepth) switch
    {
        (0, 1 or 2 or 4 or 8 or 16) => 1,
        (2, 8 or 16) => 3,
        (3, 1 or 2 or 4 or 8) => 1,
        (4, 8 or 16) => 2,
        (6, 8 or 16) => 4,
        _ => null,
    };

    /// <summary>
    /// Undoes one row's filter in place, working left to right because row[i - step] must already
    /// be restored. Sums wrap at 256, as PNG defines them. Returns false for an unknown filter,
    /// leaving the row as it was.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Unfilter(int filter, Span<byte> row, ReadOnlySpan<byte> up, int step)
    {
        switch (filter)
        {
            case 0:
                return true;
            case 1:
                // The first pixel has no left neighbour and is stored as it is, so the loop starts
                // after it.
                for (var i = step; i < row.Length; i++)
                {
                    row[i] += row[i - step];
                }

                return true;
            case 2:
                for (var i = 0; i < row.Length; i++)
                {
                    row[i] += up[i];
                }

                return true;
            case 3:
                for (var i = 0; i < row.Length; i++)
                {
                    var left = i >= step ? row[i - step] : 0;
                    // The sum is taken as an int, so its carry survives the halving: 255 and 254
                    // give 254.
                    row[i] += (byte)((left + up[i]) >> 1);
                }

                return true;
            case 4:
                for (var i = 0; i < row.Length; i++)
                {
                    int a = i >= step ? row[i - step] : 0, b = up[i], c = i >= step ? up[i - step] : 0;
                    // Paeth picks the neighbour nearest to a + b - c: left 50, up 60 and upper
                    // left 50 give p = 60, so up is used. Ties go to left, then up; another order
                    // would corrupt the picture.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }

                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Converts one unfiltered row to 8-bit RGBA, writing all four bytes of each pixel because the
    /// output buffer is reused from row to row.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ToRgba(PngHeader header, ReadOnlySpan<byte> row, byte[]? palette, byte[]? transparency, Span<byte> rgba)
    {
        // A shorter loop for plain 8-bit RGB, which needs no sample extraction or key comparison.
        if (header is { ColorType: 2, BitDepth: 8 } && transparency is null)
        {
            for (int x = 0, i = 0, o = 0; x < header.Width; x++, i += 3, o += 4)
            {
                rgba[o] = row[i];
                rgba[o + 1] = row[i + 1];
                rgba[o + 2] = row[i + 2];
                rgba[o + 3] = 255;
            }

            return;
        }

        var depth = header.BitDepth;
        var wide = depth == 16;
        for (var x = 0; x < header.Width; x++)
        {
            var o = x * 4;
            switch (header.ColorType)
            {
                case 0:
                {
                    var raw = Sample(row, x, depth);
                    // Stretches small samples to the full range, so a 2-bit 2 becomes 2 * 255 / 3
                    // = 170; 16-bit samples keep their high byte.
                    var gray = (byte)(wide ? raw >> 8 : raw * 255 / ((1 << depth) - 1));
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = gray;
                    // The transparent grey is compared with the stored sample, before scaling, so
                    // 16-bit greys that differ only in the low byte stay distinct.
                    rgba[o + 3] = transparency is { Length: >= 2 } key && BinaryPrimitives.ReadUInt16BigEndian(key) == raw ? (byte)0 : (byte)255;
                    break;
                }

                case 2:
                {
                    int r = Sample(row, 3 * x, depth), g = Sample(row, (3 * x) + 1, depth), b = Sample(row, (3 * x) + 2, depth);
                    rgba[o] = (byte)(wide ? r >> 8 : r);
                    rgba[o + 1] = (byte)(wide ? g >> 8 : g);
                    rgba[o + 2] = (byte)(wide ? b >> 8 : b);
                    var keyed = transparency is { Length: >= 6 } key
                        && BinaryPrimitives.ReadUInt16BigEndian(key) == r && BinaryPrimitives.ReadUInt16BigEndian(key.AsSpan(2)) == g && BinaryPrimitives.ReadUInt16BigEndian(key.AsSpan(4)) == b;
                    rgba[o + 3] = keyed ? (byte)0 : (byte)255;
                    break;
                }

                case 3:
                {
                    var index = Sample(row, x, depth);
                    // An index beyond the palette gives black instead of reading outside the
                    // array.
                    if (palette is not null && (index * 3) + 2 < palette.Length)
                    {
                        rgba[o] = palette[index * 3];
                        rgba[o + 1] = palette[(index * 3) + 1];
                        rgba[o + 2] = palette[(index * 3) + 2];
                    }
                    else
                    {
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = 0;
                    }

                    // The transparency table may be shorter than the palette; indices past its end
                    // are opaque.
                    rgba[o + 3] = transparency is not null && index < transparency.Length ? transparency[index] : (byte)255;
                    break;
                }

                case 4:
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = (byte)(Sample(row, 2 * x, depth) >> (wide ? 8 : 0));
                    rgba[o + 3] = (byte)(Sample(row, (2 * x) + 1, depth) >> (wide ? 8 : 0));
                    break;
                default:
                    // Only 16-bit RGBA gets here: Decode passes 8-bit RGBA on directly and
                    // Channels rejects other types.
                    for (var c = 0; c < 4; c++)
                    {
                        rgba[o + c] = (byte)(Sample(row, (4 * x) + c, depth) >> (wide ? 8 : 0));
                    }

                    break;
            }
        }
    }

    /// <summary>The n-th sample of a row, of 1, 2, 4, 8 or 16 bits, as stored.</summary>
    private static int Sample(ReadOnlySpan<byte> row, int n, int depth) => depth switch
    {
        8 => row[n],
        16 => (row[2 * n] << 8) | row[(2 * n) + 1],
        _ => (row[n * depth / 8] >> (8 - depth - (n * depth % 8))) & ((1 << depth) - 1),
    };

    /// <summary>The IDAT chunks' contents read back to back, as the one zlib stream they are.</summary>
    private sealed class ChunkStream(byte[] png, List<(int Offset, int Length)> parts) : OneWayStream
    {
        private int _part;
        private int _at;

        public override bool CanRead => true;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // A loop, not a single step, because IDAT chunks may be empty. Returning 0 for one of
            // them would look like the end of the data.
            while (_part < parts.Count && _at == parts[_part].Length)
            {
                _part++;
                _at = 0;
            }

            if (_part == parts.Count)
            {
                return 0;
            }

            var (offset, length) = parts[_part];
            // Stops at the end of the current chunk; a short read is allowed, and the next call
            // goes on with the following chunk.
            var n = Math.Min(buffer.Length, length - _at);
            png.AsSpan(offset + _at, n).CopyTo(buffer);
            _at += n;
            return n;
        }
    }
}
