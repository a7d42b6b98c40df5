using System.Runtime.CompilerServices;

namespace Platform.Imaging;

/// <summary>
/// Shrinks a picture that arrives one RGBA row at a time, so a large source never has to be held
/// whole. Each target pixel takes the average of the source pixels it covers (at most a few on
/// each axis, spread evenly, so a huge source costs little more than a large one), colours
/// weighted by their alpha so transparent edges do not darken.
/// </summary>
internal sealed class RowScaler
{
    private readonly int _sourceHeight;
    private readonly int _width;
    private readonly int _height;
    private const int MostSamples = 4;

    private readonly int[] _sampleX;
    private readonly int[] _sampleTarget;
    private readonly bool[] _rowSampled;
    private readonly int _sourceWidth;
    private readonly long[] _sums;
    private readonly int[] _counts;
    private readonly byte[] _pixels;
    private int _sourceRow;
    private int _targetRow = -1;

    public RowScaler(int sourceWidth, int sourceHeight, int width, int height)
    {
        _sourceHeight = sourceHeight;
        _width = width;
        _height = height;
        _sourceWidth = sourceWidth;
        var samples = new List<(int X, int Target)>();
        for (var t = 0; t < width; t++)
        {
            foreach (var x in Samples(t, sourceWidth, width))
            {
                samples.Add((x, t));
            }
        }

        _sampleX = [.. samples.Select(s => s.X)];
        _sampleTarget = [.. samples.Select(s => s.Target)];
        _rowSampled = new bool[sourceHeight];
        for (var t = 0; t < height; t++)
        {
            foreach (var y in Samples(t, sourceHeight, height))
            {
                _rowSampled[y] = true;
            }
        }

        _sums = new long[width * 4];
        _counts = new int[width];
        _pixels = new byte[width * height * 4];
    }

    public int Width => _width;

    public int Height => _height;

    public bool IsComplete => _sourceRow == _sourceHeight;

    /// <summary>The shrunk picture's RGBA bytes; whole once every source row has been added.</summary>
    public byte[] Pixels
    {
        get
        {
            Flush();
            return _pixels;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddRow(ReadOnlySpan<byte> rgba)
    {
        if (_sourceRow >= _sourceHeight)
        {
            return;
        }

        if (_sourceWidth == _width && _sourceHeight == _height)
        {
            // Nothing to shrink: the row is kept as it is, transparent pixels' colours included.
            rgba[..(_width * 4)].CopyTo(_pixels.AsSpan(_sourceRow * _width * 4));
            _sourceRow++;
            return;
        }

        var target = (int)((long)_sourceRow * _height / _sourceHeight);
        if (target != _targetRow)
        {
            Flush();
            _targetRow = target;
        }

        if (_rowSampled[_sourceRow])
        {
            for (var k = 0; k < _sampleX.Length; k++)
            {
                var i = _sampleX[k] * 4;
                var a = rgba[i + 3];
                var t = _sampleTarget[k];
                var s = t * 4;
                _sums[s] += rgba[i] * a;
                _sums[s + 1] += rgba[i + 1] * a;
                _sums[s + 2] += rgba[i + 2] * a;
                _sums[s + 3] += a;
                _counts[t]++;
            }
        }

        _sourceRow++;
    }

    /// <summary>The source positions that target position t of n takes from a source of the given size: at most a few, spread over its span.</summary>
    private static IEnumerable<int> Samples(int t, int source, int n)
    {
        // The span is the sources that map to t, the same rule AddRow uses for rows.
        var first = (int)(((long)t * source + n - 1) / n);
        var end = (int)((((long)t + 1) * source + n - 1) / n);
        var span = Math.Max(1, end - first);
        var count = Math.Min(span, MostSamples);
        for (var i = 0; i < count; i++)
        {
            yield return Math.Min(source - 1, first + (int)((((2L * i) + 1) * span) / (2 * count)));
        }
    }

    private void Flush()
    {
        if (_targetRow < 0)
        {
            return;
        }

        var row = _targetRow * _width * 4;
        for (var x = 0; x < _width; x++)
        {
            var s = x * 4;
            var count = _counts[x];
            var alpha = _sums[s + 3];
            if (count > 0 && alpha > 0)
            {
                _pixels[row + s] = (byte)((_sums[s] + (alpha / 2)) / alpha);
                _pixels[row + s + 1] = (byte)((_sums[s + 1] + (alpha / 2)) / alpha);
                _pixels[row + s + 2] = (byte)((_sums[s + 2] + (alpha / 2)) / alpha);
                _pixels[row + s + 3] = (byte)((alpha + (count / 2)) / count);
            }

            _counts[x] = 0;
        }

        Array.Clear(_sums);
        _targetRow = -1;
    }
}
