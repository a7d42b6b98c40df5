namespace Platform.Rendering;

/// <summary>A loaded font with the glyph advances that text layout needs.</summary>
public sealed class FontAsset
{
    private readonly float[] _advances;
    private readonly float _fallbackAdvance;

    /// <param name="advances">Advance per character code from 0 up, in pixels at <paramref name="baseSize"/>.</param>
    public FontAsset(string name, float baseSize, float[] advances, float fallbackAdvance, object? native = null)
    {
        Name = name;
        BaseSize = baseSize;
        _advances = advances;
        _fallbackAdvance = fallbackAdvance;
        Native = native;
    }

    public string Name { get; }

    public float BaseSize { get; }

    /// <summary>Extra pixels between letters, per pixel of font size.</summary>
    public float SpacingPerPixel { get; init; } = 0.02f;

    /// <summary>The font file, for a renderer that rasterises the glyphs only when first drawn.</summary>
    public string? File { get; init; }

    internal object? Native { get; set; }

    /// <summary>Approximate metrics for a backend without fonts (tests).</summary>
    public static FontAsset Synthetic(string name)
    {
        var advances = new float[128];
        for (var c = 32; c < 128; c++)
        {
            advances[c] = c switch
            {
                ' ' => 25f,
                'i' or 'l' or 'j' or '.' or ',' or '!' or '\'' or ':' or ';' or '|' => 22f,
                'm' or 'w' or 'M' or 'W' => 80f,
                >= 'A' and <= 'Z' => 62f,
                _ => 52f,
            };
        }

        return new FontAsset(name, 100f, advances, 55f);
    }

    public float Advance(char c) => c < _advances.Length && _advances[c] > 0 ? _advances[c] : _fallbackAdvance;

    /// <summary>The width of a piece of text at a font size, in the same pixels as the size.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty)
        {
            return 0f;
        }

        var scale = size / BaseSize;
        var width = 0f;
        foreach (var c in text)
        {
            width += Advance(c) * scale;
        }

        return width + ((text.Length - 1) * Spacing(size));
    }

    public float Spacing(float size) => size * SpacingPerPixel;

    /// <summary>Line height per pixel of font size.</summary>
    public float LineSpacing { get; init; } = 1.15f;

    /// <summary>The height of one line at a font size.</summary>
    public float LineHeight(float size) => size * LineSpacing;
}

/// <summary>One line of text as the renderer draws it; the backend caches its encoded form.</summary>
public sealed class TextRun(string text)
{
    public string Text { get; } = text;

    internal object? Native { get; set; }

    public override string ToString() => Text;
}
