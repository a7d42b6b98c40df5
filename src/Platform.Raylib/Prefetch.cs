using System.Collections.Concurrent;
using System.Numerics;
using Platform.Rendering;
using Platform.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Decodes the first screen's pictures and rasterises its fonts on a helper thread while the
/// window opens, so that the first frame only hands finished pixels to the graphics driver.
/// Anything not asked for is decoded as before when first drawn; anything decoded and never
/// asked for is freed with <see cref="Release"/>.
/// </summary>
public static unsafe class Prefetch
{
    /// <summary>The font size fonts are rasterised at; text is scaled from it.</summary>
    internal const int FontBaseSize = 96;

    /// <summary>Larger font files are not rasterised: ours are well under a megabyte.</summary>
    internal const long MaxFontBytes = 16L << 20;

    // raylib's padding around each glyph in a font atlas, as its own font loader uses.
    private const int GlyphPadding = 4;

    // Latin letters plus the few symbols the credits and parents' texts use.
    internal static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(0xA0, 0x60), 0x2019, 0x201C, 0x201D, 0x2022, 0x2013, 0x2014, 0x2026];

    /// <summary>
    /// The plain letters, digits and signs, the first of <see cref="Codepoints"/>: a font is
    /// rasterised with these alone until a text needs more (the game's own screens do not), at
    /// half the atlas.
    /// </summary>
    internal static readonly int[] Basic = Codepoints[..95];

    private static readonly ConcurrentDictionary<string, Task<DecodedPicture?>> Pictures = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Task<FontPixels?>> Fonts = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts decoding these picture files and rasterising these font files. Call it once raylib's
    /// lines go to the log (the window's <c>beside</c> hook), so helper threads print nothing.
    /// </summary>
    public static void Begin(IEnumerable<string> pictureFiles, IEnumerable<string> fontFiles)
    {
        // One thread takes them in turn, in the order given: starting a thread costs the caller
        // more than the decoding gains from a thread each.
        var work = new List<Action>();
        foreach (var file in pictureFiles)
        {
            var done = new TaskCompletionSource<DecodedPicture?>(TaskCreationOptions.RunContinuationsAsynchronously);
            if (Pictures.TryAdd(file, done.Task))
            {
                work.Add(() => Settle(done, () => DecodePicture(file)));
            }
        }

        foreach (var file in fontFiles)
        {
            var done = new TaskCompletionSource<FontPixels?>(TaskCreationOptions.RunContinuationsAsynchronously);
            if (Fonts.TryAdd(file, done.Task))
            {
                work.Add(() => Settle(done, () => RasteriseFont(file, Basic)));
            }
        }

        if (work.Count > 0)
        {
            new Thread(() => work.ForEach(w => w())) { IsBackground = true, Name = "Prefetch" }.Start();
        }
    }

    // A fault is handed to whoever takes the file, as if it had loaded the file itself.
    private static void Settle<T>(TaskCompletionSource<T> done, Func<T> load)
    {
        try
        {
            done.SetResult(load());
        }
        catch (Exception e)
        {
            done.SetException(e);
        }
    }

    /// <summary>Frees what was decoded and not taken: the first screen is up, or the run is over.</summary>
    public static void Release()
    {
        foreach (var file in Pictures.Keys)
        {
            if (Pictures.TryRemove(file, out var task) && task.GetAwaiter().GetResult() is { } picture)
            {
                UnloadImage(picture.Image);
            }
        }

        foreach (var file in Fonts.Keys)
        {
            if (Fonts.TryRemove(file, out var task) && task.GetAwaiter().GetResult() is { } font)
            {
                font.Free();
            }
        }
    }

    /// <summary>The file's picture as raylib decodes it: taken from a helper thread when one was asked for, else decoded now. The caller unloads it.</summary>
    internal static Image LoadPicture(string file) => TakePicture(file)?.Image ?? LoadImage(file);

    /// <summary>
    /// The file's picture as the helper thread decoded it, with its compaction already worked out
    /// there; null when it was not asked for (or could not be decoded): the caller decodes it. The
    /// caller unloads the image.
    /// </summary>
    internal static DecodedPicture? TakePicture(string file) =>
        Pictures.TryRemove(file, out var task) ? task.GetAwaiter().GetResult() : null;

    /// <summary>
    /// The font rasterised as raylib's own loader does, with the basic glyphs or all of them, its
    /// atlas uploaded now; null when raylib cannot read the file.
    /// </summary>
    internal static Font? LoadFont(string file, bool all = false)
    {
        FontPixels? pixels;
        if (Fonts.TryRemove(file, out var task))
        {
            pixels = task.GetAwaiter().GetResult();
            if (all && pixels is not null)
            {
                pixels.Free();
                pixels = RasteriseFont(file, Codepoints);
            }
        }
        else
        {
            pixels = RasteriseFont(file, all ? Codepoints : Basic);
        }

        if (pixels is null)
        {
            return null;
        }

        var atlas = pixels.Atlas;
        Texture2D texture;
        if (OpenGl.CanSwizzle)
        {
            texture = LoadTextureFromImage(atlas);
            OpenGl.ShowRedAsAlpha(texture.Id);
        }
        else
        {
            // No swizzle to be had: white with the glyphs in its alpha, as raylib's own atlas is.
            ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
            var bytes = (byte*)atlas.Data;
            for (var i = (atlas.Width * atlas.Height) - 1; i >= 0; i--)
            {
                bytes[(2 * i) + 1] = bytes[2 * i];
                bytes[2 * i] = 255;
            }

            texture = LoadTextureFromImage(atlas);
        }

        UnloadImage(atlas);
        return new Font
        {
            BaseSize = FontBaseSize,
            GlyphCount = pixels.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = pixels.Recs,
            Glyphs = pixels.Glyphs,
        };
    }

    /// <summary>Whether a font file is small enough to rasterise; one that is missing is left to the loader to say so.</summary>
    internal static bool WithinBound(string file)
    {
        var info = new FileInfo(file);
        return !info.Exists || info.Length <= MaxFontBytes;
    }

    private static DecodedPicture? DecodePicture(string file)
    {
        RaylibTrace.MuteThisThread();
        var image = LoadImage(file);
        if (image.Data == null)
        {
            return null;
        }

        var compact = image.Format == PixelFormat.UncompressedR8G8B8A8
            ? CompactPicture.TryCompact(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height, maxPieces: TextureCache.MostPieces)
            : null;
        return new DecodedPicture(image, compact);
    }

    private static FontPixels? RasteriseFont(string file, int[] codepoints)
    {
        RaylibTrace.MuteThisThread();

        // Read outside the managed heap and freed once the glyphs are cut: the file's bytes never
        // linger there as garbage.
        NativeBytes? data;
        try
        {
            data = NativeBytes.ReadFile(file, MaxFontBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (data is null)
        {
            return null;
        }

        using (data)
        fixed (int* codes = codepoints)
        {
            var glyphs = LoadFontData(data.Pointer, data.Length, FontBaseSize, codes, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return null;
            }

            Rectangle* recs = null;
            var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontBaseSize, GlyphPadding, 0);

            // Text is drawn from the atlas alone: the glyphs' own pictures are not kept.
            for (var i = 0; i < codepoints.Length; i++)
            {
                UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }

            return new FontPixels(glyphs, recs, codepoints.Length, ToAlphaOnly(atlas, UsedRows(recs, codepoints.Length, atlas.Height)));
        }
    }

    /// <summary>
    /// The atlas as one channel and only as tall as its glyphs need: raylib's is white with the
    /// glyphs in its alpha, twice the memory for a white that a swizzle gives for nothing, and
    /// made a square power of two, often with its lower half empty.
    /// </summary>
    private static Image ToAlphaOnly(Image atlas, int rows)
    {
        var bytes = (byte*)atlas.Data;
        var count = atlas.Width * rows;
        for (var i = 0; i < count; i++)
        {
            bytes[i] = bytes[(2 * i) + 1];
        }

        atlas.Data = MemRealloc(atlas.Data, (uint)count);
        atlas.Height = rows;
        atlas.Format = PixelFormat.UncompressedGrayscale;
        return atlas;
    }

    // The rows down to the lowest glyph and its padding, rounded up to a power of two: texture
    // coordinates are then exact, and text samples the same texels as from the full atlas.
    private static int UsedRows(Rectangle* recs, int count, int height)
    {
        var bottom = 0f;
        for (var i = 0; i < count; i++)
        {
            bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        }

        return Math.Min(height, (int)BitOperations.RoundUpToPowerOf2((uint)MathF.Ceiling(bottom) + GlyphPadding));
    }

    /// <summary>A picture decoded into the window library's memory, and how it would be compacted (null: not worth it).</summary>
    internal sealed record DecodedPicture(Image Image, CompactPicture? Compact);

    /// <summary>A font's glyphs and atlas in the window library's memory, not yet on the graphics side.</summary>
    private sealed class FontPixels(GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        public Image Atlas { get; } = atlas;

        public void Free()
        {
            UnloadFontData(Glyphs, Count);
            MemFree(Recs);
            UnloadImage(Atlas);
        }
    }
}
