namespace Platform.Raylib;

/// <summary>
/// A software renderer compiles a shader for each kind of texture it samples, and a side that is a
/// power of two is a kind of its own. Pictures come in both, so each such side gets one more texel,
/// a copy of its last: drawn from the picture's own pixels the result is the same (the edge was
/// clamped to that texel anyway), and every picture is drawn with one compiled shader.
/// </summary>
internal static class TexturePadding
{
    /// <summary>The texture's size for a picture of this size.</summary>
    public static (int Width, int Height) Size(int width, int height) =>
        (width + (IsPowerOfTwo(width) ? 1 : 0), height + (IsPowerOfTwo(height) ? 1 : 0));

    /// <summary>The texels of the extra column: the picture's last column.</summary>
    public static void LastColumn(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> column)
    {
        for (var y = 0; y < height; y++)
        {
            pixels.Slice((((y + 1) * width) - 1) * 4, 4).CopyTo(column.Slice(y * 4, 4));
        }
    }

    /// <summary>The texels of the extra row: the picture's last row, and its corner once more when the texture is wider too.</summary>
    public static void LastRow(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> row)
    {
        var last = pixels.Slice((height - 1) * width * 4, width * 4);
        last.CopyTo(row);
        for (var x = width; x < row.Length / 4; x++)
        {
            last[^4..].CopyTo(row.Slice(x * 4, 4));
        }
    }

    private static bool IsPowerOfTwo(int side) => side > 0 && (side & (side - 1)) == 0;
}
