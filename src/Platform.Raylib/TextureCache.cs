using System.Runtime.InteropServices;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Pictures become textures when first drawn, and stay until the window closes. A picture that is
/// mostly stretches of repeated pixels (a panel, a sky) is uploaded compacted, with the pieces that
/// draw it: the software renderer keeps every texel in memory.
/// </summary>
internal sealed unsafe class TextureCache(Log log, int mostPieces = TextureCache.MostPieces)
{
    /// <summary>
    /// A software renderer sets up every piece as triangles of its own in every pass that repaints
    /// it; past a few dozen (thin columns of a detailed picture) the drawing costs more than the
    /// texels save, so such a picture is uploaded whole.
    /// </summary>
    internal const int MostPieces = 32;

    // Texels of an extra edge built on the stack rather than the heap.
    private const int EdgeOnStack = 4096;

    private readonly List<Texture2D> _textures = [];

    /// <summary>The picture's texture, uploaded now if it is new; null when it cannot be had.</summary>
    public PictureTexture? Of(Picture picture)
    {
        if (picture.Native is PictureTexture cached)
        {
            return cached;
        }

        if (picture.Native is false)
        {
            return null;
        }

        Texture2D texture;
        CompactPicture? compact = null;
        var size = (picture.Width, picture.Height);
        if (picture.Pixels is { } pixels)
        {
            compact = Plan(pixels, picture.Width, picture.Height);
            texture = compact is null ? Upload(pixels, picture.Width, picture.Height) : Upload(compact, pixels);
        }
        else if (picture.File is { } file && File.Exists(file))
        {
            // Decoded, and its compaction worked out, ahead on a helper thread when the first screen shows it.
            var prepared = Prefetch.TakePicture(file);
            var image = prepared?.Image ?? LoadImage(file);
            texture = default;
            if (image.Data != null)
            {
                var rgba = new ReadOnlySpan<byte>(image.Data, image.Format == PixelFormat.UncompressedR8G8B8A8 ? image.Width * image.Height * 4 : 0);
                compact = rgba.IsEmpty ? null : prepared is not null && mostPieces == MostPieces ? prepared.Compact : Plan(rgba, image.Width, image.Height);
                size = (image.Width, image.Height);
                texture = compact is not null ? Upload(compact, rgba)
                    : rgba.IsEmpty ? LoadTextureFromImage(image)
                    : Upload((byte*)image.Data, image.Width, image.Height);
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
        var uploaded = new PictureTexture(texture, compact, size);
        picture.Native = uploaded;
        return uploaded;
    }

    public void UnloadAll()
    {
        foreach (var texture in _textures)
        {
            UnloadTexture(texture);
        }

        _textures.Clear();
    }

    private CompactPicture? Plan(ReadOnlySpan<byte> rgba, int width, int height) =>
        mostPieces > 0 ? CompactPicture.TryCompact(rgba, width, height, maxPieces: mostPieces) : null;

    private static Texture2D Upload(byte[] pixels, int width, int height)
    {
        fixed (byte* data = pixels)
        {
            return Upload(data, width, height);
        }
    }

    /// <summary>The compact pixels pass through native memory, handed back at once, not the managed heap.</summary>
    private static Texture2D Upload(CompactPicture compact, ReadOnlySpan<byte> rgba)
    {
        var size = (nuint)compact.Width * (nuint)compact.Height * 4;
        var data = (byte*)NativeMemory.AllocZeroed(size);
        try
        {
            compact.CopyPixels(rgba, new Span<byte>(data, (int)size));
            return Upload(data, compact.Width, compact.Height);
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    private static Texture2D Upload(byte* data, int width, int height)
    {
        var (paddedWidth, paddedHeight) = TexturePadding.Size(width, height);
        if ((paddedWidth, paddedHeight) == (width, height))
        {
            return LoadTextureFromImage(Rgba(data, width, height));
        }

        // The texture is made at its larger size and filled in place: no copy of the whole picture.
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, paddedWidth, paddedHeight, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = paddedWidth,
            Height = paddedHeight,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        if (texture.Id == 0)
        {
            return texture;
        }

        UpdateTextureRec(texture, new Rectangle(0, 0, width, height), data);
        var pixels = new ReadOnlySpan<byte>(data, width * height * 4);
        if (paddedWidth > width)
        {
            var column = height <= EdgeOnStack ? stackalloc byte[height * 4] : new byte[height * 4];
            TexturePadding.LastColumn(pixels, width, height, column);
            fixed (byte* edge = column)
            {
                UpdateTextureRec(texture, new Rectangle(width, 0, 1, height), edge);
            }
        }

        if (paddedHeight > height)
        {
            var row = paddedWidth <= EdgeOnStack ? stackalloc byte[paddedWidth * 4] : new byte[paddedWidth * 4];
            TexturePadding.LastRow(pixels, width, height, row);
            fixed (byte* edge = row)
            {
                UpdateTextureRec(texture, new Rectangle(0, height, paddedWidth, 1), edge);
            }
        }

        return texture;
    }

    private static Image Rgba(byte* data, int width, int height) => new()
    {
        Data = data,
        Width = width,
        Height = height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}

/// <summary>An uploaded picture: its texture, and for a compacted one the pieces that draw it whole.</summary>
internal sealed class PictureTexture(Texture2D texture, CompactPicture? compact, (int Width, int Height) size)
{
    public Texture2D Texture { get; } = texture;

    public PicturePiece[]? Pieces { get; } = compact?.Pieces;

    /// <summary>The size of the picture the pieces cover, in its own pixels.</summary>
    public (int Width, int Height) Whole { get; } = compact is null ? size : compact.Whole;
}
