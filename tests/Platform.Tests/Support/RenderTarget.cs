using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Tests.Support;

/// <summary>Draws into a texture of its own and reads back its pixels (RGBA, as raylib reads them).</summary>
public static unsafe class RenderTarget
{
    public static byte[] Pixels(int width, int height, Action draw)
    {
        var target = LoadRenderTexture(width, height);
        BeginTextureMode(target);
        draw();
        EndTextureMode();
        var image = LoadImageFromTexture(target.Texture);
        var pixels = new ReadOnlySpan<byte>(image.Data, GetPixelDataSize(image.Width, image.Height, image.Format)).ToArray();
        UnloadImage(image);
        UnloadRenderTexture(target);
        return pixels;
    }
}
