namespace Engine.Content;

/// <summary>One key of a catalog and the indices of its locations.</summary>
public sealed class CatalogKeyEntry
{
    public string Key { get; set; } = "";

    public List<int> Locations { get; set; } = new();
}
