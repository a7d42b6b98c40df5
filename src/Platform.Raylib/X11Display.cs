using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// Asks the X server named by DISPLAY whether it answers and can draw with OpenGL, before raylib
/// tries: raylib goes on after a failed start and crashes, so a stale or dead DISPLAY, or one
/// without GLX, must be caught here. The connection is held until the window is open: an X server
/// with no other client resets when its last one leaves, and the window library would meet it
/// half gone.
/// </summary>
internal sealed unsafe class X11Display : IDisposable
{
    private readonly delegate* unmanaged<nint, int> _close;
    private nint _display;

    private X11Display(nint display, delegate* unmanaged<nint, int> close)
    {
        _display = display;
        _close = close;
    }

    /// <summary>Why no X display can be opened, or null when one answers.</summary>
    public static string? Problem()
    {
        using var display = Connect(out var problem);
        return problem;
    }

    /// <summary>A connection to the display, kept until disposed; null, with the reason, when there is none fit for a window.</summary>
    public static X11Display? Connect(out string? problem)
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "DISPLAY is not set";
            return null;
        }

        // The library stays loaded: the window library loads it again straight after.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
        {
            problem = "the X11 client library (libX11.so.6) is not installed";
            return null;
        }

        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close)
            || !NativeLibrary.TryGetExport(library, "XQueryExtension", out var query))
        {
            problem = "the X11 client library lacks XOpenDisplay";
            return null;
        }

        var display = ((delegate* unmanaged<nint, nint>)open)(0);
        if (display == 0)
        {
            problem = $"the display {name} does not answer";
            return null;
        }

        var connection = new X11Display(display, (delegate* unmanaged<nint, int>)close);
        int opcode, firstEvent, firstError;
        var glx = "GLX"u8;
        fixed (byte* extension = glx)
        {
            // The literal carries its terminating zero just past its end.
            if (((delegate* unmanaged<nint, byte*, int*, int*, int*, int>)query)(display, extension, &opcode, &firstEvent, &firstError) == 0)
            {
                connection.Dispose();
                problem = $"the display {name} has no OpenGL (its X server lacks the GLX extension)";
                return null;
            }
        }

        problem = null;
        return connection;
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            _ = _close(_display);
            _display = 0;
        }
    }
}
