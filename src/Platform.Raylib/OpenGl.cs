using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// The few OpenGL calls raylib does not offer, made directly: reading one pixel of the back buffer
/// (to learn whether it still holds the last frame) and a texture's channel swizzle. Any trouble
/// finding OpenGL just turns them off.
/// </summary>
internal static unsafe class OpenGl
{
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;
    private const uint Texture2D = 0x0DE1;
    private const uint TextureSwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    private static readonly nint Library = Load();

    // Where OpenGL's own calls come through the GLX library: asked for by name, as the window's does.
    private static readonly delegate* unmanaged<byte*, nint> ProcAddress = (delegate* unmanaged<byte*, nint>)Export("glXGetProcAddressARB");
    private static readonly delegate* unmanaged<int, int, int, int, uint, uint, byte*, void> ReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, byte*, void>)Find("glReadPixels");
    private static readonly delegate* unmanaged<uint, uint, void> BindTexture = (delegate* unmanaged<uint, uint, void>)Find("glBindTexture");
    private static readonly delegate* unmanaged<uint, uint, int*, void> TexParameteriv = (delegate* unmanaged<uint, uint, int*, void>)Find("glTexParameteriv");

    public static bool CanReadPixels => ReadPixels != null;

    public static bool CanSwizzle => BindTexture != null && TexParameteriv != null;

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

    /// <summary>Makes a one-channel texture sample as white with that channel for its alpha.</summary>
    public static void ShowRedAsAlpha(uint texture)
    {
        var swizzle = stackalloc int[] { One, One, One, Red };
        BindTexture(Texture2D, texture);
        TexParameteriv(Texture2D, TextureSwizzleRgba, swizzle);
        BindTexture(Texture2D, 0);
    }

    private static nint Load()
    {
        // On Linux the GLX library the window has already opened comes first: another GL library
        // would be mapped and relocated for the same few calls, half a megabyte of memory.
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGLX.so.0", "libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library))
            {
                return library;
            }
        }

        return 0;
    }

    /// <summary>An OpenGL (or, on X11, GLX) function of the loaded library; 0 when there is none.</summary>
    internal static nint Find(string name)
    {
        if (Export(name) is var function and not 0)
        {
            return function;
        }

        if (ProcAddress == null || !name.StartsWith("gl", StringComparison.Ordinal) || name.StartsWith("glX", StringComparison.Ordinal))
        {
            return 0;
        }

        var bytes = stackalloc byte[name.Length + 1];
        for (var i = 0; i < name.Length; i++)
        {
            bytes[i] = (byte)name[i];
        }

        bytes[name.Length] = 0;
        return ProcAddress(bytes);
    }

    private static nint Export(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out var function) ? function : 0;
}
