using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// Reads one pixel of the back buffer through OpenGL directly, to learn whether the buffer still
/// holds the last frame when the next one begins (then only changed parts need repainting). Any trouble finding OpenGL just turns the probe off.
/// </summary>
internal static unsafe class GlPixelProbe
{
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;

    private static readonly delegate* unmanaged<int, int, int, int, uint, uint, byte*, void> ReadPixels = Find();

    public static bool IsAvailable => ReadPixels != null;

    /// <summary>The colour of a pixel, counted from the bottom-left as OpenGL does.</summary>
    public static (byte R, byte G, byte B) Read(int x, int y)
    {
        var pixel = stackalloc byte[4];
        ReadPixels(x, y, 1, 1, Rgba, UnsignedByte, pixel);
        return (pixel[0], pixel[1], pixel[2]);
    }

    /// <summary>The alpha of a pixel of the back buffer, which the window does not show.</summary>
    public static byte ReadAlpha(int x, int y)
    {
        var pixel = stackalloc byte[4];
        ReadPixels(x, y, 1, 1, Rgba, UnsignedByte, pixel);
        return pixel[3];
    }

    private static delegate* unmanaged<int, int, int, int, uint, uint, byte*, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glReadPixels", out var function))
            {
                return (delegate* unmanaged<int, int, int, int, uint, uint, byte*, void>)function;
            }
        }

        return null;
    }
}
