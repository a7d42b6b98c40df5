namespace Platform.Rendering;

/// <summary>
/// A picture the renderer can draw: a packed resource known by its path, or pixels decoded at run
/// time (downloads). The backend keeps its own texture in <see cref="Native"/>.
/// </summary>
public sealed class Picture
{
    private Picture(string name, int width, int height, byte[]? pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>The resource path for packed pictures; a descriptive name for decoded ones.</summary>
    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top, for pictures made at run time; null for packed ones.</summary>
    public byte[]? Pixels { get; }

    /// <summary>The file a packed picture comes from.</summary>
    public string? File { get; init; }

    internal object? Native { get; set; }

    public static Picture FromResource(string name, string file, int width, int height) =>
        new(name, width, height, null) { File = file };

    public static Picture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("The pixel buffer does not match the size.", nameof(rgba));
        }

        return new Picture(name, width, height, rgba);
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
