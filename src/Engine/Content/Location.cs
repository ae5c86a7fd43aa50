using System.Collections;

namespace Engine.Content;

/// <summary>
/// Where one piece of content lives and how it is loaded: a bundle, an asset inside bundles, or a catalog file. A
/// location is also the list of just itself, so a key or an asset that names one location needs no list of its own:
/// a catalog has one such list for nearly every key and asset. (So a walker that follows lists into their items, a
/// serializer or a deep comparer, must stop at a location: its one item is itself.)
/// </summary>
public sealed class Location : IReadOnlyList<Location>
{
    /// <summary>The provider of bundle archives.</summary>
    public const string BundleProvider = "bundle";

    /// <summary>The provider of assets read from bundles.</summary>
    public const string AssetProvider = "asset";

    /// <summary>The provider of catalog files: catalog data, hash and signature.</summary>
    public const string CatalogProvider = "catalog";

    // an id that is a shared text, the primary key and another shared text is held as those two: a catalog's ids
    // mostly are ("remote/" and a bundle's file name), and it has one for each of its locations
    private readonly string idBefore;
    private readonly string? idAfter;

    public Location(string internalId, string primaryKey, string provider, string resourceType, IReadOnlyList<Location>? dependencies = null, object? requestOptions = null)
        : this(internalId, null, primaryKey, provider, resourceType, dependencies, requestOptions)
    {
    }

    // the id made of the texts before and after the primary key
    private Location(string idBefore, string? idAfter, string primaryKey, string provider, string resourceType, IReadOnlyList<Location>? dependencies, object? requestOptions)
    {
        this.idBefore = idBefore;
        this.idAfter = idAfter;
        PrimaryKey = primaryKey;
        Provider = provider;
        ResourceType = resourceType;
        Dependencies = dependencies ?? Array.Empty<Location>();
        RequestOptions = requestOptions;
    }

    /// <summary>The id the loader resolves (through the location transform): a path, a URL or a symbolic id.</summary>
    public string InternalId => idAfter == null ? idBefore : string.Concat(idBefore, PrimaryKey, idAfter);

    // the id as it is held: the whole text, or the texts before and after the primary key
    internal (string Before, string? After) InternalIdParts => (idBefore, idAfter);

    /// <summary>The location's main key: the bundle file name, the asset name or the catalog file's key.</summary>
    public string PrimaryKey { get; }

    /// <summary>One of <see cref="BundleProvider"/>, <see cref="AssetProvider"/>, <see cref="CatalogProvider"/>.</summary>
    public string Provider { get; }

    /// <summary>The kind of thing loaded: "Bundle", "TextAsset", "Sprite", "Catalog".</summary>
    public string ResourceType { get; }

    /// <summary>The locations that must be loaded first (an asset's bundles).</summary>
    public IReadOnlyList<Location> Dependencies { get; }

    /// <summary>A <see cref="BundleRequestOptions"/>, a <see cref="CatalogRequestOptions"/>, or none.</summary>
    public object? RequestOptions { get; }

    /// <summary>A location whose id is the text before, the primary key, then the text after.</summary>
    internal static Location AroundKey(string before, string after, string primaryKey, string provider, string resourceType, IReadOnlyList<Location>? dependencies, object? requestOptions) =>
        new(before, after, primaryKey, provider, resourceType, dependencies, requestOptions);

    public override string ToString() => $"{PrimaryKey} ({InternalId})";

    int IReadOnlyCollection<Location>.Count => 1;

    Location IReadOnlyList<Location>.this[int index] => index == 0 ? this : throw new ArgumentOutOfRangeException(nameof(index), index, "a location is a list of one");

    IEnumerator<Location> IEnumerable<Location>.GetEnumerator()
    {
        yield return this;
    }

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable<Location>)this).GetEnumerator();
}
