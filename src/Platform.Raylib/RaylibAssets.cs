using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Fonts are rasterised once at a large size; pictures are uploaded when first drawn.</summary>
internal sealed class RaylibAssets : IAssetLoader
{
    private const int FontBaseSize = Prefetch.FontBaseSize;

    private static int[] Codepoints => Prefetch.Codepoints;

    public void Prepare(Picture picture)
    {
        if (picture.File is { } file && !File.Exists(file))
        {
            throw new FileNotFoundException("no such file", file);
        }
    }

    /// <summary>
    /// The font's measures come from its file at once; its glyphs are rasterised when text in it is
    /// first drawn, so the fonts a screen does not show cost nothing at start.
    /// </summary>
    public FontAsset? LoadFont(string path, string file)
    {
        if (!File.Exists(file))
        {
            return null;
        }

        // Characters without a rasterised glyph are measured as the fallback, as they are drawn.
        return TrueTypeMetrics.Load(path, file, FontBaseSize, Codepoints);
    }

    /// <summary>Rasterises a font's basic glyphs, or all of them, or null when raylib cannot read the file.</summary>
    public static Font? Rasterise(string file, bool all = false)
    {
        // A file raylib cannot rasterise gets raylib's own answer, as its loader gives it; one too
        // large is not handed to that loader to read whole.
        var prepared = Prefetch.LoadFont(file, all);
        if (prepared is null && !Prefetch.WithinBound(file))
        {
            return null;
        }

        var codepoints = all ? Codepoints : Prefetch.Basic;
        var font = prepared ?? LoadFontEx(file, FontBaseSize, codepoints, codepoints.Length);
        if (!IsFontValid(font) || font.GlyphCount == 0)
        {
            return null;
        }

        // Plain smoothing: building mipmaps on the graphics side costs a software renderer more at
        // start than the slight softness of small text is worth.
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        SetTextureWrap(font.Texture, TextureWrap.Clamp);
        return font;
    }
}
