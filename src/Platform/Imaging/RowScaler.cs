namespace Platform.Imaging;

/// <summary>
/// Shrinks a picture that arrives one RGBA row at a time, so a large source never has to be held
/// whole. Each source pixel falls into exactly one target pixel, which takes the average of its
/// sources, colours weighted by their alpha so transparent edges do not darken.
/// </summary>
internal sealed class RowScaler
{
    private readonly int _sourceHeight;
    private readonly int _width;
    private readonly int _height;
    private readonly int[] _column;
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
        _column = new int[sourceWidth];
        for (var x = 0; x < sourceWidth; x++)
        {
            _column[x] = (int)((long)x * width / sourceWidth);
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

    public void AddRow(ReadOnlySpan<byte> rgba)
    {
        if (_sourceRow >= _sourceHeight)
        {
            return;
        }

        if (_column.Length == _width && _sourceHeight == _height)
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

        for (var x = 0; x < _column.Length; x++)
        {
            var i = x * 4;
            var a = rgba[i + 3];
            var s = _column[x] * 4;
            _sums[s] += rgba[i] * a;
            _sums[s + 1] += rgba[i + 1] * a;
            _sums[s + 2] += rgba[i + 2] * a;
            _sums[s + 3] += a;
            _counts[_column[x]]++;
        }

        _sourceRow++;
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
