/*
 * Makes a folder refuse writes, either by locking it or by putting it on a small disk that is then
 * filled. Both classes return null and a reason when the system does not allow it, and both undo
 * their change in Dispose. They run Unix tools through Tool.Run and judge them by exit code. Files
 * the test needs must be in place before Lock or Fill is called.
 */
using System.Diagnostics;

namespace Game.Tests.Robustness;

/// <summary>A folder whose files and entries cannot be changed: by its modes, and for root (whom modes do not stop) by the immutable flag.</summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private const UnixFileMode ReadOnlyModes = UnixFileMode.UserRead | UnixFileMode.UserExecute;

    private readonly string _folder;
    /// <summary>
    /// Listed once, before locking, and Dispose restores exactly these; files in subfolders are not
    /// included.
    /// </summary>
    private readonly string[] _files;

    private ReadOnlyFolder(string folder)
    {
        _folder = folder;
        _files = Directory.GetFiles(folder);
    }

    /// <summary>Locks the folder and its files; null with the reason when this system cannot.</summary>
    public static ReadOnlyFolder? Lock(string folder, out string reason)
    {
        reason = string.Empty;
        if (OperatingSystem.IsWindows())
        {
            reason = "folder modes are a Unix matter";
            return null;
        }

        var locked = new ReadOnlyFolder(folder);
        foreach (var file in locked._files)
        {
            File.SetUnixFileMode(file, UnixFileMode.UserRead);
        }

        File.SetUnixFileMode(folder, ReadOnlyModes);
        // A trial write decides whether the modes were enough, and chattr runs only if they were
        // not. The second trial is needed because an exit code of 0 does not prove that writes are
        // stopped.
        if (CanWrite(folder))
        {
            var flagged = Tool.Run("chattr", ["+i", .. locked._files, folder]).Code == 0;
            if (!flagged || CanWrite(folder))
            {
                // Undoes the partial lock, since a caller that gets null has nothing to dispose.
                locked.Dispose();
                reason = flagged ? "chattr +i did not stop a write" : "chattr is not available";
                return null;
            }
        }

        return locked;
    }

    public void Dispose()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // The immutable flag goes first because it also blocks mode changes. The exit code is
        // ignored: where the flag was never set, restoring the modes is enough.
        Tool.Run("chattr", ["-i", _folder, .. _files]);
        File.SetUnixFileMode(_folder, ReadOnlyModes | UnixFileMode.UserWrite);
        foreach (var file in _files)
        {
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    private static bool CanWrite(string folder)
    {
        var probe = Path.Combine(folder, ".probe");
        try
        {
            File.WriteAllText(probe, "x");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

/// <summary>A small memory-backed disk mounted for one test, which can be filled to the last byte.</summary>
internal sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path)
    {
        Path = path;
    }

    public string Path { get; }

    /// <summary>Mounts a 2 MiB tmpfs; null with the reason when this system does not allow it.</summary>
    public static SmallDisk? Mount(out string reason)
    {
        reason = string.Empty;
        if (!OperatingSystem.IsLinux())
        {
            reason = "tmpfs is a Linux matter";
            return null;
        }

        var point = Directory.CreateTempSubdirectory("numbergarden-disk-").FullName;
        var (code, text) = Tool.Run("mount", ["-t", "tmpfs", "-o", "size=2m,mode=0700", "numbergarden-test", point]);
        if (code != 0)
        {
            Directory.Delete(point);
            reason = $"mount is not allowed here ({text.Trim()})";
            return null;
        }

        return new SmallDisk(point);
    }

    /// <summary>Writes a filler file until not one more byte fits.</summary>
    public void Fill()
    {
        // Without a buffer each write goes straight to the disk, so a full disk raises the
        // exception inside the loop below and not when the stream closes.
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        var chunk = new byte[64 * 1024];
        // Blocks of 64 KiB fill most of the space quickly; 4096 bytes and then single bytes use up
        // what was too small for the step before.
        foreach (var size in new[] { chunk.Length, 4096, 1 })
        {
            try
            {
                while (true)
                {
                    filler.Write(chunk, 0, size);
                }
            }
            catch (IOException)
            {
                // Full at this size; try a smaller one.
            }
        }
    }

    public void Dispose()
    {
        // A busy disk refuses a plain umount, so -l detaches it anyway. The delete below is not
        // recursive and needs the bare, empty mount point.
        if (Tool.Run("umount", [Path]).Code != 0)
        {
            Tool.Run("umount", ["-l", Path]);
        }

        Directory.Delete(Path);
    }
}

internal static class Tool
{
    public static (int Code, string Output) Run(string tool, string[] arguments)
    {
        try
        {
            var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // A tool that cannot be started gives -1 instead of an exception, so callers need only
            // compare the code with 0.
            return (-1, e.Message);
        }
    }
}
