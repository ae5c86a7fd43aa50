namespace Engine.Content;

/// <summary>What a bundle location asks of its loader: the file name, its size and hash, and how far it may expand.</summary>
public sealed class BundleRequestOptions
{
    public BundleRequestOptions(string fileName, long size, string hash, long expandedSize)
    {
        FileName = fileName;
        Size = size;
        Hash = hash;
        ExpandedSize = expandedSize;
    }

    /// <summary>The bundle's file name, also its name in the cache.</summary>
    public string FileName { get; }

    /// <summary>The archive's size in bytes.</summary>
    public long Size { get; }

    /// <summary>Lower-case hex SHA-256 of the archive.</summary>
    public string Hash { get; }

    /// <summary>The total bytes its entries may expand to.</summary>
    public long ExpandedSize { get; }
}
