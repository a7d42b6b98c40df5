using Game.Children;

namespace Game.Tests.Children;

public sealed class CountingLayoutTests
{
    // The smallest size each count must get on the 1024 × 768 page: children's targets want about
    // 132 px where the board has the room.
    [Theory]
    [InlineData(1, CountingLayout.Largest)]
    [InlineData(2, CountingLayout.Largest)]
    [InlineData(6, CountingLayout.Largest)]
    [InlineData(9, 132f)]
    [InlineData(12, 132f)]
    [InlineData(16, 104f)]
    [InlineData(20, 104f)]
    public void Every_butterfly_is_as_big_as_the_board_allows_with_a_fingers_gap_to_its_neighbours(int count, float smallest)
    {
        var spots = CountingLayout.Spots(count);

        Assert.Equal(count, spots.Count);
        Assert.All(spots, s => Assert.True(s.Size >= smallest, $"{count} butterflies are {s.Size:0} px, want {smallest:0}"));
        foreach (var (x, y, size) in spots)
        {
            Assert.InRange(x - (size / 2f), CountingLayout.Left - 0.5f, CountingLayout.Right + 0.5f - size);
            Assert.InRange(y - (size / 2f), CountingLayout.Top - 0.5f, CountingLayout.Bottom + 0.5f - size);
        }

        for (var i = 0; i < count; i++)
        {
            for (var j = i + 1; j < count; j++)
            {
                // Apart along at least one axis by a whole butterfly and the gap.
                var apart = MathF.Max(MathF.Abs(spots[i].X - spots[j].X), MathF.Abs(spots[i].Y - spots[j].Y)) - spots[i].Size;
                Assert.True(apart >= CountingLayout.Gap - 0.01f, $"butterflies {i} and {j} of {count} are {apart:0.0} px apart");
            }
        }
    }
}
