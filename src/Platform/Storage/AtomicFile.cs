namespace Platform.Storage;

/// <summary>
/// Whole-file reads and writes. A write goes to a temporary file beside the target, is flushed to
/// disk, and then renamed over it, so the target holds either the old or the new content, never a mix.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        ClearStale(directory, Path.GetFileName(path));
        var temporary = Path.Combine(directory, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    public static void WriteAllText(string path, string content) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(content));

    /// <summary>Writes, and on failure logs and returns false instead of throwing.</summary>
    public static bool TryWriteAllBytes(string path, ReadOnlySpan<byte> content, Log log)
    {
        try
        {
            WriteAllBytes(path, content);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot write {Path.GetFileName(path)}: {e.Message}");
            return false;
        }
    }

    public static bool TryWriteAllText(string path, string content, Log log) =>
        TryWriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(content), log);

    public static byte[]? TryReadAllBytes(string path, Log log)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot read {Path.GetFileName(path)}: {e.Message}");
            return null;
        }
    }

    /// <summary>A process killed mid-write leaves its temporary file behind; the next write of the same file clears it.</summary>
    private static void ClearStale(string directory, string fileName)
    {
        var prefix = $".{fileName}.";
        try
        {
            foreach (var stale in Directory.EnumerateFiles(directory, ".*.tmp"))
            {
                var name = Path.GetFileName(stale);
                var parts = name.Length > prefix.Length + 4 && name.StartsWith(prefix, StringComparison.Ordinal) ? name[prefix.Length..^4].Split('.') : [];
                if (parts.Length == 2 && parts[1].Length == 32 && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var writer)
                    && writer != Environment.ProcessId && !IsRunning(writer))
                {
                    TryDelete(stale);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Cleaning up is a courtesy; the write itself goes ahead.
        }
    }

    private static bool IsRunning(int processId)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the target is untouched.
        }
    }
}
