using Platform.Raylib;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Support;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Tests.Rendering;

/// <summary>Pictures and fonts prepared on helper threads while the window opens.</summary>
[Collection(RealDevicesCollection.Name)]
[Trait("Category", "RealWindow")]
public sealed unsafe class PrefetchTests
{
    [RealWindowFact]
    public void A_font_and_a_picture_prepared_on_helper_threads_come_out_as_raylibs_own_loaders_make_them()
    {
        RealDesktop.RequireDisplay();
        using var real = new RaylibWorld(new SceneDefinition("Empty"));
        var fontFile = GameMedia.File("fonts/fredoka-semibold.ttf");
        var pictureFile = GameMedia.File("pictures/title.png");
        Prefetch.Begin([pictureFile], [fontFile]);

        // The helper thread prepares the basic glyphs; all of them are rasterised when asked for.
        foreach (var codepoints in new[] { Prefetch.Basic, Prefetch.Codepoints })
        {
            var prepared = Prefetch.LoadFont(fontFile, all: codepoints == Prefetch.Codepoints);
            var own = LoadFontEx(fontFile, Prefetch.FontBaseSize, codepoints, codepoints.Length);
            Assert.NotNull(prepared);
            var font = prepared.Value;
            Assert.Equal((own.BaseSize, own.GlyphCount, own.GlyphPadding), (font.BaseSize, font.GlyphCount, font.GlyphPadding));
            // One channel instead of raylib's two, no taller than its glyphs, and the text drawn with it is the same.
            Assert.Equal(PixelFormat.UncompressedGrayscale, font.Texture.Format);
            Assert.Equal(own.Texture.Width, font.Texture.Width);
            var lowest = Enumerable.Range(0, font.GlyphCount).Max(i => font.Recs[i].Y + font.Recs[i].Height);
            Assert.InRange(font.Texture.Height, lowest + font.GlyphPadding, own.Texture.Height);
            Assert.True(Drawn(font).SequenceEqual(Drawn(own)), $"text drawn from the prepared atlas of {codepoints.Length} glyphs differs from raylib's own");
            for (var i = 0; i < own.GlyphCount; i++)
            {
                Assert.Equal(own.Recs[i], font.Recs[i]);
                Assert.Equal((own.Glyphs[i].Value, own.Glyphs[i].OffsetX, own.Glyphs[i].OffsetY, own.Glyphs[i].AdvanceX), (font.Glyphs[i].Value, font.Glyphs[i].OffsetX, font.Glyphs[i].OffsetY, font.Glyphs[i].AdvanceX));
            }

            UnloadFont(own);
            UnloadFont(font);
        }

        var decoded = Prefetch.TakePicture(pictureFile);
        Assert.NotNull(decoded);
        var image = decoded.Image;
        var direct = LoadImage(pictureFile);
        Assert.Equal((direct.Width, direct.Height, direct.Format), (image.Width, image.Height, image.Format));
        var size = GetPixelDataSize(direct.Width, direct.Height, direct.Format);
        Assert.True(new ReadOnlySpan<byte>(direct.Data, size).SequenceEqual(new ReadOnlySpan<byte>(image.Data, size)), "the prepared picture's pixels differ");

        // Its compaction was worked out on the helper thread, as it would be on the spot.
        var onTheSpot = CompactPicture.TryCompact(new ReadOnlySpan<byte>(direct.Data, size), direct.Width, direct.Height);
        Assert.NotNull(onTheSpot);
        Assert.Equal(onTheSpot.Pieces, decoded.Compact?.Pieces);
        UnloadImage(image);
        UnloadImage(direct);
    }

    [RealWindowFact]
    public void A_file_that_is_no_font_gives_no_font_and_what_was_prepared_and_never_taken_is_freed()
    {
        RealDesktop.RequireDisplay();
        using var real = new RaylibWorld(new SceneDefinition("Empty"));
        using var files = new TempFolder();
        var notAFont = files.File("broken.ttf");
        File.WriteAllBytes(notAFont, [1, 2, 3, 4, 5, 6, 7, 8]);
        Prefetch.Begin([GameMedia.File("pictures/title.png")], [notAFont, GameMedia.File("fonts/fredoka-semibold.ttf")]);

        Assert.Null(Prefetch.LoadFont(notAFont));
        Prefetch.Release();

        // Released: a later load reads the file itself.
        var image = Prefetch.LoadPicture(GameMedia.File("pictures/title.png"));
        Assert.True(image.Data != null);
        UnloadImage(image);
    }

    // What a line of text looks like drawn with the font, over a coloured background.
    private static byte[] Drawn(Font font) => RenderTarget.Pixels(640, 120, () =>
    {
        ClearBackground(new Raylib_cs.Color(40, 120, 200, 255));
        DrawTextEx(font, "Garden 123 ÄÉß “yes”", new System.Numerics.Vector2(8, 8), 72, 1, new Raylib_cs.Color(250, 220, 20, 255));
        DrawTextEx(font, "small text, scaled down", new System.Numerics.Vector2(8, 90), 20, 0.4f, new Raylib_cs.Color(255, 255, 255, 200));
    });
}
