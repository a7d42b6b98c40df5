using System.Text;
using Game.App;

namespace NumberGarden;

/// <summary>What the program knows about how it was started, before anything else runs.</summary>
internal static class Launch
{
    /// <summary>The name the program was started by: a link's name, such as numbergarden, rather than the file's.</summary>
    public static string Name()
    {
        var first = OperatingSystem.IsLinux() ? FirstArgument("/proc/self/cmdline") : null;
        var path = string.IsNullOrEmpty(first) ? Environment.ProcessPath : first;
        var name = Path.GetFileNameWithoutExtension(path);
        // Through "dotnet NumberGarden.dll" the process is the host; the game's own name reads better.
        return string.IsNullOrEmpty(name) || name.Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? "NumberGarden" : name;
    }

    /// <summary>The assets folder that should be there and is not, or null.</summary>
    public static string? MissingAssets() => Directory.Exists(NumberGardenGame.AssetRoot) ? null : NumberGardenGame.AssetRoot;

    /// <summary>The library named by a failed native load anywhere in the chain, or null for any other fault.</summary>
    public static string? MissingLibrary(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
        {
            if (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // The runtime's message names the library in quotes: "Unable to load shared library 'raylib' ...".
                var message = e.Message;
                var open = message.IndexOf('\'', StringComparison.Ordinal);
                var close = open >= 0 ? message.IndexOf('\'', open + 1) : -1;
                var library = close > open + 1 ? message[(open + 1)..close] : message.Split('\n')[0];
                return $"the native library {library} could not be loaded";
            }
        }

        return null;
    }

    private static string? FirstArgument(string cmdline)
    {
        try
        {
            // Only the first argument is wanted: a bounded read, whatever the command line's length.
            using var stream = File.OpenRead(cmdline);
            var buffer = new byte[4096];
            var read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            var end = Array.IndexOf(buffer, (byte)0, 0, read);
            return Encoding.UTF8.GetString(buffer, 0, end >= 0 ? end : read);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
