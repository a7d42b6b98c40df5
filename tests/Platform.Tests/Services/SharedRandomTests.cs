/*
 * Checks that SharedRandom repeats its draws for a given seed and that Range(min, max) covers its
 * half-open range evenly, including empty and extreme bounds. Fixed seeds make every run draw the
 * same values, so the statistical check does not vary from run to run.
 */
using Platform.Services;

namespace Platform.Tests.Services;

public sealed class SharedRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_draws_and_reseeding_restarts_the_series()
    {
        var a = new SharedRandom(42);
        var b = new SharedRandom(42);
        // ToArray stores the draws; a lazy query would draw again at each comparison.
        var first = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToArray();

        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)));
        a.InitState(42);
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)));
        Assert.NotEqual(first, Enumerable.Range(0, 50).Select(_ => new SharedRandom(43).Range(0, 1000)));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 7)]
    [InlineData(-3, 3)]
    [InlineData(0, 31)]
    public void A_range_draws_every_value_from_min_up_to_but_not_including_max_about_equally(int min, int max)
    {
        var random = new SharedRandom(7);
        var counts = new int[max - min];
        // Two thousand draws are expected per value: for -3 to 3 that is six slots and 12000
        // draws, with -3 counted in slot 0. A draw equal to max would fall outside the array and
        // throw.
        var draws = 2000 * counts.Length;

        for (var i = 0; i < draws; i++)
        {
            counts[random.Range(min, max) - min]++;
        }

        Assert.All(counts, c => Assert.InRange(c, 1700, 2300));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_range_gives_its_minimum(int min, int max)
    {
        Assert.Equal(min, new SharedRandom(1).Range(min, max));
    }

    [Fact]
    public void The_widest_range_does_not_overflow()
    {
        // The width here is 4294967295, which does not fit an int.
        var random = new SharedRandom(3);
        var seenNegative = false;
        var seenPositive = false;

        for (var i = 0; i < 200; i++)
        {
            var value = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            seenNegative |= value < 0;
            seenPositive |= value > 0;
        }

        Assert.True(seenNegative && seenPositive);
    }
}
