using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// Keeps ALSA's own messages off the console: with no sound server and no sound card it prints a
/// screenful of lines while the sound device is looked for. The game says in one line that it
/// runs silently.
/// </summary>
internal static unsafe class QuietAlsa
{
    private static bool _applied;

    public static void Apply()
    {
        if (_applied || !OperatingSystem.IsLinux())
        {
            return;
        }

        _applied = true;
        // Loaded and kept: the sound library opens the same copy, with this handler in place.
        if (NativeLibrary.TryLoad("libasound.so.2", out var library) && NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var set))
        {
            _ = ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set)(&Ignore);
        }
    }

    // ALSA's handler is variadic; the fixed arguments come first, and the rest are never read.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
