using Platform.Raylib;

namespace Platform.Tests.Rendering;

/// <summary>Pictures with a side that is a power of two are uploaded one texel larger there.</summary>
public sealed class TexturePaddingTests
{
    [Theory]
    [InlineData(256, 256, 257, 257)]
    [InlineData(1024, 768, 1025, 768)]
    [InlineData(160, 160, 160, 160)]
    [InlineData(760, 512, 760, 513)]
    [InlineData(1, 3, 2, 3)]
    public void Only_a_side_that_is_a_power_of_two_grows_by_one(int width, int height, int paddedWidth, int paddedHeight) =>
        Assert.Equal((paddedWidth, paddedHeight), TexturePadding.Size(width, height));

    [Fact]
    public void The_extra_column_and_row_repeat_the_last_ones()
    {
        // Two by two, each pixel its own colour.
        byte[] pixels = [1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4];
        var column = new byte[2 * 4];
        var row = new byte[3 * 4];

        TexturePadding.LastColumn(pixels, 2, 2, column);
        TexturePadding.LastRow(pixels, 2, 2, row);

        Assert.Equal([2, 2, 2, 2, 4, 4, 4, 4], column);
        Assert.Equal([3, 3, 3, 3, 4, 4, 4, 4, 4, 4, 4, 4], row);
    }
}
