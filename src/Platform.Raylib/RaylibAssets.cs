using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Fonts are rasterised once at a large size; pictures are uploaded when first drawn.</summary>
internal sealed class RaylibAssets : IAssetLoader
{
    private const int FontBaseSize = 96;

    // Latin letters plus the few symbols the credits and parents' texts use.
    private static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(0xA0, 0x60), 0x2019, 0x201C, 0x201D, 0x2022, 0x2013, 0x2014, 0x2026];

    public void Prepare(Picture picture)
    {
        if (picture.File is { } file && !File.Exists(file))
        {
            throw new FileNotFoundException("no such file", file);
        }
    }

    public FontAsset? LoadFont(string path, string file)
    {
        if (!File.Exists(file))
        {
            return null;
        }

        var font = LoadFontEx(file, FontBaseSize, Codepoints, Codepoints.Length);
        if (!IsFontValid(font) || font.GlyphCount == 0)
        {
            return null;
        }

        GenTextureMipmaps(ref font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        var advances = new float[0x2030];
        var fallback = 0f;
        unsafe
        {
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var glyph = font.Glyphs[i];
                var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width + glyph.OffsetX;
                if (glyph.Value >= 0 && glyph.Value < advances.Length)
                {
                    advances[glyph.Value] = advance;
                }

                if (glyph.Value == '?')
                {
                    fallback = advance;
                }
            }
        }

        return new FontAsset(path, font.BaseSize, advances, fallback > 0 ? fallback : FontBaseSize * 0.5f, font) { SpacingPerPixel = 0.02f };
    }
}
