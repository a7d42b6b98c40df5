using Platform.Rendering;
using SkiaSharp;

namespace Platform.Imaging;

/// <summary>Decodes PNG and JPEG (nothing else) into RGBA pictures and encodes pictures as PNG.</summary>
public static class ImageCodec
{
    /// <summary>Pictures wider or taller than this are refused: a downloaded file must not exhaust memory.</summary>
    public const int MaxDimension = 4096;

    public static bool IsPng(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 8 && bytes[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });

    public static bool IsJpeg(ReadOnlySpan<byte> bytes) => bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;

    /// <summary>The picture in the bytes, or null when they are not a readable PNG or JPEG.</summary>
    public static Picture? Decode(ReadOnlySpan<byte> bytes, string name)
    {
        if (!IsPng(bytes) && !IsJpeg(bytes))
        {
            return null;
        }

        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec is null)
        {
            return null;
        }

        var size = codec.Info;
        if (size.Width <= 0 || size.Height <= 0 || size.Width > MaxDimension || size.Height > MaxDimension)
        {
            return null;
        }

        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                var result = codec.GetPixels(info, (IntPtr)p);
                if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
                {
                    return null;
                }
            }
        }

        return Picture.FromPixels(name, size.Width, size.Height, pixels);
    }

    public static byte[] EncodePng(Picture picture)
    {
        if (picture.Pixels is not { } rgba)
        {
            throw new ArgumentException("Only pictures made at run time carry pixels to encode.", nameof(picture));
        }

        var info = new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap();
        unsafe
        {
            fixed (byte* p = rgba)
            {
                if (!bitmap.InstallPixels(info, (IntPtr)p, info.RowBytes))
                {
                    throw new InvalidOperationException("The pixels cannot be wrapped for encoding.");
                }

                using var image = SKImage.FromBitmap(bitmap);
                using var encoded = image.Encode(SKEncodedImageFormat.Png, 100);
                return encoded.ToArray();
            }
        }
    }

    /// <summary>Reads the size from a PNG header without decoding it.</summary>
    public static (int Width, int Height)? PngSize(ReadOnlySpan<byte> bytes)
    {
        if (!IsPng(bytes) || bytes.Length < 24)
        {
            return null;
        }

        var width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.Slice(16, 4));
        var height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.Slice(20, 4));
        return (width, height);
    }
}
