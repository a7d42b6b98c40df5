using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// An environment variable set for a native library to read while it starts, where the player
/// has not set it, and taken back once it has started. Native libraries read the process's own
/// environment, which .NET's does not write through to; programs the game starts (a link's
/// browser) get .NET's copy, taken before anything is lent, so they never inherit it.
/// </summary>
/// <remarks>
/// Lend before other threads start: adding a variable may move the environment's table under a
/// thread reading it. Taking one back only clears its slot and moves what was lent after it.
/// </remarks>
internal static partial class LentVariable
{
    /// <summary>Sets the variable unless it is set already; true when it was lent.</summary>
    public static bool Lend(string name, string value)
    {
        if (!OperatingSystem.IsLinux() || GetEnv(name) != 0)
        {
            return false;
        }

        // .NET copies the environment when first asked for all of it, and only then.
        _ = Environment.GetEnvironmentVariables();
        return SetEnv(name, value, 0) == 0;
    }

    /// <summary>Takes back a variable that <see cref="Lend"/> set.</summary>
    public static void TakeBack(string name)
    {
        if (OperatingSystem.IsLinux())
        {
            _ = UnsetEnv(name);
        }
    }

    /// <summary>The variable as native libraries see it.</summary>
    internal static string? Read(string name) => GetEnv(name) is var value and not 0 ? Marshal.PtrToStringUTF8(value) : null;

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
