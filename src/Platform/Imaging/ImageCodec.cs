using Platform.Rendering;
using StbImageSharp;

namespace Platform.Imaging;

/// <summary>Decodes PNG and JPEG (nothing else) into RGBA pictures and encodes pictures as PNG.</summary>
public static class ImageCodec
{
    /// <summary>Pictures wider or taller than this are refused: a downloaded file must not exhaust memory.</summary>
    public const int MaxDimension = 4096;

    /// <summary>
    /// JPEG and interlaced PNG can only be decoded whole before they are shrunk; when a smaller
    /// picture is asked for, larger ones than this are refused rather than held whole.
    /// </summary>
    public const long MaxWholePixels = 4L * 1024 * 1024;

    public static bool IsPng(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 8 && bytes[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });

    public static bool IsJpeg(ReadOnlySpan<byte> bytes) => bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;

    /// <summary>The picture in the bytes at its own size, or null when they are not a readable PNG or JPEG.</summary>
    public static Picture? Decode(byte[] bytes, string name) => Decode(bytes, name, MaxDimension, MaxDimension, out _);

    /// <summary>
    /// The picture in the bytes, shrunk (keeping its shape) to fit within the box when it is larger;
    /// null, with what is wrong in <paramref name="problem"/>, when it is refused.
    /// </summary>
    public static Picture? Decode(byte[] bytes, string name, int maxWidth, int maxHeight, out string problem)
    {
        problem = string.Empty;
        var png = IsPng(bytes);
        if (!png && !IsJpeg(bytes))
        {
            problem = "it is not a PNG or JPEG picture";
            return null;
        }

        if (Size(bytes) is not var (width, height))
        {
            problem = "its header is damaged";
            return null;
        }

        if (width <= 0 || height <= 0 || width > MaxDimension || height > MaxDimension)
        {
            problem = $"it has too many pixels ({width} × {height}; at most {MaxDimension} on a side)";
            return null;
        }

        var scale = Math.Min(1.0, Math.Min((double)maxWidth / width, (double)maxHeight / height));
        var targetWidth = Math.Max(1, (int)Math.Round(width * scale));
        var targetHeight = Math.Max(1, (int)Math.Round(height * scale));
        var scaler = new RowScaler(width, height, targetWidth, targetHeight);
        if (png && PngRows.ReadHeader(bytes) is { Interlaced: false } header)
        {
            if (PngRows.Decode(bytes, header, scaler) is { } damage)
            {
                problem = $"it is damaged: {damage}";
                return null;
            }

            return Picture.FromPixels(name, targetWidth, targetHeight, scaler.Pixels);
        }

        var whole = (long)width * height;
        if (scale < 1 && whole > MaxWholePixels)
        {
            problem = $"it has too many pixels to shrink ({width} × {height}; at most {MaxWholePixels} for a JPEG or an interlaced PNG)";
            return null;
        }

        if (DecodeWhole(bytes, out problem) is not { } result)
        {
            return null;
        }

        if (result.Width != width || result.Height != height)
        {
            problem = "its header and its pixels disagree on its size";
            return null;
        }

        if (scale >= 1)
        {
            return Picture.FromPixels(name, width, height, result.Data);
        }

        for (var y = 0; y < height; y++)
        {
            scaler.AddRow(result.Data.AsSpan(y * width * 4, width * 4));
        }

        return Picture.FromPixels(name, targetWidth, targetHeight, scaler.Pixels);
    }

    public static byte[] EncodePng(Picture picture)
    {
        if (picture.Pixels is not { } rgba)
        {
            throw new ArgumentException("Only pictures made at run time carry pixels to encode.", nameof(picture));
        }

        return PngWriter.Encode(picture.Width, picture.Height, rgba);
    }

    /// <summary>Reads the size from a PNG header without decoding it.</summary>
    public static (int Width, int Height)? PngSize(ReadOnlySpan<byte> bytes) =>
        IsPng(bytes) && PngRows.ReadHeader(bytes) is { } header ? (header.Width, header.Height) : null;

    /// <summary>The size a PNG or JPEG header gives, read without decoding its pixels.</summary>
    public static (int Width, int Height)? Size(byte[] bytes)
    {
        if (IsPng(bytes))
        {
            return PngSize(bytes);
        }

        try
        {
            using var stream = new EndBoundStream(bytes);
            return ImageInfo.FromStream(stream) is { } info ? (info.Width, info.Height) : null;
        }
#pragma warning disable CA1031 // The decoder reports every damaged header with a plain Exception.
        catch (Exception)
#pragma warning restore CA1031
        {
            return null;
        }
    }

    private static ImageResult? DecodeWhole(byte[] bytes, out string problem)
    {
        problem = string.Empty;
        try
        {
            using var stream = new EndBoundStream(bytes);
            var result = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            if (result?.Data is null || result.Data.Length != result.Width * result.Height * 4)
            {
                problem = "it is damaged";
                return null;
            }

            return result;
        }
#pragma warning disable CA1031 // The decoder reports every damaged file with a plain Exception.
        catch (Exception e)
#pragma warning restore CA1031
        {
            problem = $"it is damaged: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// The bytes as a stream that cannot be moved past its end. The decoder skips a segment by
    /// seeking; a segment whose length runs past the end would put it beyond the end, where it never
    /// sees the end of the data and loops for ever.
    /// </summary>
    private sealed class EndBoundStream(byte[] bytes) : MemoryStream(bytes, writable: false)
    {
        public override long Position
        {
            get => base.Position;
            set => base.Position = Math.Min(value, Length);
        }

        public override long Seek(long offset, SeekOrigin loc)
        {
            var at = base.Seek(offset, loc);
            if (at > Length)
            {
                base.Position = Length;
            }

            return base.Position;
        }
    }
}
