using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// Asks the X server named by DISPLAY whether it answers, before raylib tries: raylib goes on
/// after a failed start and crashes, so a stale or dead DISPLAY must be caught here.
/// </summary>
internal static unsafe class X11Display
{
    /// <summary>Why no X display can be opened, or null when one answers.</summary>
    public static string? Problem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "DISPLAY is not set";
        }

        // The library stays loaded: the window library loads it again straight after.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }

        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
        {
            return "the X11 client library lacks XOpenDisplay";
        }

        var display = ((delegate* unmanaged<nint, nint>)open)(0);
        if (display == 0)
        {
            return $"the display {name} does not answer";
        }

        _ = ((delegate* unmanaged<nint, int>)close)(display);
        return null;
    }
}
