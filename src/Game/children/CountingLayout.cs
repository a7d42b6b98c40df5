namespace Game.Children;

/// <summary>
/// Butterfly places for a counting question of any size, on the 1024 × 768 page: rows spread over
/// the board's open middle, clear of the banner, the mascot and the pot, each butterfly as big as
/// its cell allows. The written board keeps its own seven places.
/// </summary>
public static class CountingLayout
{
    public const float Left = 200f;
    public const float Right = 840f;
    public const float Top = 220f;
    public const float Bottom = 600f;
    public const float Largest = 150f;

    public static IReadOnlyList<(float X, float Y, float Size)> Spots(int count)
    {
        if (count <= 0)
        {
            return [];
        }

        var width = Right - Left;
        var height = Bottom - Top;

        // The column count that leaves the cells closest to square.
        var columns = Math.Max(1, (int)MathF.Round(MathF.Sqrt(count * width / height)));
        var rows = (count + columns - 1) / columns;
        var cellWidth = width / columns;
        var cellHeight = height / rows;
        var size = MathF.Min(Largest, MathF.Min(cellWidth, cellHeight) * 0.92f);
        var spots = new (float, float, float)[count];
        for (var i = 0; i < count; i++)
        {
            var row = i / columns;
            var inRow = Math.Min(columns, count - (row * columns));
            var column = i % columns;
            var x = ((Left + Right) / 2f) + ((column - ((inRow - 1) / 2f)) * cellWidth);

            // Neighbours sit a little up and down, so the butterflies look scattered, not drilled.
            var y = Top + ((row + 0.5f) * cellHeight) + ((column % 2 == 0 ? -1f : 1f) * cellHeight * 0.06f);
            spots[i] = (x, y, size);
        }

        return spots;
    }
}
