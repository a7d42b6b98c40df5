/*
 * Finds symbol values by parsing the ELF file directly. Find checks the file header, loads the
 * section header table, and for each section of the symbol table type loads its entries and the
 * string table it links to. Collect then matches each entry's name against the wanted ones and
 * fills the shared dictionary. Each block comes through Read, which returns null when the
 * requested range does not fit the file or the size cap.
 */
using System.Buffers.Binary;
using Microsoft.Win32.SafeHandles;

namespace Platform.Tests.Support;

/// <summary>
/// Reads the values of named symbols from a 64-bit little-endian ELF file's symbol table (not
/// only its exports). Anything unexpected in the file gives no symbols, never an exception.
/// </summary>
internal static class ElfSymbols
{
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;
    private const uint SymbolTable = 2;

    // The window library's table is well under a megabyte; a larger one is not the file we expect.
    private const long MaxTableBytes = 16L << 20;

    /// <summary>The value (offset from the load base) of each wanted name that is defined in the file.</summary>
    public static Dictionary<string, ulong> Find(string file, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        try
        {
            using var handle = File.OpenHandle(file);
            var header = Read(handle, 0, 64);
            // The checks are the magic number, class 2 (64-bit) and data encoding 1
            // (little-endian); the fixed offsets used below hold only for that layout. A file
            // under 64 bytes gives a null header.
            if (header is null || BinaryPrimitives.ReadUInt32BigEndian(header) != 0x7F454C46 || header[4] != 2 || header[5] != 1)
            {
                return found;
            }

            var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
            var count = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
            if (BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A)) != SectionHeaderSize || count == 0)
            {
                return found;
            }

            // The count is 16 bits wide, so the table is at most 65535 * 64 = 4,194,240 bytes,
            // which fits an int and stays under the cap.
            var sections = Read(handle, sectionsAt, count * SectionHeaderSize);
            if (sections is null)
            {
                return found;
            }

            for (var i = 0; i < count; i++)
            {
                var section = sections.AsSpan(i * SectionHeaderSize, SectionHeaderSize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable)
                {
                    continue;
                }

                // For a symbol table, the link field is the index of the section holding its
                // names.
                var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
                if (link >= count)
                {
                    return found;
                }

                var strings = sections.AsSpan(link * SectionHeaderSize, SectionHeaderSize);
                var symbols = Read(handle, (long)BinaryPrimitives.ReadUInt64LittleEndian(section[24..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(section[32..]));
                var text = Read(handle, (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]));
                if (symbols is not null && text is not null)
                {
                    Collect(symbols, text, names, found);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Drops matches from tables already read, so a failure part way through gives no
            // symbols instead of some.
            found.Clear();
        }

        return found;
    }

    private static void Collect(byte[] symbols, byte[] text, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        var wanted = names.Select(n => (Name: n, Bytes: System.Text.Encoding.ASCII.GetBytes(n))).ToArray();
        // A trailing partial entry is ignored: 50 bytes hold entries at 0 and 24, and the last 2
        // bytes are skipped.
        for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            var symbol = symbols.AsSpan(at, SymbolSize);
            // Clamped so the cast cannot turn negative; an offset that large then fails the length
            // check below.
            var nameAt = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(symbol), int.MaxValue);
            var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            var definedIn = BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]);
            // Section index 0 marks a symbol that is only referenced here and defined elsewhere.
            if (value == 0 || definedIn == 0 || nameAt >= text.Length)
            {
                continue;
            }

            var rest = text.AsSpan(nameAt);
            var end = rest.IndexOf((byte)0);
            var name = end < 0 ? rest : rest[..end];
            foreach (var (wantedName, bytes) in wanted)
            {
                if (name.SequenceEqual(bytes))
                {
                    // When several entries share a name, the last one read wins.
                    found[wantedName] = value;
                }
            }
        }
    }

    private static byte[]? Read(SafeFileHandle handle, long offset, long length)
    {
        // A 64-bit file value above long.MaxValue turns negative when cast by the caller, and is
        // refused here.
        if (offset < 0 || length <= 0 || length > MaxTableBytes || offset + length > RandomAccess.GetLength(handle))
        {
            return null;
        }

        var buffer = new byte[length];
        var done = 0;
        while (done < buffer.Length)
        {
            // One read may return fewer bytes than asked for, so it repeats until the buffer is
            // full; zero means the file ended early.
            var read = RandomAccess.Read(handle, buffer.AsSpan(done), offset + done);
            if (read <= 0)
            {
                return null;
            }

            done += read;
        }

        return buffer;
    }
}
