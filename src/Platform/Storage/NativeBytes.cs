using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Platform.Storage;

/// <summary>
/// Bytes of a file in memory outside the managed heap, for what is read once and let go at once:
/// nothing of it stays behind as garbage until a collection that may not come for a long while.
/// </summary>
internal sealed unsafe class NativeBytes : IDisposable
{
    /// <summary>Room for this many bytes, not cleared.</summary>
    public NativeBytes(int length)
    {
        Length = length;
        Pointer = (byte*)NativeMemory.Alloc((nuint)Math.Max(length, 1));
    }

    public byte* Pointer { get; private set; }

    public int Length { get; }

    public Span<byte> Span => new(Pointer, Length);

    /// <summary>The whole file, or null when it is larger than <paramref name="maxBytes"/> or shrank while read.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static NativeBytes? ReadFile(string path, long maxBytes)
    {
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var length = RandomAccess.GetLength(handle);
        if (length > maxBytes || length > Array.MaxLength)
        {
            return null;
        }

        var bytes = new NativeBytes((int)length);
        if (!ReadAt(handle, bytes.Span, 0))
        {
            bytes.Dispose();
            return null;
        }

        return bytes;
    }

    /// <summary>Fills <paramref name="into"/> from the file at <paramref name="offset"/>; false when the file ends first.</summary>
    public static bool ReadAt(SafeFileHandle handle, Span<byte> into, long offset)
    {
        while (!into.IsEmpty)
        {
            var read = RandomAccess.Read(handle, into, offset);
            if (read <= 0)
            {
                return false;
            }

            into = into[read..];
            offset += read;
        }

        return true;
    }

    public void Dispose()
    {
        NativeMemory.Free(Pointer);
        Pointer = null;
    }
}
