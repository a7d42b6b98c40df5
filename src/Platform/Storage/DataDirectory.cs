namespace Platform.Storage;

/// <summary>
/// The folder where the app keeps its files: a folder named by the game in the platform's usual
/// per-user place, unless the command line or an environment variable that the game names gives another.
/// </summary>
public sealed class DataDirectory
{
    public DataDirectory(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>The folder to use, from the command line, the environment, then the platform default.</summary>
    public static DataDirectory Resolve(string? commandLine, string folderName, string environmentVariable)
    {
        if (!string.IsNullOrWhiteSpace(commandLine))
        {
            return new DataDirectory(commandLine);
        }

        var fromEnvironment = Environment.GetEnvironmentVariable(environmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return new DataDirectory(fromEnvironment);
        }

        return new DataDirectory(System.IO.Path.Combine(DefaultBase(), folderName));
    }

    /// <summary>Makes the folder if needed; false (and a log line) when that is impossible.</summary>
    public bool Ensure(Log? log = null)
    {
        try
        {
            // For its user only: the folder holds what a family's child has done.
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(Path);
            }
            else
            {
                Directory.CreateDirectory(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"The data folder {Path} cannot be made: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// A path for a file name inside the folder. Only a plain name is accepted: no separators,
    /// no "..", nothing that could lead outside.
    /// </summary>
    public string? FileFor(string fileName) => FileNames.IsSafe(fileName) ? System.IO.Path.Combine(Path, fileName) : null;

    public bool Exists(string fileName) => FileFor(fileName) is { } path && File.Exists(path);

    private static string DefaultBase()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            {
                return xdg;
            }
        }

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(local) ? System.IO.Path.Combine(AppContext.BaseDirectory, "data") : local;
    }
}

/// <summary>The rule for file names that come from outside (a catalogue, a version string).</summary>
public static class FileNames
{
    public const int MaxLength = 200;

    /// <summary>Letters, digits, dot, dash and underscore; not empty, not "." or "..", not too long.</summary>
    public static bool IsSafe(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength || name is "." or ".." || name.Contains("..", StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_'))
            {
                return false;
            }
        }

        return true;
    }
}
