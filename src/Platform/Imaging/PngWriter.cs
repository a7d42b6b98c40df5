/*
 * Builds a PNG in memory as signature, IHDR, IDAT chunks and IEND. Encode filters each row into
 * one reused buffer and writes it to a zlib stream, whose output DataChunks gathers and passes to
 * WriteChunk in pieces. The order of disposal matters: zlib must finish before DataChunks writes
 * its remainder, and both must be done before IEND.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Platform.Imaging;

/// <summary>
/// Writes RGBA pixels as an 8-bit RGBA PNG, one row at a time through the runtime's zlib, so that
/// encoding costs two rows and the compressed output, never a second copy of the picture.
/// </summary>
internal static class PngWriter
{
    private const int ChunkSize = 64 * 1024;
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Needs at least width * height * 4 bytes in rgba; with fewer, slicing a row throws.
    /// </summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per sample
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR"u8, header);

        var stride = width * 4;
        // One byte more than the row, for the filter number that precedes it.
        var filtered = new byte[stride + 1];
        using (var chunks = new DataChunks(output))
        {
            // Disposing this stream flushes the last compressed bytes into chunks. leaveOpen keeps
            // chunks open, so that the outer using alone closes it.
            using (var deflate = new ZLibStream(chunks, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (var y = 0; y < height; y++)
                {
                    var row = rgba.Slice(y * stride, stride);
                    var up = y > 0 ? rgba.Slice((y - 1) * stride, stride) : default;
                    Filter(row, up, filtered);
                    deflate.Write(filtered);
                }
            }
        }

        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    /// <summary>Sub on the first row, Paeth below it: good for drawn pictures and photographs alike.</summary>
    private static void Filter(ReadOnlySpan<byte> row, ReadOnlySpan<byte> up, Span<byte> filtered)
    {
        if (up.IsEmpty)
        {
            filtered[0] = 1;
            for (var i = 0; i < row.Length; i++)
            {
                // Differences wrap at 256 and the reader's addition wraps back: 10 after 250 is
                // stored as 16, and 250 + 16 gives 10 again.
                filtered[i + 1] = (byte)(row[i] - (i >= 4 ? row[i - 4] : 0));
            }

            return;
        }

        filtered[0] = 4;
        for (var i = 0; i < row.Length; i++)
        {
            int a = i >= 4 ? row[i - 4] : 0, b = up[i], c = i >= 4 ? up[i - 4] : 0;
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            // The tie order must match the one in PngRows.Unfilter, or readers would predict from
            // another neighbour.
            filtered[i + 1] = (byte)(row[i] - (pa <= pb && pa <= pc ? a : pb <= pc ? b : c));
        }
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        output.Write(type);
        output.Write(data);
        // The CRC covers type and data but not the length. It starts with all bits set and is
        // inverted at the end, as PNG requires.
        BinaryPrimitives.WriteUInt32BigEndian(number, ~Crc(Crc(uint.MaxValue, type), data));
        output.Write(number);
    }

    /// <summary>
    /// Takes and returns the raw running value, so calls can be chained over separate spans.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    /// <summary>
    /// Precomputes the effect of eight shifts for each byte value, using the reflected CRC-32
    /// polynomial. For 128, seven plain shifts leave 1 and the eighth yields the polynomial itself.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }

    /// <summary>The compressed stream cut into IDAT chunks as it is written.</summary>
    private sealed class DataChunks(Stream output) : OneWayStream
    {
        private readonly byte[] _buffer = new byte[ChunkSize];
        private int _used;

        public override bool CanWrite => true;

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            while (!buffer.IsEmpty)
            {
                // Fills the buffer only to its end: with 60000 bytes held and 10000 arriving, 5536
                // complete a chunk and 4464 start the next.
                var n = Math.Min(buffer.Length, _buffer.Length - _used);
                buffer[..n].CopyTo(_buffer.AsSpan(_used));
                _used += n;
                buffer = buffer[n..];
                if (_used == _buffer.Length)
                {
                    Emit();
                }
            }
        }

        protected override void Dispose(bool disposing)
        {
            // Writes the last, partly filled chunk. Full ones have already gone out, so no empty
            // chunk is added and a second Dispose writes nothing.
            if (disposing && _used > 0)
            {
                Emit();
            }

            base.Dispose(disposing);
        }

        private void Emit()
        {
            WriteChunk(output, "IDAT"u8, _buffer.AsSpan(0, _used));
            _used = 0;
        }
    }
}
