namespace Platform.Rendering;

/// <summary>
/// Works out which parts of the screen changed since the last frame drawn, so a renderer whose
/// back buffer keeps its pixels can repaint only those. The screen is cut into square tiles; a
/// command that appeared, vanished or changed marks the tiles under both its old and new places,
/// and the marked tiles are merged into a few rectangles. Allocates nothing once warm.
/// </summary>
public sealed class FrameDamage(int tile = 32)
{
    // Past this share of the screen a plain full repaint is as cheap and simpler.
    private const float FullShare = 0.5f;
    private const int Lookahead = 6;

    // Each rectangle is a pass of its own through every command under it, the background first:
    // ones that nearly touch are joined for up to this many tiles of extra pixels, looking this
    // many rectangles ahead in the scan.
    private const int CheapWasteTiles = 4;
    private const int Neighbours = 8;

    // Past this many, changes are scattered all over and a whole repaint is the cheaper.
    private const int MaxRectsAtAll = 256;

    private readonly List<DamageRect> _rects = [];
    private DrawCommand[] _previous = new DrawCommand[256];
    private int _previousCount = -1;
    private int _width;
    private int _height;
    private bool[] _tiles = [];
    private int _columns;
    private int _rows;

    /// <summary>True when the whole screen must be repainted.</summary>
    public bool Full { get; private set; } = true;

    /// <summary>The rectangles to repaint, in screen pixels, when <see cref="Full"/> is false.</summary>
    public IReadOnlyList<DamageRect> Rects => _rects;

    /// <summary>Forgets the last frame: the next one is repainted whole (after a resize, a lost buffer).</summary>
    public void Invalidate() => _previousCount = -1;

    /// <summary>Compares this frame with the one last remembered.</summary>
    public void Compute(ReadOnlySpan<DrawCommand> current, int width, int height)
    {
        _rects.Clear();
        if (_previousCount < 0 || width != _width || height != _height)
        {
            Resize(width, height);
            Full = true;
            return;
        }

        Array.Clear(_tiles);
        var previous = _previous.AsSpan(0, _previousCount);
        int i = 0, j = 0;
        while (i < previous.Length || j < current.Length)
        {
            if (i < previous.Length && j < current.Length && Same(previous[i], current[j]))
            {
                i++;
                j++;
                continue;
            }

            // A few commands appearing or vanishing (particles, a hidden piece) should not mark
            // everything after them as changed: look a little ahead for where the lists meet again.
            var resynced = false;
            for (var k = 1; k <= Lookahead && !resynced; k++)
            {
                if (i < previous.Length && j + k < current.Length && Same(previous[i], current[j + k]))
                {
                    for (var n = 0; n < k; n++)
                    {
                        Mark(current[j + n]);
                    }

                    j += k;
                    resynced = true;
                }
                else if (j < current.Length && i + k < previous.Length && Same(previous[i + k], current[j]))
                {
                    for (var n = 0; n < k; n++)
                    {
                        Mark(previous[i + n]);
                    }

                    i += k;
                    resynced = true;
                }
            }

            if (resynced)
            {
                continue;
            }

            if (i < previous.Length)
            {
                Mark(previous[i++]);
            }

            if (j < current.Length)
            {
                Mark(current[j++]);
            }
        }

        BuildRects();
    }

    /// <summary>Keeps this frame as the one the next is compared with.</summary>
    public void Remember(ReadOnlySpan<DrawCommand> current)
    {
        if (_previous.Length < current.Length)
        {
            _previous = new DrawCommand[current.Length * 2];
        }

        current.CopyTo(_previous);
        _previousCount = current.Length;
    }

    /// <summary>Whether two commands draw the same pixels (their place in the list aside).</summary>
    public static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && ReferenceEquals(a.Picture, b.Picture) && ReferenceEquals(a.Font, b.Font) && ReferenceEquals(a.Text, b.Text)
        && a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height && a.Rotation == b.Rotation
        && a.Tint == b.Tint && a.Mode == b.Mode && a.Size == b.Size
        && a.U0 == b.U0 && a.V0 == b.V0 && a.U1 == b.U1 && a.V1 == b.V1 && a.Layer == b.Layer && a.Depth == b.Depth;

    /// <summary>The screen box a command can touch: left, top, right, bottom.</summary>
    public static (float Left, float Top, float Right, float Bottom) Bounds(in DrawCommand c)
    {
        // Filtering and anti-aliasing reach a pixel or two beyond the geometry.
        const float Bleed = 3f;
        if (c.Kind == DrawKind.Text)
        {
            return (c.X - Bleed, c.Y - Bleed, c.X + c.Width + Bleed, c.Y + c.Height + Bleed);
        }

        var halfWidth = MathF.Abs(c.Width) / 2f;
        var halfHeight = MathF.Abs(c.Height) / 2f;
        if (c.Rotation != 0f)
        {
            halfWidth = halfHeight = MathF.Sqrt((halfWidth * halfWidth) + (halfHeight * halfHeight));
        }

        return (c.X - halfWidth - Bleed, c.Y - halfHeight - Bleed, c.X + halfWidth + Bleed, c.Y + halfHeight + Bleed);
    }

    private void Resize(int width, int height)
    {
        _width = width;
        _height = height;
        _columns = Math.Max(1, (width + tile - 1) / tile);
        _rows = Math.Max(1, (height + tile - 1) / tile);
        if (_tiles.Length < _columns * _rows)
        {
            _tiles = new bool[_columns * _rows];
        }
    }

    private void Mark(in DrawCommand c)
    {
        var (left, top, right, bottom) = Bounds(c);
        var x0 = Math.Clamp((int)MathF.Floor(left / tile), 0, _columns);
        var x1 = Math.Clamp((int)MathF.Ceiling(right / tile), 0, _columns);
        var y0 = Math.Clamp((int)MathF.Floor(top / tile), 0, _rows);
        var y1 = Math.Clamp((int)MathF.Ceiling(bottom / tile), 0, _rows);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                _tiles[(y * _columns) + x] = true;
            }
        }
    }

    private void BuildRects()
    {
        var marked = 0;
        for (var t = 0; t < _columns * _rows; t++)
        {
            if (_tiles[t])
            {
                marked++;
            }
        }

        Full = marked > _columns * _rows * FullShare;
        if (Full || marked == 0)
        {
            return;
        }

        // Runs of marked tiles along each row, grown downwards while the rows below repeat the run.
        for (var y = 0; y < _rows; y++)
        {
            var x = 0;
            while (x < _columns)
            {
                if (!_tiles[(y * _columns) + x])
                {
                    x++;
                    continue;
                }

                var start = x;
                while (x < _columns && _tiles[(y * _columns) + x])
                {
                    x++;
                }

                var end = x;
                var bottom = y + 1;
                while (bottom < _rows && RunIsMarked(bottom, start, end))
                {
                    for (var c = start; c < end; c++)
                    {
                        _tiles[(bottom * _columns) + c] = false;
                    }

                    bottom++;
                }

                var px = start * tile;
                var py = y * tile;
                _rects.Add(new DamageRect(px, py, Math.Min(_width, end * tile) - px, Math.Min(_height, bottom * tile) - py));
            }
        }

        MergeRects();
    }

    // Joins rectangles that touch or nearly do, each with the next few of the scan: a pass saved
    // for a few tiles' worth of extra pixels. Far-apart ones stay apart, since pixels cost the
    // renderer more than passes do; scattered all over, the screen is cheaper repainted whole.
    private void MergeRects()
    {
        if (_rects.Count > MaxRectsAtAll)
        {
            Full = true;
            _rects.Clear();
            return;
        }

        var cheapWaste = (long)CheapWasteTiles * tile * tile;
        bool merged;
        do
        {
            merged = false;
            for (var a = 0; a < _rects.Count; a++)
            {
                for (var b = a + 1; b < _rects.Count && b <= a + Neighbours; b++)
                {
                    var union = _rects[a].Union(_rects[b]);
                    if (union.Area - _rects[a].Area - _rects[b].Area <= cheapWaste)
                    {
                        _rects[a] = union;
                        _rects.RemoveAt(b);
                        merged = true;
                        b--;
                    }
                }
            }
        }
        while (merged);

        // A joined pair may reach over a third rectangle: no pixel may lie in two, or a renderer
        // drawing each command into every rectangle it touches would blend it there twice.
        do
        {
            merged = false;
            for (var a = 0; a < _rects.Count && !merged; a++)
            {
                for (var b = a + 1; b < _rects.Count; b++)
                {
                    if (_rects[a].Overlaps(_rects[b]))
                    {
                        _rects[a] = _rects[a].Union(_rects[b]);
                        _rects.RemoveAt(b);
                        merged = true;
                        break;
                    }
                }
            }
        }
        while (merged);

        long area = 0;
        foreach (var rect in _rects)
        {
            area += rect.Area;
        }

        if (area > (long)_width * _height * FullShare)
        {
            Full = true;
            _rects.Clear();
        }
    }

    private bool RunIsMarked(int row, int start, int end)
    {
        for (var c = start; c < end; c++)
        {
            if (!_tiles[(row * _columns) + c])
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>A screen rectangle in whole pixels.</summary>
public readonly record struct DamageRect(int X, int Y, int Width, int Height)
{
    public long Area => (long)Width * Height;

    /// <summary>The smallest rectangle holding both.</summary>
    public DamageRect Union(DamageRect other)
    {
        var left = Math.Min(X, other.X);
        var top = Math.Min(Y, other.Y);
        var right = Math.Max(X + Width, other.X + other.Width);
        var bottom = Math.Max(Y + Height, other.Y + other.Height);
        return new DamageRect(left, top, right - left, bottom - top);
    }

    public bool Overlaps(DamageRect other) =>
        other.X < X + Width && X < other.X + other.Width && other.Y < Y + Height && Y < other.Y + other.Height;

    public bool Intersects(float left, float top, float right, float bottom) =>
        right > X && left < X + Width && bottom > Y && top < Y + Height;
}
