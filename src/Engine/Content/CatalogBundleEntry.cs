namespace Engine.Content;

/// <summary>A bundle location's request options as the catalog file stores them.</summary>
public sealed class CatalogBundleEntry
{
    public string FileName { get; set; } = "";

    public long Size { get; set; }

    public string Hash { get; set; } = "";

    public long ExpandedSize { get; set; }
}
