namespace Engine.Content;

/// <summary>
/// What many locations of a catalog have alike, held once for all of them: the provider, the resource type and, for
/// an id made of a text, the primary key and another text, those two texts ("remote/" before a bundle's file name,
/// ".bytes" after an asset's name). A catalog has a handful of these and one location for each of its ids.
/// </summary>
internal sealed class LocationShape(string provider, string resourceType, string? idBefore = null, string? idAfter = null)
{
    public string Provider { get; } = provider;

    public string ResourceType { get; } = resourceType;

    /// <summary>The text before the primary key in the id; none when the location holds its whole id.</summary>
    public string? IdBefore { get; } = idBefore;

    public string? IdAfter { get; } = idAfter;

    /// <summary>True when this shape has exactly these texts (compared as objects: a catalog reader shares them).</summary>
    public bool Is(string provider, string resourceType, string? idBefore, string? idAfter) =>
        ReferenceEquals(Provider, provider) && ReferenceEquals(ResourceType, resourceType) && ReferenceEquals(IdBefore, idBefore) && ReferenceEquals(IdAfter, idAfter);
}
