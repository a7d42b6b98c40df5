using System.Runtime.InteropServices;
using Platform.Rendering;

namespace Platform.Raylib;

/// <summary>
/// Shows a frame by copying only its changed rectangles from the back buffer to the window, which
/// leaves the back buffer as drawn. A software renderer swaps by copying the whole frame to the X
/// server every time; this copies only what changed, and the next frame can draw on the last one
/// without asking the buffer what it holds. Only for a software renderer on X11 that offers the
/// copy: a graphics card's swap is cheap and waits for the screen's refresh, which a copy does not.
/// </summary>
internal sealed unsafe class SubBufferPresent
{
    private const uint Renderer = 0x1F01;

    private readonly nint _display;
    private readonly nuint _drawable;
    private readonly delegate* unmanaged<nint, nuint, int, int, int, int, void> _copy;

    private SubBufferPresent(nint display, nuint drawable, delegate* unmanaged<nint, nuint, int, int, int, int, void> copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = copy;
    }

    /// <summary>The copy for the window whose context is current, or null where it is not offered or not worth it.</summary>
    public static SubBufferPresent? TryCreate()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var currentDisplay = OpenGl.Find("glXGetCurrentDisplay");
        var currentDrawable = OpenGl.Find("glXGetCurrentDrawable");
        var extensions = OpenGl.Find("glXQueryExtensionsString");
        var procAddress = OpenGl.Find("glXGetProcAddressARB");
        var getString = OpenGl.Find("glGetString");
        if (currentDisplay == 0 || currentDrawable == 0 || extensions == 0 || procAddress == 0 || getString == 0
            || !NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen))
        {
            return null;
        }

        var display = ((delegate* unmanaged<nint>)currentDisplay)();
        var drawable = ((delegate* unmanaged<nuint>)currentDrawable)();
        if (display == 0 || drawable == 0)
        {
            return null;
        }

        var renderer = Text(((delegate* unmanaged<uint, byte*>)getString)(Renderer));
        if (!IsSoftware(renderer))
        {
            return null;
        }

        var screen = ((delegate* unmanaged<nint, int>)defaultScreen)(display);
        var offered = Text(((delegate* unmanaged<nint, int, byte*>)extensions)(display, screen));
        if (!offered.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
        {
            return null;
        }

        var name = "glXCopySubBufferMESA"u8;
        fixed (byte* symbol = name)
        {
            // The literal carries its terminating zero just past its end.
            var copy = ((delegate* unmanaged<byte*, nint>)procAddress)(symbol);
            return copy == 0 ? null : new SubBufferPresent(display, drawable, (delegate* unmanaged<nint, nuint, int, int, int, int, void>)copy);
        }
    }

    /// <summary>True for the renderers that draw on the processor.</summary>
    internal static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>Shows the whole back buffer.</summary>
    public void ShowAll(int width, int height) => _copy(_display, _drawable, 0, 0, width, height);

    /// <summary>
    /// Shows the part of the buffer that holds these rectangles (top-left origin, screen pixels):
    /// one copy around them all, as each copy waits for the X server once.
    /// </summary>
    public void Show(IReadOnlyList<DamageRect> rects, int height, float scale)
    {
        if (rects.Count == 0)
        {
            return;
        }

        // By index: a foreach through the list's interface would allocate its enumerator every frame.
        var all = rects[0];
        for (var i = 1; i < rects.Count; i++)
        {
            all = all.Union(rects[i]);
        }

        var left = (int)MathF.Floor(all.X * scale);
        var top = (int)MathF.Floor(all.Y * scale);
        var right = (int)MathF.Ceiling((all.X + all.Width) * scale);
        var bottom = (int)MathF.Ceiling((all.Y + all.Height) * scale);
        _copy(_display, _drawable, left, height - bottom, right - left, bottom - top);
    }

    private static string Text(byte* text) => text == null ? string.Empty : Marshal.PtrToStringUTF8((nint)text) ?? string.Empty;
}
