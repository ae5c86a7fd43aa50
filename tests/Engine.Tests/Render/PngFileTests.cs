/*
 * Checks that PixelImage.SavePng writes a complete, valid PNG or nothing. The first test saves a
 * varied image, decodes it with a separate library, and walks the raw chunks to verify their
 * checksums, which a lenient decoder might pass over. The second makes the write fail and checks
 * that the folder is left as it was.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using Engine.Render;
using StbImageSharp;

namespace Engine.Tests.Render;

public sealed class PngFileTests : IDisposable
{
    private readonly TempFolder folder = new("png-file-");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_saved_image_reads_back_pixel_for_pixel_with_every_chunk_checked()
    {
        // an odd width and every channel varied, alpha included, so no row or channel can be lost unseen
        const int Width = 7, Height = 5;
        var rgba = new byte[Width * Height * 4];
        // The cast wraps at 256, and i / 4 adds the pixel's index: pixel 0 is 0, 37, 74, 111 and
        // pixel 1 starts at 149.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37 + i / 4);
        string file = folder.Combine("shots", "frame.png");

        new PixelImage(Width, Height, rgba).SavePng(file);

        byte[] bytes = File.ReadAllBytes(file);
        var decoded = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((Width, Height), (decoded.Width, decoded.Height));
        Assert.Equal(rgba, decoded.Data);
        // Distinct allows the image data to span several IDAT chunks and keeps the order of first
        // appearance.
        Assert.Equal(["IHDR", "IDAT", "IEND"], Chunks(bytes).Select(c => c.Type).Distinct());
        Assert.All(Chunks(bytes), c => Assert.True(c.CrcMatches, $"the {c.Type} chunk's CRC"));
        Assert.Empty(Directory.GetFiles(folder.Combine("shots"), "*.partial"));
    }

    [Fact]
    public void A_write_that_fails_leaves_neither_a_half_file_nor_its_temporary()
    {
        string file = folder.Combine("taken");
        // A folder already holds the target's name, so the file cannot be put in place.
        Directory.CreateDirectory(file);

        Assert.ThrowsAny<IOException>(() => new PixelImage(1, 1, [1, 2, 3, 4]).SavePng(file));

        Assert.Equal([file], Directory.GetFileSystemEntries(folder.Path));
        Assert.Empty(Directory.GetFileSystemEntries(file));
    }

    // the chunks after the 8-byte signature: length, type, data, CRC-32 of type and data
    private static List<(string Type, bool CrcMatches)> Chunks(byte[] png)
    {
        var chunks = new List<(string, bool)>();
        for (int at = 8; at < png.Length;)
        {
            // The length counts the data alone. Length, type and CRC add 4 bytes each, so the next
            // chunk starts 12 + length further on: an IHDR of 13 data bytes at 8 puts the next one
            // at 33.
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            chunks.Add((System.Text.Encoding.ASCII.GetString(typeAndData[..4]), Crc32.HashToUInt32(typeAndData) == crc));
            at += 12 + length;
        }
        return chunks;
    }
}
