using SkiaSharp;

namespace CatalogServer;

/// <summary>Draws the 31 sample pictures, each at the size the game's panel shows it.</summary>
internal static class SamplePictures
{
    private static readonly SKColor Purple = new(0x6A, 0x3D, 0xB8);

    /// <summary>PNG bytes by file name ("1.png" to "31.png").</summary>
    public static Dictionary<string, byte[]> Make(string version)
    {
        using var typeface = LoadTypeface();
        var pictures = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        for (var n = 1; n <= SampleCatalog.SlotCount; n++)
        {
            pictures[$"{n}.png"] = Draw(n, typeface, version);
        }

        return pictures;
    }

    private static SKTypeface LoadTypeface()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "fonts", "fredoka-bold.ttf");
        return File.Exists(file) ? SKTypeface.FromFile(file) : SKTypeface.Default;
    }

    private static byte[] Draw(int n, SKTypeface typeface, string version)
    {
        var (width, height) = n switch
        {
            1 => (1024, 768),
            2 => (1024, 120),
            3 => (100, 100),
            4 => (560, 250),
            5 => (300, 110),
            6 => (1024, 56),
            7 => (420, 44),
            _ when n % 2 == 0 => (150, 150),
            _ => (100, 100),
        };
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            switch (n)
            {
                case 1:
                    Background(canvas, width, height);
                    break;
                case 2:
                    Fill(canvas, new SKRect(0, 0, width, height), 0, Purple);
                    Text(canvas, typeface, "More apps for little learners", width / 2f, height / 2f, 54, SKColors.White);
                    break;
                case 3:
                    Close(canvas, width);
                    break;
                case 4:
                    Featured(canvas, typeface, width, height, version);
                    break;
                case 5:
                    Fill(canvas, new SKRect(6, 6, width - 6, height - 6), 46, new SKColor(0x43, 0xA0, 0x47));
                    Text(canvas, typeface, "Get it", width / 2f, height / 2f, 50, SKColors.White);
                    break;
                case 6:
                    Fill(canvas, new SKRect(0, 4, width, height - 4), 0, SKColors.White.WithAlpha(235));
                    break;
                case 7:
                    Text(canvas, typeface, "More from our garden", width / 2f, height / 2f, 34, Purple);
                    break;
                default:
                    if (n % 2 == 0)
                    {
                        Tile(canvas, width, SampleCatalog.Apps[((n - 8) / 2) + 1].Color);
                    }
                    else
                    {
                        var app = SampleCatalog.Apps[SampleCatalog.AppOf(n)!.Value];
                        Icon(canvas, typeface, width, app.Name, app.Color);
                    }

                    break;
            }
        }

        using var image = SKImage.FromBitmap(bitmap);
        using var encoded = image.Encode(SKEncodedImageFormat.Png, 100);
        return encoded.ToArray();
    }

    private static void Background(SKCanvas canvas, int width, int height)
    {
        using var sky = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [new SKColor(0xE8, 0xF4, 0xFF), new SKColor(0xFF, 0xF3, 0xE0)], SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(0, 0, width, height, sky);
        using var dot = new SKPaint { Color = SKColors.White.WithAlpha(120), IsAntialias = true };
        var random = new Random(7);
        for (var i = 0; i < 40; i++)
        {
            canvas.DrawCircle(random.Next(width), random.Next(height), 8 + random.Next(30), dot);
        }
    }

    private static void Close(SKCanvas canvas, int size)
    {
        using var red = new SKPaint { Color = new SKColor(0xEF, 0x53, 0x50), IsAntialias = true };
        using var ring = new SKPaint { Color = SKColors.White, IsAntialias = true };
        canvas.DrawCircle(size / 2f, size / 2f, size / 2f - 2, ring);
        canvas.DrawCircle(size / 2f, size / 2f, size / 2f - 8, red);
        using var cross = new SKPaint { Color = SKColors.White, StrokeWidth = size * 0.12f, StrokeCap = SKStrokeCap.Round, IsAntialias = true, Style = SKPaintStyle.Stroke };
        var a = size * 0.34f;
        var b = size * 0.66f;
        canvas.DrawLine(a, a, b, b, cross);
        canvas.DrawLine(b, a, a, b, cross);
    }

    private static void Featured(SKCanvas canvas, SKTypeface typeface, int width, int height, string version)
    {
        var (name, color) = SampleCatalog.Apps[0];
        Fill(canvas, new SKRect(4, 4, width - 4, height - 4), 36, new SKColor(color));
        Icon(canvas, typeface, 180, name, 0xFFFFFFFF, offsetX: 30, offsetY: (height - 180) / 2f, ink: new SKColor(color));
        Text(canvas, typeface, name, 380, 105, 64, SKColors.White);
        Text(canvas, typeface, "Find every shape!", 380, 170, 30, SKColors.White.WithAlpha(230));
        Text(canvas, typeface, $"catalogue {version}", width - 90, height - 22, 18, SKColors.White.WithAlpha(160));
    }

    private static void Tile(SKCanvas canvas, int size, uint color)
    {
        var tint = new SKColor(color);
        Fill(canvas, new SKRect(3, 3, size - 3, size - 3), 28, SKColors.White);
        using var border = new SKPaint { Color = tint.WithAlpha(150), StrokeWidth = 6, Style = SKPaintStyle.Stroke, IsAntialias = true };
        canvas.DrawRoundRect(new SKRect(6, 6, size - 6, size - 6), 25, 25, border);
    }

    private static void Icon(SKCanvas canvas, SKTypeface typeface, int size, string name, uint color, float offsetX = 0, float offsetY = 0, SKColor? ink = null)
    {
        using var fill = new SKPaint { Color = new SKColor(color), IsAntialias = true };
        using var ring = new SKPaint { Color = SKColors.White, IsAntialias = true };
        var c = size / 2f;
        canvas.DrawCircle(offsetX + c, offsetY + c, c - 1, ring);
        canvas.DrawCircle(offsetX + c, offsetY + c, c - (size * 0.07f), fill);
        Text(canvas, typeface, name[..1], offsetX + c, offsetY + c, size * 0.55f, ink ?? SKColors.White);
    }

    private static void Fill(SKCanvas canvas, SKRect rect, float radius, SKColor color)
    {
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        canvas.DrawRoundRect(rect, radius, radius, paint);
    }

    private static void Text(SKCanvas canvas, SKTypeface typeface, string text, float centerX, float centerY, float size, SKColor color)
    {
        using var font = new SKFont(typeface, size);
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        font.MeasureText(text, out var bounds, paint);
        canvas.DrawText(text, centerX, centerY - bounds.MidY, SKTextAlign.Center, font, paint);
    }
}
