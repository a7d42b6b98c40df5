using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>
/// A picture with its stretchable parts stored once, for renderers that pay memory per texel:
/// runs of identical columns or rows keep two copies of their pixels, and the pieces stretch them
/// back out. The picture is cut into bands of rows, so that a band of one-colour rows (a sky's
/// gradient) becomes a strip two pixels wide. Drawn through its pieces with bilinear filtering it
/// looks as the original does: the first and last pixel of every run keep their place beside
/// their neighbours, the middle of a run samples between its two copies, and every band is stored
/// with the rows around it, so no seam blends a pixel the original would not.
/// </summary>
public sealed class CompactPicture
{
    /// <summary>Shorter runs are kept whole: each collapsed run costs two more pieces.</summary>
    private const int MinRun = 8;

    private const int MaxPieces = 512;

    private readonly List<Region> _regions;

    private CompactPicture((int Width, int Height) whole, (int Width, int Height) size, List<Region> regions, PicturePiece[] pieces) =>
        (Whole, Size, _regions, Pieces) = (whole, size, regions, pieces);

    /// <summary>The picture's own size, in which the pieces are placed.</summary>
    public (int Width, int Height) Whole { get; }

    /// <summary>The compact pixels' size.</summary>
    public (int Width, int Height) Size { get; }

    public int Width => Size.Width;

    public int Height => Size.Height;

    /// <summary>Pieces covering the whole picture once, in picture pixels.</summary>
    public PicturePiece[] Pieces { get; }

    /// <summary>
    /// Writes the compact pixels (RGBA, row by row from the top) from the picture's own, into a
    /// buffer of Width × Height × 4 bytes the caller owns: an upload needs them only for a moment.
    /// Texels no piece reaches are left as they are.
    /// </summary>
    public void CopyPixels(ReadOnlySpan<byte> rgba, Span<byte> target)
    {
        if (rgba.Length != Whole.Width * Whole.Height * 4 || target.Length != Width * Height * 4)
        {
            throw new ArgumentException("The buffers do not match the picture's sizes.");
        }

        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        var texels = MemoryMarshal.Cast<byte, uint>(target);
        foreach (var region in _regions)
        {
            region.CopyTo(pixels, Whole.Width, Whole.Height, texels, Width);
        }
    }

    /// <summary>
    /// The compacted picture's plan, or null when it would not save a quarter of the pixels and at least
    /// <paramref name="minSavedBytes"/>, or would take more than <paramref name="maxPieces"/> pieces.
    /// </summary>
    public static CompactPicture? TryCompact(ReadOnlySpan<byte> rgba, int width, int height, int minSavedBytes = 64 * 1024, int maxPieces = MaxPieces)
    {
        if (width < 2 || height < 2 || rgba.Length != (long)width * height * 4 || (long)width * height * 4 < minSavedBytes)
        {
            return null;
        }

        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        var sameAsNext = new bool[height - 1];
        var uniform = new bool[height];
        for (var y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * width, width);
            uniform[y] = row.IndexOfAnyExcept(row[0]) < 0;
            if (y + 1 < height)
            {
                sameAsNext[y] = row.SequenceEqual(pixels.Slice((y + 1) * width, width));
            }
        }

        var bands = Bands(uniform);
        var plan = Plan(pixels, width, height, sameAsNext, bands, collapseRows: true, minSavedBytes, maxPieces, out var tooManyPieces);

        // A gradient panel's short runs of rows cost three pieces each: kept whole, they still leave
        // the runs of columns to collapse, in far fewer pieces.
        return plan is null && tooManyPieces
            ? Plan(pixels, width, height, sameAsNext, bands, collapseRows: false, minSavedBytes, maxPieces, out _)
            : plan;
    }

    private static CompactPicture? Plan(ReadOnlySpan<uint> pixels, int width, int height, bool[] sameAsNext, List<(int Top, int Bottom)> bands, bool collapseRows, int minSavedBytes, int maxPieces, out bool tooManyPieces)
    {
        var layout = new Layout(width, height, sameAsNext, collapseRows);
        foreach (var (top, bottom) in bands)
        {
            layout.AddBand(pixels, top, bottom);
        }

        return layout.Finish(minSavedBytes, maxPieces, out tooManyPieces);
    }

    /// <summary>
    /// Rows cut into bands: runs of one-colour rows, less the row at each end that touches other
    /// rows (so the rows stored around a band are one colour too), and what lies between them.
    /// </summary>
    private static List<(int Top, int Bottom)> Bands(bool[] uniform)
    {
        var height = uniform.Length;
        var inUniformBand = new bool[height];
        for (var y = 0; y < height;)
        {
            var end = y;
            while (end < height && uniform[end] == uniform[y])
            {
                end++;
            }

            if (uniform[y])
            {
                var top = y == 0 ? 0 : y + 1;
                var bottom = end == height ? height : end - 1;
                if (bottom - top >= MinRun)
                {
                    inUniformBand.AsSpan(top, bottom - top).Fill(true);
                }
            }

            y = end;
        }

        var bands = new List<(int, int)>();
        for (var y = 0; y < height;)
        {
            var end = y;
            while (end < height && inUniformBand[end] == inUniformBand[y])
            {
                end++;
            }

            bands.Add((y, end));
            y = end;
        }

        return bands;
    }

    /// <summary>
    /// How one direction of a region is stored. Positions are in the region's own coordinates, where
    /// 0 is the neighbouring row or column before it (the edge one again at the picture's edge).
    /// </summary>
    private sealed class Axis
    {
        public List<int> Kept { get; } = [];

        public List<Segment> Segments { get; } = [];

        /// <summary>Runs of equal neighbours (<paramref name="sameAsNext"/>[i]: i equals i + 1) keep their ends.</summary>
        public static Axis Of(ReadOnlySpan<bool> sameAsNext, int count)
        {
            var axis = new Axis();
            for (var start = 0; start < count;)
            {
                var end = start;
                while (end + 1 < count && sameAsNext[end])
                {
                    end++;
                }

                if (end - start + 1 >= MinRun)
                {
                    var compact = axis.Kept.Count;
                    axis.Keep(start);
                    axis.Segments.Add(new Segment(start + 1, end, compact + 1, true));
                    axis.Keep(end);
                }
                else
                {
                    for (var i = start; i <= end; i++)
                    {
                        axis.Keep(i);
                    }
                }

                start = end + 1;
            }

            return axis;
        }

        private void Keep(int position)
        {
            var compact = Kept.Count;
            Kept.Add(position);
            if (Segments.Count > 0 && Segments[^1] is { Collapsed: false } last && last.To == position && last.CompactFrom + (last.To - last.From) == compact)
            {
                Segments[^1] = last with { To = position + 1 };
            }
            else
            {
                Segments.Add(new Segment(position, position + 1, compact, false));
            }
        }
    }

    /// <summary>Positions From to To of an axis, stored one to one from CompactFrom, or all sampled at CompactFrom.</summary>
    private readonly record struct Segment(int From, int To, int CompactFrom, bool Collapsed);

    private sealed class Layout(int width, int height, bool[] rowSameAsNext, bool collapseRows)
    {
        private readonly List<Region> _regions = [];
        private readonly List<(int Top, int Bottom, Axis Columns)> _narrow = [];

        public void AddBand(ReadOnlySpan<uint> pixels, int top, int bottom)
        {
            var columns = ColumnsOf(pixels, top, bottom);
            if (columns.Kept.Count * 8 <= width && bottom - top >= 2 * MinRun)
            {
                // Cut once the wide bands' height is known.
                _narrow.Add((top, bottom, columns));
                return;
            }

            _regions.Add(new Region(top, bottom, columns, RowsOf(top, bottom, collapseRows)));
        }

        /// <summary>
        /// A narrow band (a one-colour sky) is cut into pieces that sit side by side, each as tall as
        /// the wide bands stacked (or a square's side, if taller): no taller texture, fewer pieces.
        /// </summary>
        private void CutNarrowBands()
        {
            var stacked = _regions.Where(r => r.Width * 8 > width).Sum(r => r.Height);
            foreach (var (top, bottom, columns) in _narrow)
            {
                // Every row is kept, with the one on each side.
                var side = (int)Math.Sqrt(columns.Kept.Count * (bottom - top + 2));
                Cut(top, bottom, columns, Math.Max(Math.Max(4 * MinRun, stacked), side));
            }

            _narrow.Clear();
        }

        private void Cut(int top, int bottom, Axis columns, int limit)
        {
            for (var start = top; start < bottom;)
            {
                int low = start + 1, high = bottom;
                while (low < high)
                {
                    var middle = (low + high + 1) / 2;
                    if (RowsOf(start, middle, collapse: false).Kept.Count <= limit)
                    {
                        low = middle;
                    }
                    else
                    {
                        high = middle - 1;
                    }
                }

                _regions.Add(new Region(start, low, columns, RowsOf(start, low, collapse: false)));
                start = low;
            }
        }

        public CompactPicture? Finish(int minSavedBytes, int maxPieces, out bool tooManyPieces)
        {
            tooManyPieces = false;
            CutNarrowBands();
            var widest = _regions.Max(r => r.Width);
            var stacked = 0;
            var beside = widest;
            var tallest = 0;
            foreach (var region in _regions)
            {
                if (region.Width * 8 > widest)
                {
                    (region.Left, region.Top) = (0, stacked);
                    stacked += region.Height;
                }
                else
                {
                    (region.Left, region.Top) = (beside, 0);
                    beside += region.Width;
                    tallest = Math.Max(tallest, region.Height);
                }
            }

            var compactWidth = beside;
            var compactHeight = Math.Max(stacked, tallest);
            var original = (long)width * height;
            var compact = (long)compactWidth * compactHeight;
            if (compact * 4 > original * 3 || (original - compact) * 4 < minSavedBytes)
            {
                return null;
            }

            var pieces = new List<PicturePiece>();
            foreach (var region in _regions)
            {
                region.AddPieces(pieces, width);
                if (pieces.Count > maxPieces)
                {
                    tooManyPieces = true;
                    return null;
                }
            }

            return new CompactPicture((width, height), (compactWidth, compactHeight), _regions, [.. pieces]);
        }

        /// <summary>Columns equal over the band's rows and the row on each side of it.</summary>
        private Axis ColumnsOf(ReadOnlySpan<uint> pixels, int top, int bottom)
        {
            // Position p is column p - 1; the edge columns repeat, as a clamped texture does.
            var same = new bool[width + 1];
            same.AsSpan(1, width - 1).Fill(true);
            same[0] = same[width] = true;
            for (var y = Math.Max(0, top - 1); y <= Math.Min(height - 1, bottom); y++)
            {
                if (y > Math.Max(0, top - 1) && rowSameAsNext[y - 1])
                {
                    continue;
                }

                var row = pixels.Slice(y * width, width);
                for (var x = 0; x + 1 < width; x++)
                {
                    same[x + 1] &= row[x] == row[x + 1];
                }

                // A detailed picture loses every run within a few rows; the rest cannot bring one back.
                if (y % 16 == 0 && !HasRun(same))
                {
                    break;
                }
            }

            return Axis.Of(same, width + 2);
        }

        private static bool HasRun(ReadOnlySpan<bool> same)
        {
            var length = 0;
            foreach (var equal in same)
            {
                length = equal ? length + 1 : 0;
                if (length >= MinRun - 1)
                {
                    return true;
                }
            }

            return false;
        }

        /// <param name="collapse">False keeps every row: in a band a few texels wide, collapsing runs of rows saves next to nothing and costs two pieces each.</param>
        private Axis RowsOf(int top, int bottom, bool collapse = true)
        {
            var count = bottom - top + 2;
            var same = new bool[count - 1];
            for (var i = 0; collapse && i + 1 < count; i++)
            {
                var y = Math.Clamp(top - 1 + i, 0, height - 1);
                var next = Math.Clamp(top + i, 0, height - 1);
                same[i] = y == next || rowSameAsNext[y];
            }

            return Axis.Of(same, count);
        }
    }

    private sealed class Region(int top, int bottom, Axis columns, Axis rows)
    {
        public int Width => columns.Kept.Count;

        public int Height => rows.Kept.Count;

        public int Left { get; set; }

        public int Top { get; set; }

        public void CopyTo(ReadOnlySpan<uint> pixels, int width, int height, Span<uint> texels, int compactWidth)
        {
            for (var j = 0; j < rows.Kept.Count; j++)
            {
                var y = Math.Clamp(top - 1 + rows.Kept[j], 0, height - 1);
                var target = texels.Slice(((Top + j) * compactWidth) + Left, Width);
                for (var i = 0; i < target.Length; i++)
                {
                    target[i] = pixels[(y * width) + Math.Clamp(columns.Kept[i] - 1, 0, width - 1)];
                }
            }
        }

        /// <summary>Pieces for the band's own rows; the rows stored around it are only sampled.</summary>
        public void AddPieces(List<PicturePiece> pieces, int width)
        {
            foreach (var row in rows.Segments)
            {
                if (!Clip(row, 1, bottom - top + 1, out var y0, out var y1, out var sy))
                {
                    continue;
                }

                foreach (var column in columns.Segments)
                {
                    if (!Clip(column, 1, width + 1, out var x0, out var x1, out var sx))
                    {
                        continue;
                    }

                    pieces.Add(new PicturePiece(
                        Left + sx,
                        Top + sy,
                        column.Collapsed ? 0 : x1 - x0,
                        row.Collapsed ? 0 : y1 - y0,
                        x0 - 1,
                        top + y0 - 1,
                        x1 - x0,
                        y1 - y0));
                }
            }
        }

        private static bool Clip(Segment segment, int low, int high, out int from, out int to, out int compactFrom)
        {
            from = Math.Max(segment.From, low);
            to = Math.Min(segment.To, high);
            compactFrom = segment.Collapsed ? segment.CompactFrom : segment.CompactFrom + (from - segment.From);
            return to > from;
        }
    }
}
