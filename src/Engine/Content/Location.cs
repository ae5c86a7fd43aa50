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

    private readonly LocationShape shape;
    // the whole id, or none when it is the shape's texts around the primary key
    private readonly string? id;

    public Location(string internalId, string primaryKey, string provider, string resourceType, IReadOnlyList<Location>? dependencies = null, object? requestOptions = null)
        : this(new LocationShape(provider, resourceType), internalId, primaryKey, dependencies, requestOptions)
    {
    }

    // a catalog reader's own: the shape shared with the catalog's other locations
    internal Location(LocationShape shape, string? id, string primaryKey, IReadOnlyList<Location>? dependencies, object? requestOptions)
    {
        this.shape = shape;
        this.id = id;
        PrimaryKey = primaryKey;
        Dependencies = dependencies ?? Array.Empty<Location>();
        RequestOptions = requestOptions;
    }

    /// <summary>The id the loader resolves (through the location transform): a path, a URL or a symbolic id.</summary>
    public string InternalId => id ?? string.Concat(shape.IdBefore, PrimaryKey, shape.IdAfter);

    // the id as it is held: the whole text, or the texts before and after the primary key
    internal (string Before, string? After) InternalIdParts => id != null ? (id, null) : (shape.IdBefore ?? "", shape.IdAfter ?? "");

    /// <summary>The location's main key: the bundle file name, the asset name or the catalog file's key.</summary>
    public string PrimaryKey { get; }

    /// <summary>One of <see cref="BundleProvider"/>, <see cref="AssetProvider"/>, <see cref="CatalogProvider"/>.</summary>
    public string Provider => shape.Provider;

    /// <summary>The kind of thing loaded: "Bundle", "TextAsset", "Sprite", "Catalog".</summary>
    public string ResourceType => shape.ResourceType;

    /// <summary>The locations that must be loaded first (an asset's bundles).</summary>
    public IReadOnlyList<Location> Dependencies { get; }

    /// <summary>A <see cref="BundleRequestOptions"/>, a <see cref="CatalogRequestOptions"/>, or none.</summary>
    public object? RequestOptions { get; }

    public override string ToString() => $"{PrimaryKey} ({InternalId})";

    int IReadOnlyCollection<Location>.Count => 1;

    Location IReadOnlyList<Location>.this[int index] => index == 0 ? this : throw new ArgumentOutOfRangeException(nameof(index), index, "a location is a list of one");

    IEnumerator<Location> IEnumerable<Location>.GetEnumerator()
    {
        yield return this;
    }

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable<Location>)this).GetEnumerator();
}
