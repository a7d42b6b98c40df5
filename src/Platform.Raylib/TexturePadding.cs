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

    /// <summary>Copies RGBA pixels into the larger texture, repeating the last column and row into the extra ones.</summary>
    public static void Copy(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> padded, int paddedWidth, int paddedHeight)
    {
        var row = width * 4;
        var paddedRow = paddedWidth * 4;
        for (var y = 0; y < paddedHeight; y++)
        {
            var from = pixels.Slice(Math.Min(y, height - 1) * row, row);
            var to = padded.Slice(y * paddedRow, paddedRow);
            from.CopyTo(to);
            for (var x = width; x < paddedWidth; x++)
            {
                from[^4..].CopyTo(to.Slice(x * 4, 4));
            }
        }
    }

    private static bool IsPowerOfTwo(int side) => side > 0 && (side & (side - 1)) == 0;
}
