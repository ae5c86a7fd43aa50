namespace Engine.Content;

/// <summary>What a bundle location asks of its loader: the file name, its size and hash, and how far it may expand.</summary>
public sealed class BundleRequestOptions
{
    // a hash's text is held as its bytes, a quarter of its size: a catalog holds one for each of its bundles
    private readonly Sha256Digest digest;
    private readonly bool wellFormed;
    private readonly string? hashText;

    public BundleRequestOptions(string fileName, long size, string hash, long expandedSize)
    {
        FileName = fileName;
        Size = size;
        wellFormed = hash != null && Sha256Digest.TryParse(hash, out digest);
        if (!wellFormed) hashText = hash;
        ExpandedSize = expandedSize;
    }

    // a catalog reader's own, for a hash it read straight into its bytes
    internal BundleRequestOptions(string fileName, long size, Sha256Digest digest, long expandedSize)
    {
        FileName = fileName;
        Size = size;
        this.digest = digest;
        wellFormed = true;
        ExpandedSize = expandedSize;
    }

    /// <summary>The bundle's file name, also its name in the cache.</summary>
    public string FileName { get; }

    /// <summary>The archive's size in bytes.</summary>
    public long Size { get; }

    /// <summary>Lower-case hex SHA-256 of the archive.</summary>
    public string Hash => wellFormed ? digest.ToString() : hashText!;

    /// <summary>The total bytes its entries may expand to.</summary>
    public long ExpandedSize { get; }

    /// <summary>True when <see cref="Hash"/> is 64 lower-case hex digits, as <see cref="ContentNames.IsHash"/> asks.</summary>
    internal bool HasWellFormedHash => wellFormed;

    /// <summary>The hash's bytes; only for a well-formed hash.</summary>
    internal Sha256Digest Digest => digest;

    /// <summary>The hash as a key to compare versions by, without making its text.</summary>
    internal (Sha256Digest Digest, string? Text) HashKey => (digest, wellFormed ? null : hashText ?? "");
}
