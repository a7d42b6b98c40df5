using System.Numerics;
using Platform.Rendering;

namespace Platform.Widgets;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A text widget: its text is laid out inside a box of <see cref="Size"/> world units, wrapped at
/// word boundaries when <see cref="Wrap"/> is set, and shrunk until it fits. It stops shrinking at
/// about three tenths of <see cref="FontSize"/>, where it would be too small to read anyway.
/// </summary>
public sealed class TextView : Component, IDrawable
{
    private List<TextRun> _lines = [];
    private List<float> _widths = [];
    private string _text = string.Empty;
    private FontAsset? _font;
    private float _fontSize = 40f;
    private Vector2 _size = new(4f, 0.8f);
    private bool _wrap;
    private bool _dirty = true;
    private float _fittedSize;

    public TextView()
    {
    }

    public TextView(FontAsset? font, string text, float fontSize, Vector2 size)
    {
        _font = font;
        _text = text;
        _fontSize = fontSize;
        _size = size;
    }

    public string Text
    {
        get => _text;
        set
        {
            if (WidgetText.Replace(ref _text, value))
            {
                _dirty = true;
            }
        }
    }

    public FontAsset? Font
    {
        get => _font;
        set
        {
            _font = value;
            _dirty = true;
        }
    }

    /// <summary>The largest size in layout pixels; the text shrinks below it to fit its box.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = value;
            _dirty = true;
        }
    }

    /// <summary>The box the text must stay inside, in world units.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            _dirty = true;
        }
    }

    public bool Wrap
    {
        get => _wrap;
        set
        {
            _wrap = value;
            _dirty = true;
        }
    }

    public Color Color { get; set; } = Color.Black;

    /// <summary>A soft copy drawn a little down and right, for text over busy pictures.</summary>
    public Color? Shadow { get; set; }

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Lines start at the top of the box instead of sitting in its middle: columns side by side start level.</summary>
    public bool AlignTop { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>The size the text was fitted to, in layout pixels.</summary>
    public float FittedSize
    {
        get
        {
            Layout();
            return _fittedSize;
        }
    }

    /// <summary>The laid-out lines, for tests and for the renderer.</summary>
    public IReadOnlyList<TextRun> Lines
    {
        get
        {
            Layout();
            return _lines;
        }
    }

    /// <summary>The widest line at the fitted size, in layout pixels.</summary>
    public float MeasuredWidth
    {
        get
        {
            Layout();
            var widest = 0f;
            foreach (var w in _widths)
            {
                widest = MathF.Max(widest, w);
            }

            return widest;
        }
    }

    public void Draw(DrawContext context)
    {
        if (_text.Length == 0)
        {
            return;
        }

        var font = _font ?? context.DefaultFont;
        if (font is null)
        {
            return;
        }

        if (_font is null)
        {
            _font = font;
            _dirty = true;
        }

        Layout();
        var transform = Owner.WorldTransform;
        var scale = transform.Scale;
        var uniform = MathF.Min(scale.X, scale.Y);
        var center = context.ToScreen(transform.Apply(Vector2.Zero));
        var pixelScale = context.PixelScale * uniform;
        var fontPixels = _fittedSize * pixelScale;
        var lineHeight = font.LineHeight(_fittedSize) * pixelScale;
        var boxWidth = _size.X * 100f * context.PixelScale * scale.X;
        var textHeight = AlignTop ? _size.Y * 100f * context.PixelScale * scale.Y : lineHeight * _lines.Count;
        var top = center.Y - (textHeight / 2f) + ((lineHeight - fontPixels) / 2f);
        var depth = Owner.Position.Z;
        for (var i = 0; i < _lines.Count; i++)
        {
            var width = _widths[i] * pixelScale;
            var x = Align switch
            {
                TextAlign.Left => center.X - (boxWidth / 2f),
                TextAlign.Right => center.X + (boxWidth / 2f) - width,
                _ => center.X - (width / 2f),
            };
            var y = top + (i * lineHeight);
            if (Shadow is { } shadow)
            {
                var offset = MathF.Max(1f, fontPixels * 0.05f);
                context.AddText(Owner, font, _lines[i], x + offset, y + offset, fontPixels, shadow, SortingOrder, depth, width);
            }

            context.AddText(Owner, font, _lines[i], x, y, fontPixels, Color, SortingOrder, depth, width);
        }
    }

    // The laid-out lines are a cache; a copy shares none of it with the original.
    protected override void OnCopied()
    {
        _lines = [];
        _widths = [];
        _dirty = true;
    }

    private void Layout()
    {
        if (!_dirty)
        {
            return;
        }

        _dirty = false;
        _lines.Clear();
        _widths.Clear();
        var font = _font;
        if (font is null || _text.Length == 0)
        {
            _fittedSize = _fontSize;
            return;
        }

        var boxWidth = _size.X * 100f;
        var boxHeight = _size.Y * 100f;
        var size = _fontSize;
        var smallest = _fontSize * 0.3f;
        List<string> lines;
        while (true)
        {
            lines = BreakLines(font, size, boxWidth);
            var fits = lines.Count * font.LineHeight(size) <= boxHeight + 0.5f;
            foreach (var line in lines)
            {
                fits &= font.Measure(line, size) <= boxWidth + 0.5f;
            }

            if (fits || size <= smallest)
            {
                break;
            }

            size *= 0.94f;
        }

        _fittedSize = size;
        foreach (var line in lines)
        {
            _lines.Add(new TextRun(line));
            _widths.Add(font.Measure(line, size));
        }
    }

    private List<string> BreakLines(FontAsset font, float size, float boxWidth)
    {
        var result = new List<string>();
        foreach (var paragraph in _text.Split('\n'))
        {
            if (!_wrap)
            {
                result.Add(paragraph);
                continue;
            }

            var words = paragraph.Split(' ');
            var current = string.Empty;
            foreach (var word in words)
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && font.Measure(candidate, size) > boxWidth)
                {
                    result.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }

            result.Add(current);
        }

        return result;
    }
}
