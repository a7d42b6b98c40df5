using System.Runtime.InteropServices;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Pictures become textures when first drawn, and stay until the window closes.</summary>
internal sealed unsafe class TextureCache(Log log)
{
    private readonly List<Texture2D> _textures = [];

    /// <summary>The picture's texture, uploaded now if it is new; null when it cannot be had.</summary>
    public Texture2D? Of(Picture picture)
    {
        if (picture.Native is Texture2D cached)
        {
            return cached;
        }

        if (picture.Native is false)
        {
            return null;
        }

        Texture2D texture;
        if (picture.Pixels is { } pixels)
        {
            texture = Upload(picture, pixels);
        }
        else if (picture.File is { } file && File.Exists(file))
        {
            // Decoded ahead on a helper thread when the first screen shows it.
            var image = Prefetch.LoadPicture(file);
            texture = default;
            if (image.Data != null)
            {
                texture = LoadTextureFromImage(image);
                UnloadImage(image);
            }
        }
        else
        {
            picture.Native = false;
            return null;
        }

        if (!IsTextureValid(texture))
        {
            log.Warning($"Picture \"{picture.Name}\" could not be uploaded.");
            picture.Native = false;
            return null;
        }

        SetTextureFilter(texture, TextureFilter.Bilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        _textures.Add(texture);
        picture.Native = texture;
        return texture;
    }

    public void UnloadAll()
    {
        foreach (var texture in _textures)
        {
            UnloadTexture(texture);
        }

        _textures.Clear();
    }

    private static unsafe Texture2D Upload(Picture picture, byte[] pixels)
    {
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var image = new Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return LoadTextureFromImage(image);
        }
        finally
        {
            handle.Free();
        }
    }
}
