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

        using var bytes = CatalogBytes.ReadFile(path, out byte[] digest);

        Assert.True(bytes.GetSpan().SequenceEqual(content));
        Assert.Equal(SHA256.HashData(content), digest);
    }

    [Fact]
    public void A_missing_file_is_an_error_that_names_it()
    {
        using var folder = new TempFolder();
        string path = folder.Combine("gone.json");

        var e = Assert.ThrowsAny<IOException>(() => CatalogBytes.ReadFile(path, out _));
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
    }
}
