using System.Security.Cryptography;

namespace Engine.Tests.Content;

/// <summary>A catalog file read with its hash: the bytes held and the hash of exactly those, whatever its size.</summary>
public sealed class CatalogBytesTests
{
    // empty, small (hashed at the end), and large ones hashed a chunk behind the read, ending on and off a chunk
    public static TheoryData<int> Sizes => new() { 0, 1, 2 * ChunkHash.Chunk - 1, 2 * ChunkHash.Chunk, 5 * ChunkHash.Chunk + 123 };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_file_is_read_whole_with_the_hash_of_its_bytes(int size)
    {
        using var folder = new TempFolder();
        var content = new byte[size];
        new Random(size).NextBytes(content);
        string path = folder.Combine("catalog.json");
        File.WriteAllBytes(path, content);

        using var bytes = CatalogBytes.ReadFile(path);

        Assert.True(bytes.GetSpan().SequenceEqual(content));
        Assert.Equal(SHA256.HashData(content), bytes.Sha256());
    }

    // as a body arrives: in pieces of any size, the last one short
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Bytes_filled_in_pieces_have_the_hash_of_all_of_them(int size)
    {
        var content = new byte[size];
        new Random(size).NextBytes(content);
        using var bytes = CatalogBytes.AllocateHashed(size);

        for (int filled = 0; filled < size;)
        {
            int piece = Math.Min(size - filled, 1 + (filled % 300_000) * 3);
            content.AsSpan(filled, piece).CopyTo(bytes.GetSpan()[filled..]);
            filled += piece;
            bytes.Filled(filled);
        }

        Assert.Equal(SHA256.HashData(content), bytes.Sha256());
    }

    // a body that fails part way: the hashing thread stops before the bytes go
    [Fact]
    public void Bytes_given_back_before_they_are_filled_stop_their_hash()
    {
        var bytes = CatalogBytes.AllocateHashed(5 * ChunkHash.Chunk);
        bytes.Filled(ChunkHash.Chunk + 7);

        bytes.Dispose();

        Assert.Throws<ObjectDisposedException>(() => bytes.GetSpan());
    }

    [Fact]
    public void A_missing_file_is_an_error_that_names_it()
    {
        using var folder = new TempFolder();
        string path = folder.Combine("gone.json");

        var e = Assert.ThrowsAny<IOException>(() => CatalogBytes.ReadFile(path));
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
    }
}
