/*
 * Decodes a raw window dump into tightly packed RGB bytes and averages small squares of the
 * result. FromXwd reads the header, walks the pixel rows and uses Channel to cut each colour out
 * of a pixel by its mask, then hands the array to the constructor. Mean reads that same array, so
 * both rely on three bytes per pixel, row by row from the top. Anyone calling the constructor
 * directly must supply width * height * 3 bytes in that order.
 */
using System.Buffers.Binary;

namespace Tests.Support;

/// <summary>A window's pixels, read from an X window dump.</summary>
public sealed class WindowPicture(int width, int height, byte[] rgb)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>The mean colour of a square around a point.</summary>
    public (int R, int G, int B) Mean(int x, int y, int radius = 6)
    {
        // The square is clipped at the edges: radius 6 around (0, 0) averages 7 x 7 = 49 pixels
        // instead of 169. The point must lie within the radius of the picture, otherwise n stays 0
        // and the division throws.
        long r = 0, g = 0, b = 0, n = 0;
        for (var yy = Math.Max(0, y - radius); yy <= Math.Min(Height - 1, y + radius); yy++)
        {
            for (var xx = Math.Max(0, x - radius); xx <= Math.Min(Width - 1, x + radius); xx++)
            {
                var i = ((yy * Width) + xx) * 3;
                r += rgb[i];
                g += rgb[i + 1];
                b += rgb[i + 2];
                n++;
            }
        }

        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    /// <summary>Reads the output of <c>xwd</c> (32 bits per pixel, true colour).</summary>
    public static WindowPicture FromXwd(byte[] dump)
    {
        // Header fields are big-endian 32-bit words counted from 0, so Field(4) reads bytes 16 to
        // 19, whatever order the pixels use.
        uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(dump.AsSpan(index * 4, 4));
        var headerSize = (int)Field(0);
        var width = (int)Field(4);
        var height = (int)Field(5);
        var byteOrder = Field(7);
        var bitsPerPixel = (int)Field(11);
        var bytesPerLine = (int)Field(12);
        var (redMask, greenMask, blueMask) = (Field(14), Field(15), Field(16));
        var colors = (int)Field(19);
        if (bitsPerPixel is not (24 or 32))
        {
            throw new InvalidDataException($"expected 24 or 32 bits per pixel, got {bitsPerPixel}");
        }

        var bytesPerPixel = bitsPerPixel / 8;

        // Pixels start after the header and a colour table of 12 bytes per entry, so 256 entries
        // push them back 3072 bytes.
        var offset = headerSize + (colors * 12);
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Rows advance by bytesPerLine, not by width * bytesPerPixel, because a row may
                // end in padding.
                var span = dump.AsSpan(offset + (y * bytesPerLine) + (x * bytesPerPixel), bytesPerPixel);
                var pixel = bytesPerPixel == 4
                    ? (byteOrder == 0 ? BinaryPrimitives.ReadUInt32LittleEndian(span) : BinaryPrimitives.ReadUInt32BigEndian(span))
                    : (byteOrder == 0 ? (uint)(span[0] | (span[1] << 8) | (span[2] << 16)) : (uint)((span[0] << 16) | (span[1] << 8) | span[2]));
                var i = ((y * width) + x) * 3;
                rgb[i] = Channel(pixel, redMask);
                rgb[i + 1] = Channel(pixel, greenMask);
                rgb[i + 2] = Channel(pixel, blueMask);
            }
        }

        return new WindowPicture(width, height, rgb);
    }

    /// <summary>
    /// For mask 0x00ff0000 the shift is 16, so pixel 0x00123456 gives 0x12. The cast keeps eight
    /// bits, so a wider mask would lose its top bits.
    /// </summary>
    private static byte Channel(uint pixel, uint mask)
    {
        var shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        return (byte)((pixel & mask) >> shift);
    }
}
