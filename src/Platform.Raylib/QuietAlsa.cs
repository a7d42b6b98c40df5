using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// Keeps ALSA's own messages off the console: with no sound server and no sound card it prints a
/// screenful of lines while the sound device is looked for. The game says in one line that it
/// runs silently.
/// </summary>
internal static unsafe class QuietAlsa
{
    private static nint _library;

    /// <summary>Loads ALSA with the quiet handler in place, for the sound library to open the same copy while it looks for a device.</summary>
    public static void Apply()
    {
        if (_library != 0 || !OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
        {
            return;
        }

        _library = library;
        if (NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var set))
        {
            _ = ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set)(&Ignore);
        }
    }

    /// <summary>
    /// Lets go of ALSA once the device is open: a device that plays through it keeps it loaded,
    /// handler and all; one that plays through the sound server never needed it, and its memory
    /// is given back.
    /// </summary>
    public static void Release()
    {
        if (_library != 0)
        {
            NativeLibrary.Free(_library);
            _library = 0;
        }
    }

    // ALSA's handler is variadic; the fixed arguments come first, and the rest are never read.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
