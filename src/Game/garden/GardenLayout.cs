namespace Game.Garden;

/// <summary>
/// Where the flowers of a garden stand in its bed, on the 1024 × 768 page: rows from the back to the
/// front, smaller as the garden fills so every flower fits, each a little askew so the bed looks
/// planted by hand. The same garden always gets the same places.
/// </summary>
public static class GardenLayout
{
    public const float Left = 340f;
    public const float Right = 990f;

    /// <summary>The band the stems stand in, back row to front row.</summary>
    public const float Back = 672f;
    public const float Front = 738f;

    public const float TallestFlower = 118f;
    public const float SmallestFlower = 26f;

    /// <summary>Past this many places a place holds more than one flower, drawn a little fuller.</summary>
    public const int MostPlaces = 700;

    // Across a row a flower takes this share of its height; rows lie this share apart.
    private const float Across = 0.42f;
    private const float Deep = 0.2f;

    /// <summary>The places for a garden of <paramref name="flowers"/> flowers; each place shows the flower at its index × <see cref="FlowersPerPlace"/>.</summary>
    public static IReadOnlyList<FlowerSpot> Place(int flowers)
    {
        if (flowers <= 0)
        {
            return [];
        }

        var places = Math.Min(flowers, MostPlaces);
        var width = Right - Left;
        var depth = Front - Back;
        var height = Math.Clamp(MathF.Sqrt(width * (depth + (Deep * TallestFlower)) / (Across * Deep * places)), SmallestFlower, TallestFlower);
        var columns = Math.Max(1, (int)(width / (Across * height)));
        var rows = (places + columns - 1) / columns;
        var rowGap = rows > 1 ? MathF.Min(depth / (rows - 1), Deep * height) : 0f;
        var firstRow = Front - ((rows - 1) * rowGap);
        var spots = new FlowerSpot[places];
        for (var i = 0; i < places; i++)
        {
            var row = i / columns;
            var inRow = Math.Min(columns, places - (row * columns));
            var column = i % columns;
            var spacing = width / columns;
            var shift = row % 2 == 1 && inRow == columns ? spacing / 4f : 0f;
            var x = ((Left + Right) / 2f) + ((column - ((inRow - 1) / 2f)) * spacing) + shift;
            var y = firstRow + (row * rowGap);
            var (jx, jy, turn) = Jitter(i);
            spots[i] = new FlowerSpot(
                Math.Clamp(x + (jx * spacing * 0.3f), Left, Right),
                y + (jy * rowGap * 0.3f),
                height * (0.92f + (0.08f * jy)),
                turn * 7f);
        }

        return spots;
    }

    /// <summary>How many flowers one place stands for: one, until the bed is full.</summary>
    public static int FlowersPerPlace(int flowers) => flowers <= MostPlaces ? 1 : (flowers + MostPlaces - 1) / MostPlaces;

    // Three numbers from -1 to 1 that depend only on the index.
    private static (float X, float Y, float Turn) Jitter(int index)
    {
        var h = (uint)index * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        static float Unit(uint bits) => ((bits & 0x3FF) / 511.5f) - 1f;
        return (Unit(h), Unit(h >> 10), Unit(h >> 20));
    }
}

/// <summary>A flower's place: the foot of its stem, its height (layout pixels) and its tilt (degrees).</summary>
public readonly record struct FlowerSpot(float X, float Y, float Height, float Tilt);
