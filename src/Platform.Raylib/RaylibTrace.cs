using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// Raylib's own warnings go into the game's log. While the window opens it also watches for the
/// window library failing to set up OpenGL: raylib goes on after that and crashes, so the run ends
/// here instead, the way the program ends a run that has no display.
/// </summary>
internal static unsafe class RaylibTrace
{
    // GLFW's codes for "no OpenGL of the kind asked", "no such version" and "no such pixel format".
    private static readonly int[] NoOpenGl = [0x10006, 0x10007, 0x10009];

    private static delegate* unmanaged<byte*, nuint, sbyte*, sbyte*, int> _format;
    private static Log? _log;
    private static Func<int>? _noDisplay;
    private static volatile bool _opening;

    [ThreadStatic]
    private static bool _muted;

    /// <param name="noDisplay">Tells the player and gives the exit code; null ends with code 1.</param>
    public static void Install(Log log, Func<int>? noDisplay)
    {
        _log = log;
        _noDisplay = noDisplay;
        _format = FindFormatter();
        Raylib_cs.Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>Drops raylib's lines on the calling thread: a helper thread that must not write to the main thread's log.</summary>
    public static void MuteThisThread() => _muted = true;

    /// <summary>Marks the span in which a failed OpenGL set-up would be fatal.</summary>
    public static void Opening(bool opening) => _opening = opening;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        if (_muted)
        {
            return;
        }

        var text = Format(format, args);
        if (level >= (int)TraceLogLevel.Warning)
        {
            _log?.Warning("raylib: " + text);
        }

        if (_opening && IsOpenGlFailure(text))
        {
            _log?.Error($"The window could not be opened: the graphics driver offers no usable OpenGL ({text}).");
            Environment.Exit(_noDisplay?.Invoke() ?? 1);
        }
    }

    /// <summary>Whether a GLFW error line says the window cannot have its OpenGL context.</summary>
    internal static bool IsOpenGlFailure(string text)
    {
        const string prefix = "GLFW: Error: ";
        if (!text.StartsWith(prefix, StringComparison.Ordinal))
        {
            return false;
        }

        var rest = text.AsSpan(prefix.Length);
        var space = rest.IndexOf(' ');
        if (space > 0 && int.TryParse(rest[..space], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var code) && NoOpenGl.Contains(code))
        {
            return true;
        }

        return text.Contains("Description: GLX:", StringComparison.Ordinal) || text.Contains("Description: EGL:", StringComparison.Ordinal);
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (_format == null)
        {
            return new string(format);
        }

        const int size = 1024;
        var buffer = stackalloc byte[size];
        var length = _format(buffer, size, format, args);
        return length < 0 ? new string(format) : Marshal.PtrToStringUTF8((nint)buffer, Math.Min(length, size - 1));
    }

    /// <summary>The C library's vsnprintf, which reads raylib's argument list as it was passed.</summary>
    private static delegate* unmanaged<byte*, nuint, sbyte*, sbyte*, int> FindFormatter()
    {
        string[] names = OperatingSystem.IsWindows() ? ["ucrtbase.dll", "msvcrt.dll"]
            : OperatingSystem.IsMacOS() ? ["/usr/lib/libSystem.dylib"]
            : ["libc.so.6", "libc.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "vsnprintf", out var function))
            {
                return (delegate* unmanaged<byte*, nuint, sbyte*, sbyte*, int>)function;
            }
        }

        return null;
    }
}
