/*
 * Compares pictures with their compacted form by sampling both with the same software sampler.
 * SamplesAsTheOriginal is the shared check: it fills the compact texels with CopyPixels, then maps
 * points of the picture through the pieces and compares the colours with those of the original. It
 * is fed with random pictures from Build and with decoded game pictures. The remaining tests look
 * only at whether TryCompact returns a plan or null, where null means the picture stays whole.
 */
using CsCheck;
using Platform.Imaging;
using Platform.Rendering;
using Platform.Tests.Support;
using Xunit.Abstractions;

namespace Platform.Tests.Rendering;

/// <summary>
/// A compacted picture drawn through its pieces samples as the original does, with a bilinear,
/// edge-clamped sampler like the graphics driver's: exactly at one to one, and at any scale,
/// across every seam and through any sub-rectangle.
/// </summary>
public sealed class CompactPictureTests(ITestOutputHelper output)
{
    /// <summary>
    /// Sizes are kept small because the check visits each pixel. The seed drives both the picture
    /// and the sampled points, so the printed size and seed are enough to repeat a failing case.
    /// </summary>
    private static readonly Gen<(int Width, int Height, int Seed)> Stretchy = Gen.Select(Gen.Int[2, 56], Gen.Int[2, 56], Gen.Int);

    [Fact]
    public void Pieces_of_random_stretchy_pictures_sample_as_the_pictures_do()
    {
        var compacted = 0;
        Stretchy.Sample(c =>
        {
            var rgba = Build(c.Width, c.Height, c.Seed);
            // The largest picture here takes 56 * 56 * 4 = 12544 bytes, so the minimum saving is
            // set to 0 to let small ones be compacted. Null is a valid answer and the case is
            // skipped.
            if (CompactPicture.TryCompact(rgba, c.Width, c.Height, minSavedBytes: 0) is not { } compact)
            {
                return;
            }

            compacted++;
            SamplesAsTheOriginal(rgba, c.Width, c.Height, compact, new Random(c.Seed), points: 300);
        }, iter: 3000, print: c => $"{c.Width}x{c.Height} seed {c.Seed}");

        // Most of the generated pictures have runs worth collapsing; the check above must have met them.
        Assert.True(compacted > 1000, $"only {compacted} pictures were compacted");
    }

    // As the window uploads them: a picture that would need more pieces than it is worth drawing stays whole.
    [Theory]
    [InlineData("pictures/ui/board.png", true)]
    [InlineData("pictures/ui/banner.png", true)]
    [InlineData("pictures/ui/panel.png", true)]
    [InlineData("pictures/backgrounds/game.png", true)]
    public void The_window_compacts_only_the_pictures_drawn_in_few_pieces(string name, bool compacted)
    {
        var picture = ImageCodec.Decode(File.ReadAllBytes(GameMedia.File(name)), name)!;

        // Uses the texture cache's own piece limit, so a change to that constant is tested here
        // too.
        var compact = CompactPicture.TryCompact(picture.Pixels!, picture.Width, picture.Height, maxPieces: Platform.Raylib.TextureCache.MostPieces);

        Assert.Equal(compacted, compact is not null);
    }

    // With few pieces allowed, as the window uploads them, a plan keeps more texels instead.
    [Theory]
    [InlineData("pictures/ui/board.png", 0.1, 512)]
    [InlineData("pictures/ui/panel.png", 0.1, 512)]
    [InlineData("pictures/ui/panel.png", 0.25, Platform.Raylib.TextureCache.MostPieces)]
    [InlineData("pictures/ui/banner.png", 0.25, 512)]
    [InlineData("pictures/backgrounds/game.png", 0.4, 512)]
    public void The_games_stretchable_pictures_shrink_and_look_the_same(string name, double atMost, int maxPieces)
    {
        var picture = ImageCodec.Decode(File.ReadAllBytes(GameMedia.File(name)), name)!;
        var rgba = picture.Pixels!;

        var compact = CompactPicture.TryCompact(rgba, picture.Width, picture.Height, maxPieces: maxPieces);

        Assert.NotNull(compact);
        // The share is compact texels over original texels: at most 0.1 means that no more than a
        // tenth of them are kept.
        var share = (double)compact.Width * compact.Height / (picture.Width * picture.Height);
        output.WriteLine($"{name}: {compact.Width}x{compact.Height} ({share:P1}), {compact.Pieces.Length} pieces");
        Assert.InRange(share, 0, atMost);
        // The fixed seed samples the same points on each run, so a failure can be repeated.
        SamplesAsTheOriginal(rgba, picture.Width, picture.Height, compact, new Random(7), points: 20_000);
    }

    [Theory]
    [InlineData(512, 512, 0)]
    [InlineData(100, 100, 1)]
    public void Pictures_that_would_save_little_upload_whole(int width, int height, int kind)
    {
        // The two cases fail to qualify for different reasons: 512 * 512 * 4 is 1 MiB but has
        // nothing to collapse, while 100 * 100 * 4 = 40000 bytes would collapse well but is small.
        // Both rely on TryCompact's default limits.
        var rgba = new byte[width * height * 4];
        if (kind == 0)
        {
            // Noise: nothing repeats.
            new Random(3).NextBytes(rgba);
        }
        else
        {
            // One colour throughout, but under 64 KiB altogether.
            Array.Fill(rgba, (byte)200);
        }

        Assert.Null(CompactPicture.TryCompact(rgba, width, height));
    }

    /// <summary>
    /// Works in three passes: each pixel centre exactly, then random and seam points within a
    /// tolerance, then random sub-rectangles through TryClip.
    /// </summary>
    private static void SamplesAsTheOriginal(byte[] rgba, int width, int height, CompactPicture compact, Random random, int points)
    {
        var pieces = compact.Pieces;
        var texels = new byte[compact.Width * compact.Height * 4];
        compact.CopyPixels(rgba, texels);
        foreach (var piece in pieces)
        {
            Assert.InRange(piece.SourceX + piece.SourceWidth, 0, compact.Width);
            Assert.InRange(piece.SourceY + piece.SourceHeight, 0, compact.Height);
            // A piece is either unscaled along an axis, with equal source and target sizes, or has
            // source size 0 and stretches one sampling position over its whole extent. The mapping
            // below relies on there being no other ratio.
            Assert.True(piece.SourceWidth == 0 || piece.SourceWidth == piece.Width, $"{piece}");
            Assert.True(piece.SourceHeight == 0 || piece.SourceHeight == piece.Height, $"{piece}");
        }

        // One to one: every pixel is covered once and comes out unchanged.
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // The far edges are excluded, so a pixel on a border belongs to one piece only and
                // both gaps and overlaps show up in the count.
                var covering = pieces.Where(p => x >= p.X && x < p.X + p.Width && y >= p.Y && y < p.Y + p.Height).ToArray();
                Assert.True(covering.Length == 1, $"pixel {x},{y} is covered by {covering.Length} pieces");
                // At a pixel centre the sampler's offset cancels, (x + 0.5) - 0.5 = x, so no
                // neighbour is blended in and the values can be compared without a tolerance.
                var expected = Sample(rgba, width, height, x + 0.5, y + 0.5);
                Assert.Equal(expected, SampleThrough(covering[0], compact, texels, x + 0.5, y + 0.5));
                // Ties the sampler itself to the raw bytes; otherwise an error in it could affect
                // both sides alike and stay hidden.
                Assert.Equal(rgba.AsSpan(((y * width) + x) * 4, 4).ToArray().Select(b => (double)b), expected);
            }
        }

        // Scaled: anywhere in the picture, and on the seams, through every piece that touches the point.
        for (var i = 0; i < points; i++)
        {
            var seam = pieces[random.Next(pieces.Length)];
            // A third of the points fall anywhere, a third on the left or right edge of a random
            // piece and a third on its top or bottom edge, where random.Next(2) picks the side.
            var (px, py) = (i % 3) switch
            {
                0 => (random.NextDouble() * width, random.NextDouble() * height),
                1 => (seam.X + (random.Next(2) * seam.Width), seam.Y + (random.NextDouble() * seam.Height)),
                _ => (seam.X + (random.NextDouble() * seam.Width), seam.Y + (random.Next(2) * seam.Height)),
            };
            var expected = Sample(rgba, width, height, px, py);
            // Here the far edges are included, so a point on a seam is checked through the pieces
            // on both sides and they must agree on its colour.
            foreach (var piece in pieces.Where(p => px >= p.X && px <= p.X + p.Width && py >= p.Y && py <= p.Y + p.Height))
            {
                AssertClose(expected, SampleThrough(piece, compact, texels, px, py), 1e-6, $"at {px},{py} in {piece}");
            }
        }

        // Through a sub-rectangle, as a sliced panel or a cropped background draws it.
        for (var i = 0; i < points / 10; i++)
        {
            // Right and bottom are drawn from what remains beyond left and top, so the rectangle
            // stays inside the picture but can be extremely thin.
            var left = (float)(random.NextDouble() * width);
            var top = (float)(random.NextDouble() * height);
            var right = left + (float)(random.NextDouble() * (width - left));
            var bottom = top + (float)(random.NextDouble() * (height - top));
            var px = left + (random.NextDouble() * (right - left));
            var py = top + (random.NextDouble() * (bottom - top));
            var expected = Sample(rgba, width, height, px, py);
            var found = false;
            foreach (var piece in pieces)
            {
                if (!piece.TryClip(left, top, right, bottom, out var source, out var target))
                {
                    continue;
                }

                Assert.InRange(target.Left, left, right);
                Assert.InRange(target.Right, left, right);
                if (px < target.Left || px > target.Right || py < target.Top || py > target.Bottom)
                {
                    continue;
                }

                found = true;
                // The clipped source starts where the clipped target does. With source.X = 4,
                // target.Left = 10 and px = 12.5 the position is 6.5; with source width 0 it stays
                // 4 for any px.
                var qx = source.X + (source.Width == 0 ? 0 : px - target.Left);
                var qy = source.Y + (source.Height == 0 ? 0 : py - target.Top);
                // The tolerance is wider than in the pass before because the rectangle's edges are
                // floats, which round more coarsely than doubles.
                AssertClose(expected, Sample(texels, compact.Width, compact.Height, qx, qy), 1e-3, $"at {px},{py} clipped to {left},{top},{right},{bottom} in {piece}");
            }

            // A point must be found in some clipped piece unless the rectangle is thinner than
            // 0.001, where rounding of its edges can leave the point outside.
            Assert.True(found || right - left < 1e-3 || bottom - top < 1e-3, $"no clipped piece holds {px},{py}");
        }
    }

    private static double[] SampleThrough(PicturePiece piece, CompactPicture compact, byte[] texels, double px, double py)
    {
        // Moves the point by its distance from the piece's corner, or pins it to the source
        // position when the piece is stretched along that axis.
        var qx = piece.SourceX + (piece.SourceWidth == 0 ? 0 : px - piece.X);
        var qy = piece.SourceY + (piece.SourceHeight == 0 ? 0 : py - piece.Y);
        return Sample(texels, compact.Width, compact.Height, qx, qy);
    }

    /// <summary>Bilinear sampling of texel centres at half-pixel offsets, clamped at the edges.</summary>
    private static double[] Sample(byte[] rgba, int width, int height, double u, double v)
    {
        var x = u - 0.5;
        var y = v - 0.5;
        // Floor is needed rather than a cast, which rounds towards zero. For u = 0.2, x is -0.3:
        // floor gives -1 and a weight of 0.7, and both neighbours clamp to column 0. A cast would
        // give 0 and a weight of -0.3, outside the range 0 to 1.
        var x0 = (int)Math.Floor(x);
        var y0 = (int)Math.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var result = new double[4];
        for (var channel = 0; channel < 4; channel++)
        {
            // Each neighbour's column and row is clamped on its own, so points near or on the
            // border repeat the edge texels instead of reading outside the array.
            double Texel(int tx, int ty) => rgba[(((Math.Clamp(ty, 0, height - 1) * width) + Math.Clamp(tx, 0, width - 1)) * 4) + channel];
            var upper = (Texel(x0, y0) * (1 - fx)) + (Texel(x0 + 1, y0) * fx);
            var lower = (Texel(x0, y0 + 1) * (1 - fx)) + (Texel(x0 + 1, y0 + 1) * fx);
            result[channel] = (upper * (1 - fy)) + (lower * fy);
        }

        return result;
    }

    private static void AssertClose(double[] expected, double[] actual, double within, string where)
    {
        for (var channel = 0; channel < 4; channel++)
        {
            // Colour channels are on the 0 to 255 scale, so the tolerances used above are tiny
            // fractions of one colour step.
            Assert.True(Math.Abs(expected[channel] - actual[channel]) < within, $"{where}: {string.Join(",", expected)} against {string.Join(",", actual)}");
        }
    }

    /// <summary>
    /// A picture of one to three bands of rows: one-colour rows in runs (a sky), blocks of repeated
    /// columns and rows from a few colours (a panel), or noise; with a few stray pixels.
    /// </summary>
    private static byte[] Build(int width, int height, int seed)
    {
        var random = new Random(seed);
        // Next() gives only 31 random bits, so a second draw supplies the top one. The appended 0
        // adds a colour whose four bytes are all zero.
        var palette = Enumerable.Range(0, 5).Select(_ => (uint)random.Next() | ((uint)random.Next(2) << 31)).Append(0u).ToArray();
        var pixels = new uint[width * height];
        for (var top = 0; top < height;)
        {
            // At least one row is taken each time, so the loop advances, and Min ends the last
            // band at the bottom of the picture.
            var bottom = Math.Min(height, top + random.Next(1, height + 1));
            var kind = random.Next(5);
            var columnRun = Runs(random, width);
            var rowRun = Runs(random, bottom - top);
            var table = Enumerable.Range(0, 64).Select(_ => palette[random.Next(palette.Length)]).ToArray();
            for (var y = top; y < bottom; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    // One kind in five is noise, two give one-colour rows and two give blocks. A
                    // block's colour depends only on its two run numbers: column run 2 and row run
                    // 3 give (14 + 39) % 64 = 53, so columns of the same run are identical
                    // throughout the band.
                    pixels[(y * width) + x] = kind switch
                    {
                        0 => palette[random.Next(palette.Length)],
                        1 or 2 => table[rowRun[y - top] % 64],
                        _ => table[((columnRun[x] * 7) + (rowRun[y - top] * 13)) % 64],
                    };
                }
            }

            top = bottom;
        }

        // Adds zero to two single pixels after the bands are filled, which can break up runs that
        // would otherwise collapse.
        for (var stray = random.Next(3); stray > 0; stray--)
        {
            pixels[random.Next(pixels.Length)] = palette[random.Next(palette.Length)];
        }

        // Each uint becomes four bytes, which gives the width * height * 4 array that TryCompact
        // and Sample are passed.
        return System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray();
    }

    /// <summary>For each position, the number of the run it falls in; runs are 1 to 20 long.</summary>
    private static int[] Runs(Random random, int length)
    {
        var runs = new int[length];
        // For length 10 and drawn lengths 4 and 9, positions 0 to 3 get run 0, and the second run
        // is cut at the end, so positions 4 to 9 get run 1. A draw is at least 1, so the loop
        // ends.
        for (int start = 0, run = 0; start < length; run++)
        {
            var end = Math.Min(length, start + random.Next(1, 21));
            runs.AsSpan(start, end - start).Fill(run);
            start = end;
        }

        return runs;
    }
}
