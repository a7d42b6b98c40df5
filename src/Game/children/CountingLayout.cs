namespace Game.Children;

/// <summary>
/// Butterfly places for a counting question of any size, on the 1024 × 768 page: rows spread over
/// the board's open middle, clear of the banner, the mascot and the pot, each butterfly as big as
/// the board allows for the count while neighbours keep a finger's gap. The written board keeps
/// its own seven places.
/// </summary>
public static class CountingLayout
{
    public const float Left = 180f;
    public const float Right = 860f;
    public const float Top = 160f;
    public const float Bottom = 650f;
    public const float Largest = 150f;

    /// <summary>The clear space between neighbours, so a small finger lands on one butterfly only.</summary>
    public const float Gap = 24f;

    public static IReadOnlyList<(float X, float Y, float Size)> Spots(int count)
    {
        if (count <= 0)
        {
            return [];
        }

        var width = Right - Left;
        var height = Bottom - Top;
        var (columns, size) = Grid(count, width, height);
        var rows = (count + columns - 1) / columns;
        var pitchX = Pitch(width, columns, size);
        var pitchY = Pitch(height, rows, size);
        var margin = (height - ((rows - 1) * pitchY) - size) / 2f;

        // Neighbours sit a little up and down, so the butterflies look scattered, not drilled; only
        // as far as the spare room lets them without eating into the gap or leaving the board.
        var sway = MathF.Max(0f, MathF.Min(pitchY * 0.06f, MathF.Min((pitchY - size - Gap) / 2f, margin)));
        var spots = new (float, float, float)[count];
        for (var i = 0; i < count; i++)
        {
            var row = i / columns;
            var inRow = Math.Min(columns, count - (row * columns));
            var column = i % columns;
            var x = ((Left + Right) / 2f) + ((column - ((inRow - 1) / 2f)) * pitchX);
            var y = Top + margin + (size / 2f) + (row * pitchY) + ((column % 2 == 0 ? -1f : 1f) * sway);
            spots[i] = (x, y, size);
        }

        return spots;
    }

    // Even cells where they leave the gap; otherwise the outermost touch the board's edges.
    private static float Pitch(float extent, int cells, float size) =>
        cells == 1 || extent / cells >= size + Gap ? extent / cells : (extent - size) / (cells - 1);

    // The column count that gives the biggest butterflies with the gaps kept; fewer columns win a tie.
    private static (int Columns, float Size) Grid(int count, float width, float height)
    {
        var best = (Columns: 1, Size: 0f);
        for (var columns = 1; columns <= count; columns++)
        {
            var rows = (count + columns - 1) / columns;
            var size = MathF.Min((width - ((columns - 1) * Gap)) / columns, (height - ((rows - 1) * Gap)) / rows);
            if (size > best.Size + 0.01f)
            {
                best = (columns, size);
            }
        }

        return (best.Columns, MathF.Min(Largest, best.Size));
    }
}
