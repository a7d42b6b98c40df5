using Platform.Imaging;
using Platform.Rendering;
using SkiaSharp;

namespace Platform.Tests.Imaging;

public sealed class ImageCodecTests
{
    [Fact]
    public void A_picture_survives_a_png_round_trip_pixel_for_pixel_transparency_included()
    {
        byte[] rgba =
        [
            255, 0, 0, 255, /**/ 0, 255, 0, 255, /**/ 0, 0, 255, 255,
            12, 34, 56, 255, /**/ 200, 100, 50, 128, /**/ 0, 0, 0, 0,
        ];
        var picture = Picture.FromPixels("grid", 3, 2, rgba);

        var png = ImageCodec.EncodePng(picture);
        var decoded = ImageCodec.Decode(png, "grid again");

        Assert.True(ImageCodec.IsPng(png));
        Assert.Equal((3, 2), ImageCodec.PngSize(png));
        Assert.NotNull(decoded);
        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        Assert.Equal(rgba, decoded.Pixels);
    }

    [Fact]
    public void A_jpeg_decodes_to_its_colours_within_the_loss_of_the_format()
    {
        var jpeg = EncodeWithSkia(SKEncodedImageFormat.Jpeg, 64, 32, x => x < 32 ? new SKColor(220, 40, 30) : new SKColor(30, 60, 200));

        var decoded = ImageCodec.Decode(jpeg, "halves");

        Assert.NotNull(decoded);
        Assert.Equal((64, 32), (decoded.Width, decoded.Height));
        AssertNear(decoded, 8, 16, (220, 40, 30));
        AssertNear(decoded, 56, 16, (30, 60, 200));
        Assert.Equal(255, decoded.Pixels![((16 * 64) + 8) * 4 + 3]);
    }

    public static TheoryData<string, byte[]> NotPngOrJpeg => new()
    {
        { "empty", [] },
        { "text", "<html>not found</html>"u8.ToArray() },
        { "gif", "GIF89a\u0001\u0000\u0001\u0000\u0000\u0000\u0000;"u8.ToArray() },
        { "bmp", [(byte)'B', (byte)'M', 58, 0, 0, 0, 0, 0, 0, 0, 54, 0, 0, 0, 40, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 24, 0] },
        { "webp", EncodeWithSkia(SKEncodedImageFormat.Webp, 4, 4, _ => SKColors.Red) },
        { "png signature, then rubbish", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4, 5, 6, 7, 8, 9] },
        { "jpeg marker, then rubbish", [0xFF, 0xD8, 0xFF, 0xE0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(NotPngOrJpeg))]
    public void Anything_but_a_readable_png_or_jpeg_decodes_to_nothing(string what, byte[] bytes)
    {
        Assert.True(ImageCodec.Decode(bytes, what) is null, what);
    }

    [Theory]
    [InlineData(ImageCodec.MaxDimension, 1, true)]
    [InlineData(ImageCodec.MaxDimension + 1, 1, false)]
    [InlineData(1, ImageCodec.MaxDimension + 1, false)]
    public void Pictures_beyond_the_largest_size_are_refused(int width, int height, bool accepted)
    {
        var png = EncodeWithSkia(SKEncodedImageFormat.Png, width, height, _ => SKColors.White);

        Assert.Equal(accepted, ImageCodec.Decode(png, "strip") is not null);
    }

    private static byte[] EncodeWithSkia(SKEncodedImageFormat format, int width, int height, Func<int, SKColor> colourOfColumn)
    {
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                bitmap.SetPixel(x, y, colourOfColumn(x));
            }
        }

        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 95);
        return data.ToArray();
    }

    private static void AssertNear(Picture picture, int x, int y, (int R, int G, int B) expected)
    {
        var i = ((y * picture.Width) + x) * 4;
        var p = picture.Pixels!;
        var actual = (p[i], p[i + 1], p[i + 2]);
        Assert.True(
            Math.Abs(actual.Item1 - expected.R) <= 10 && Math.Abs(actual.Item2 - expected.G) <= 10 && Math.Abs(actual.Item3 - expected.B) <= 10,
            $"pixel ({x}, {y}) is {actual}, expected about {expected}");
    }
}
