using System.Runtime.InteropServices;

namespace Platform.Storage;

/// <summary>What a path in the data folder is, once links are followed.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A FIFO, a device or a socket: reading one may block for ever or never end.</summary>
    Special,
}

/// <summary>
/// Reads files of the data folder with care: only regular files (a FIFO would block the start for
/// ever, a link to /dev/zero would never end), and never more than a cap that fits the file.
/// </summary>
public static partial class StoredFile
{
    private const int AtCurrentDirectory = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;
    private const int NoSuchEntry = 2;
    private const int NotADirectory = 20;
    private const int NoSuchCall = 38;

    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && LinuxKindOf(path) is { } kind)
        {
            return kind;
        }

        // Elsewhere the runtime's own view: folders and devices are told apart, FIFOs are a Unix matter.
        var info = new FileInfo(path);
        if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target)
        {
            info = new FileInfo(target.FullName);
        }

        if (Directory.Exists(info.FullName))
        {
            return FileKind.Directory;
        }

        if (!info.Exists)
        {
            return FileKind.Missing;
        }

        return info.Attributes.HasFlag(FileAttributes.Device) ? FileKind.Special : FileKind.Regular;
    }

    private static FileKind? LinuxKindOf(string path)
    {
        Span<byte> status = stackalloc byte[256];
        try
        {
            if (Statx(AtCurrentDirectory, path, 0, StatxType, ref MemoryMarshal.GetReference(status)) != 0)
            {
                return Marshal.GetLastPInvokeError() switch
                {
                    NoSuchEntry or NotADirectory => FileKind.Missing,
                    NoSuchCall => null,
                    _ => FileKind.Special,
                };
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }

        return (BitConverter.ToUInt16(status[ModeOffset..]) & TypeMask) switch
        {
            RegularType => FileKind.Regular,
            DirectoryType => FileKind.Directory,
            _ => FileKind.Special,
        };
    }

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="maxBytes"/>; null when it is missing
    /// (no problem) or refused or unreadable (with <paramref name="problem"/> saying why).
    /// </summary>
    public static byte[]? TryRead(string path, long maxBytes, out string problem)
    {
        problem = string.Empty;
        switch (KindOf(path))
        {
            case FileKind.Missing:
                return null;
            case FileKind.Directory:
                problem = "it is a folder, not a file";
                return null;
            case FileKind.Special:
                problem = "it is not a regular file (a FIFO, a device or a link to one)";
                return null;
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            if (stream.Length > maxBytes)
            {
                problem = $"it is too big ({stream.Length} bytes; at most {maxBytes})";
                return null;
            }

            // The length can change while it is read: read at most one byte past the cap.
            var buffer = new byte[(int)Math.Min(stream.Length, maxBytes) + 1];
            var total = 0;
            int read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += read;
            }

            if (total > maxBytes)
            {
                problem = $"it is too big (over {maxBytes} bytes)";
                return null;
            }

            return buffer.AsSpan(0, total).ToArray();
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e is UnauthorizedAccessException ? "access is denied" : e.Message;
            return null;
        }
    }

    /// <summary>Reads, and logs one line naming the file when it is refused or cannot be read.</summary>
    public static byte[]? TryRead(string path, long maxBytes, Log log, string whatFollows)
    {
        var bytes = TryRead(path, maxBytes, out var problem);
        if (problem.Length > 0)
        {
            log.Warning($"Cannot read {Path.GetFileName(path)}: {problem}; {whatFollows}.");
        }

        return bytes;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int directory, string path, int flags, uint mask, ref byte status);
}
