namespace Engine.Content;

/// <summary>One location as the catalog file stores it.</summary>
public sealed class CatalogLocationEntry
{
    /// <summary>Index of the location's internal id in the catalog's list of internal ids.</summary>
    public int Id { get; set; }

    public string PrimaryKey { get; set; } = "";

    public string Provider { get; set; } = "";

    public string Type { get; set; } = "";

    /// <summary>Indices of the bundle locations this one needs.</summary>
    public List<int> Dependencies { get; set; } = new();

    /// <summary>Set for bundle locations only.</summary>
    public CatalogBundleEntry? Bundle { get; set; }
}
