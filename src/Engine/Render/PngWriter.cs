/*
 * Turns an RGBA byte array into a PNG. Write prepares the folder and a temporary file, Encode
 * emits the signature and then the header, compressed rows and end chunk in the order PNG demands,
 * and WriteChunk frames each chunk with its length and a checksum from a table built once at type
 * initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Render;

/// <summary>Encodes 8-bit RGBA pixels as a PNG file.</summary>
internal static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();
    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    public static void Write(string file, int width, int height, byte[] rgba)
    {
        string full = Path.GetFullPath(file);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Kept in the target's own folder, so the move below is a rename within one folder and an
        // existing file is replaced only after encoding has succeeded.
        string temporary = full + ".partial";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Encode(stream, width, height, rgba);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    public static void Encode(Stream output, int width, int height, byte[] rgba)
    {
        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);
        using var compressed = new MemoryStream();
        // Disposing this stream writes the last deflate data and the zlib checksum, so the block
        // must close before the compressed bytes are read.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = width * 4;
            for (int y = 0; y < height; y++)
            {
                // A row is one filter byte plus its pixels: a width of 2 gives 1 + 8 = 9 bytes.
                zlib.WriteByte(0); // no filter
                zlib.Write(rgba, y * stride, stride);
            }
        }
        WriteChunk(output, "IDAT", compressed.ToArray());
        WriteChunk(output, "IEND", Array.Empty<byte>());
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        output.Write(four);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The length counts the data alone, but the checksum covers type and data; chaining the
        // calls equals one pass over both joined.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        output.Write(four);
    }

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (byte b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Entry 128, for example, shifts down to 1 in seven steps, and the eighth turns it
            // into 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
