using CsCheck;
using Platform.Imaging;
using Platform.Rendering;
using Xunit.Abstractions;

namespace Game.Tests.Robustness;

/// <summary>
/// A downloaded or cached picture is any bytes at all: a real PNG cut short, with a byte changed,
/// inserted or removed, or with a forged size. Decoding never throws, and what it gives is a
/// picture no larger than asked for, or nothing with a reason.
/// </summary>
public sealed class PictureFuzzTests(ITestOutputHelper output)
{
    private static readonly Gen<byte[]> Pngs =
        Gen.Select(Gen.Int[1, 24], Gen.Int[1, 24], Gen.Byte.Array[24 * 24 * 4]).Select((w, h, pixels) =>
            ImageCodec.EncodePng(Picture.FromPixels("fuzz", w, h, pixels[..(w * h * 4)])));

    [Fact]
    public void Any_picture_bytes_decode_within_the_box_or_not_at_all_with_a_reason()
    {
        var cases = Gen.Select(Gen.Frequency((4, Fuzz.Mutated(Pngs)), (1, Gen.Byte.Array[0, 64]), (1, Pngs.Select(Forged))), Gen.Int[1, 16], Gen.Int[1, 16]);

        Fuzz.Check(cases, c =>
        {
            var (bytes, boxWidth, boxHeight) = c;
            var picture = ImageCodec.Decode(bytes, "fuzz", boxWidth, boxHeight, out var problem);
            if (picture is null)
            {
                Assert.NotEmpty(problem);
                return;
            }

            Assert.InRange(picture.Width, 1, boxWidth);
            Assert.InRange(picture.Height, 1, boxHeight);
            Assert.Equal(picture.Width * picture.Height * 4, picture.Pixels!.Length);
        }, quick: 2000, output, c => Convert.ToHexString(c.Item1));
    }

    /// <summary>The header claims another size than the pixels hold: far larger, or zero, or negative.</summary>
    private static byte[] Forged(byte[] png)
    {
        var forged = png.ToArray();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(forged.AsSpan(16), forged[20] % 3 == 0 ? 4096 : forged[20] % 3 == 1 ? 0 : -7);
        return forged;
    }
}
