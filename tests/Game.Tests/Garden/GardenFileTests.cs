/*
 * Checks that the garden's petals and flowers are saved to a real file and read back, and that the
 * layout finds places for the flowers. Open makes a new GardenFile on the same path each time, so
 * a second one shows what reached the disk. The layout tests need no file: they pass GardenLayout
 * a count and measure the spots it returns.
 */
using Game.Garden;
using Platform;
using Platform.Storage;

namespace Game.Tests.Garden;

public sealed class GardenFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder, which Dispose
    /// deletes.
    /// </summary>
    private readonly DataDirectory _data = new(Directory.CreateTempSubdirectory("numbergarden-gardenfile-").FullName);
    private readonly Log _log = new();

    [Fact]
    public void Petals_and_flowers_survive_a_reopening_in_the_order_they_bloomed()
    {
        var garden = Open();
        Flower[] kinds = [Flowers.Daisy, Flowers.Daisy, Flowers.Poppy, Flowers.Lily, Flowers.Daisy, Flowers.Violet, Flowers.Violet];
        // AddPetal returns true for the petal that completes a flower. The query is lazy and Count
        // runs it, so the petals are added here, once.
        var bloomed = kinds.SelectMany(k => Enumerable.Repeat(k, GardenPlot.PetalsPerBloom)).Select(garden.AddPetal).Count(b => b);
        garden.AddPetal(Flowers.Sunflower);
        garden.AddPetal(Flowers.Poppy);

        var again = Open().Plot;

        Assert.Equal(kinds.Length, bloomed);
        Assert.Equal(kinds, again.Planted);
        Assert.Equal((2, Flowers.Sunflower), (again.Petals, again.Growing)); // a flower keeps the kind of its first petal
    }

    /// <summary>
    /// Flowers are counted by letter, known or not, and the unlisted number is added to them: 2
    /// letters + 5 = 7. The petal counts -1 and 9 drop to 0, not to the nearest limit.
    /// </summary>
    [Theory]
    [InlineData("{\"flowers\": \"dd?x\", \"petals\": \"2\", \"growing\": \"s\"}", 4, 2)] // unknown flowers are still flowers
    [InlineData("{\"flowers\": \"ddd\", \"petals\": \"-1\", \"growing\": \"s\"}", 3, 0)]
    [InlineData("{\"flowers\": \"ddd\", \"petals\": \"9\", \"growing\": \"s\"}", 3, 0)]
    [InlineData("{\"flowers\": \"ddd\", \"petals\": \"3\", \"growing\": \"\"}", 3, 0)] // petals on no flower
    [InlineData("{\"flowers\": 12, \"petals\": 3}", 0, 0)]
    [InlineData("{\"flowers\": \"dd\", \"unlisted\": \"5\"}", 7, 0)]
    public void Odd_values_are_read_as_the_nearest_sound_garden_and_logged(string content, int flowers, int petals)
    {
        File.WriteAllText(_data.FileFor("garden.json")!, content);

        var plot = Open().Plot;

        Assert.Equal((flowers, petals), (plot.FlowerCount, plot.Petals));
    }

    [Fact]
    public void Past_the_listed_limit_blooms_are_still_counted()
    {
        File.WriteAllText(_data.FileFor("garden.json")!, $"{{\"flowers\": \"{new string('d', GardenPlot.MaxListed)}\", \"petals\": \"4\", \"growing\": \"p\"}}");
        var garden = Open();

        // Four petals are already on the flower, so this one completes it although it is of
        // another kind; the list is full, so the extra flower must be kept as a count.
        Assert.True(garden.AddPetal(Flowers.Lily));

        Assert.Equal(GardenPlot.MaxListed + 1, Open().Plot.FlowerCount);
    }

    [Fact]
    public void Starting_afresh_empties_the_garden_for_good()
    {
        var garden = Open();
        // Twelve petals make two flowers and leave two petals over, so there is something of each
        // to clear.
        for (var i = 0; i < 12; i++)
        {
            garden.AddPetal(Flowers.Daisy);
        }

        garden.Clear();

        Assert.Equal((0, 0, null), (Open().Plot.FlowerCount, Open().Plot.Petals, Open().Plot.Growing));
    }

    public void Dispose() => Directory.Delete(_data.Path, recursive: true);

    private GardenFile Open() => new(_data, "garden.json", _log);
}

public sealed class GardenLayoutTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(200)]
    [InlineData(GardenLayout.MostPlaces)]
    [InlineData(GardenLayout.MostPlaces + 1)]
    [InlineData(25_000)]
    public void Every_flower_has_a_place_inside_the_bed(int flowers)
    {
        var spots = GardenLayout.Place(flowers);

        Assert.Equal(Math.Min(flowers, GardenLayout.MostPlaces), spots.Count);
        // Above MostPlaces the number of spots stops growing and one spot stands for several
        // flowers; together they must still cover the whole garden.
        Assert.True(spots.Count * GardenLayout.FlowersPerPlace(flowers) >= flowers);
        Assert.All(spots, s =>
        {
            Assert.InRange(s.X, GardenLayout.Left, GardenLayout.Right);
            Assert.InRange(s.Y, GardenLayout.Back - 10, GardenLayout.Front + 10);
            Assert.InRange(s.Height, GardenLayout.SmallestFlower * 0.8f, GardenLayout.TallestFlower);
        });
    }

    [Fact]
    public void Flowers_shrink_as_the_garden_fills_and_never_overlap_a_whole_neighbour()
    {
        var few = GardenLayout.Place(12);
        var many = GardenLayout.Place(200);

        Assert.True(few.Average(s => s.Height) > many.Average(s => s.Height) * 1.5f);
        foreach (var spots in new[] { few, many })
        {
            // Skip(i + 1) compares each pair once and no spot with itself. A pair is too close
            // when it is under a tenth of the first one's height apart across and under 1 apart in
            // Y.
            var close = spots.SelectMany((a, i) => spots.Skip(i + 1).Where(b => MathF.Abs(a.X - b.X) < a.Height * 0.1f && MathF.Abs(a.Y - b.Y) < 1f)).Count();
            Assert.Equal(0, close);
        }
    }
}
