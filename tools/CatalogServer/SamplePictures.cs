/*
 * Draws the catalogue's pictures in memory and returns them as PNG bytes, so the server needs no
 * image files. Make calls Draw once per slot; Draw takes the slot's size from the game's own
 * layout, paints shapes on a fresh Canvas and encodes it. Every shape ends in Blend, which lays
 * one colour over the pixel already there, so the order of the drawing calls decides what is seen.
 * Huge goes round the slots and paints one square of a chosen side.
 */
using Platform.Imaging;
using Platform.Rendering;

namespace CatalogServer;

/// <summary>Draws the 31 sample pictures, each at the size the game's panel shows it: plain shapes in the apps' colours.</summary>
internal static class SamplePictures
{
    private const uint Purple = 0xFF6A3DB8;
    private const uint White = 0xFFFFFFFF;
    private const uint Green = 0xFF43A047;
    private const uint Red = 0xFFEF5350;

    /// <summary>PNG bytes by file name ("1.png" to "31.png").</summary>
    public static Dictionary<string, byte[]> Make(string version)
    {
        // Keys match by exact characters, and the server looks them up with the file part of the
        // requested address.
        var pictures = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        for (var n = 1; n <= SampleCatalog.SlotCount; n++)
        {
            pictures[$"{n}.png"] = Draw(n, version);
        }

        return pictures;
    }

    /// <summary>One large picture that compresses to almost nothing: what a careless or hostile server might send for every slot.</summary>
    public static byte[] Huge(int side)
    {
        var canvas = new Canvas(side, side);
        canvas.Rect(0, 0, side, side, 0, Purple);
        canvas.Circle(side / 2f, side / 2f, side / 3f, White);
        return canvas.Png();
    }

    private static byte[] Draw(int n, string version)
    {
        var (width, height) = Game.Parents.CanvasCrossPromo.LayoutBox(n);
        var canvas = new Canvas(width, height);
        switch (n)
        {
            case 1:
                canvas.Gradient(0xFFE8F4FF, 0xFFFFF3E0);
                // The fixed seed puts the dots in the same places on every run. Each dot takes
                // three numbers in turn (x, y, then a radius from 8 to 37), so one more call in
                // the loop would move all the later dots.
                var random = new Random(7);
                for (var i = 0; i < 40; i++)
                {
                    canvas.Circle(random.Next(width), random.Next(height), 8 + random.Next(30), 0x78FFFFFF);
                }

                break;
            case 2:
                canvas.Rect(0, 0, width, height, 0, Purple);
                break;
            case 3:
                canvas.Circle(width / 2f, width / 2f, (width / 2f) - 2, White);
                canvas.Circle(width / 2f, width / 2f, (width / 2f) - 8, Red);
                canvas.Rect(width * 0.25f, width * 0.45f, width * 0.75f, width * 0.55f, 4, White);
                break;
            case 4:
                var color = SampleCatalog.Apps[0].Color;
                canvas.Rect(4, 4, width - 4, height - 4, 36, color);
                // The second disc covers the middle of the first, which leaves a white ring 12
                // pixels wide with its left edge at x = 30.
                canvas.Circle(30 + 90, height / 2f, 90, White);
                canvas.Circle(30 + 90, height / 2f, 78, color);

                // The version's own mark, so a new catalogue's pictures can be told from the old.
                canvas.Rect(width - 40, height - 40, width - 16, height - 16, 6, 0xFF000000 | (uint)(version.GetHashCode(StringComparison.Ordinal) & 0xFFFFFF));
                break;
            case 5:
                canvas.Rect(6, 6, width - 6, height - 6, 46, Green);
                canvas.Rect((width / 2f) - 30, (height / 2f) - 6, (width / 2f) + 30, (height / 2f) + 6, 6, White);
                break;
            case 6:
                canvas.Rect(0, 4, width, height - 4, 0, 0xEBFFFFFF);
                break;
            case 7:
                canvas.Rect(10, 12, width - 10, height - 12, 10, Purple);
                break;
            default:
                if (n % 2 == 0)
                {
                    // Even slots from 8 on are the tiles' frames. Index 0 is the featured app,
                    // hence the + 1: slot 8 takes app 1 and slot 30 takes app 12.
                    var tint = SampleCatalog.Apps[((n - 8) / 2) + 1].Color;
                    // The app's colour keeps its RGB but gets an alpha of 0x96, about 59%. The
                    // white face is inset 6 pixels further, so the tint shows only as a frame.
                    canvas.Rect(3, 3, width - 3, height - 3, 28, (tint & 0x00FFFFFF) | 0x96000000);
                    canvas.Rect(9, 9, width - 9, height - 9, 22, White);
                }
                else
                {
                    // Odd slots below 9 have cases of their own, so AppOf has a value here: 9
                    // gives app 1, the same as the frame in slot 8, and 31 gives app 12.
                    var app = SampleCatalog.Apps[SampleCatalog.AppOf(n)!.Value];
                    canvas.Circle(width / 2f, width / 2f, (width / 2f) - 1, White);
                    canvas.Circle(width / 2f, width / 2f, (width / 2f) - (width * 0.07f), app.Color);
                }

                break;
        }

        return canvas.Png();
    }

    /// <summary>RGBA pixels with just enough drawing for the samples: shapes with soft edges, drawn over what is there.</summary>
    private sealed class Canvas(int width, int height)
    {
        private readonly byte[] _pixels = new byte[width * height * 4];

        public void Gradient(uint top, uint bottom)
        {
            for (var y = 0; y < height; y++)
            {
                // t runs from 0 on the top row to 1 on the last; a picture one row high would
                // otherwise divide by zero.
                var t = height > 1 ? y / (float)(height - 1) : 0;
                for (var x = 0; x < width; x++)
                {
                    Blend(x, y, Mix(top, bottom, t), 1);
                }
            }
        }

        /// <summary>
        /// Drawing is cut off at the right and bottom only, so left and top must not be negative.
        /// The radius may be at most half the shorter side, or Math.Clamp throws because its lower
        /// bound passes its upper one.
        /// </summary>
        public void Rect(float left, float top, float right, float bottom, float radius, uint color)
        {
            for (var y = (int)top; y < (int)Math.Ceiling(bottom) && y < height; y++)
            {
                for (var x = (int)left; x < (int)Math.Ceiling(right) && x < width; x++)
                {
                    // Distance outside the rounded corner, when in a corner's square.
                    var cx = Math.Clamp(x + 0.5f, left + radius, right - radius);
                    var cy = Math.Clamp(y + 0.5f, top + radius, bottom - radius);
                    // The distance from the pixel's centre to the outline, negative inside. With a
                    // radius of 28, a centre half a pixel inside gives -0.5 and full coverage, one
                    // on the outline gives half, and one half a pixel outside gives none.
                    var d = MathF.Sqrt(((x + 0.5f - cx) * (x + 0.5f - cx)) + ((y + 0.5f - cy) * (y + 0.5f - cy))) - radius;
                    Blend(x, y, color, Math.Clamp(0.5f - d, 0, 1));
                }
            }
        }

        /// <summary>
        /// Clipped on all four sides, so a circle may hang over the edge, as the background's dots
        /// can. The margins of 1 and 2 leave room for the soft rim and the exclusive upper bound.
        /// </summary>
        public void Circle(float centerX, float centerY, float radius, uint color)
        {
            for (var y = Math.Max(0, (int)(centerY - radius - 1)); y < Math.Min(height, (int)(centerY + radius + 2)); y++)
            {
                for (var x = Math.Max(0, (int)(centerX - radius - 1)); x < Math.Min(width, (int)(centerX + radius + 2)); x++)
                {
                    var d = MathF.Sqrt(((x + 0.5f - centerX) * (x + 0.5f - centerX)) + ((y + 0.5f - centerY) * (y + 0.5f - centerY))) - radius;
                    Blend(x, y, color, Math.Clamp(0.5f - d, 0, 1));
                }
            }
        }

        public byte[] Png() => ImageCodec.EncodePng(Picture.FromPixels("sample", width, height, _pixels));

        private static uint Mix(uint a, uint b, float t)
        {
            uint Channel(int shift) => (uint)Math.Round((((a >> shift) & 0xFF) * (1 - t)) + (((b >> shift) & 0xFF) * t)) << shift;
            return Channel(24) | Channel(16) | Channel(8) | Channel(0);
        }

        // Colours are 0xAARRGGBB; the pixels are straight (not premultiplied) RGBA.
        private void Blend(int x, int y, uint color, float coverage)
        {
            var alpha = ((color >> 24) & 0xFF) / 255f * coverage;
            // Leaving here also keeps result above zero, which the division below relies on.
            if (alpha <= 0)
            {
                return;
            }

            var i = ((y * width) + x) * 4;
            var below = _pixels[i + 3] / 255f;
            // With straight alpha the mixed colour is divided by the new alpha. Half-covering
            // white on an empty pixel gives 255 * 0.5 / 0.5 = 255 at alpha 0.5, so soft edges do
            // not darken.
            var result = alpha + (below * (1 - alpha));
            for (var c = 0; c < 3; c++)
            {
                var source = (color >> (16 - (8 * c))) & 0xFF;
                _pixels[i + c] = (byte)Math.Round(((source * alpha) + (_pixels[i + c] * below * (1 - alpha))) / result);
            }

            _pixels[i + 3] = (byte)Math.Round(result * 255);
        }
    }
}
