namespace Engine.Content;

/// <summary>Where one piece of content lives and how it is loaded: a bundle, an asset inside bundles, or a catalog file.</summary>
public sealed class Location
{
    /// <summary>The provider of bundle archives.</summary>
    public const string BundleProvider = "bundle";

    /// <summary>The provider of assets read from bundles.</summary>
    public const string AssetProvider = "asset";

    /// <summary>The provider of catalog files: catalog data, hash and signature.</summary>
    public const string CatalogProvider = "catalog";

    public Location(string internalId, string primaryKey, string provider, string resourceType, IReadOnlyList<Location>? dependencies = null, object? requestOptions = null)
    {
        InternalId = internalId;
        PrimaryKey = primaryKey;
        Provider = provider;
        ResourceType = resourceType;
        Dependencies = dependencies ?? Array.Empty<Location>();
        RequestOptions = requestOptions;
    }

    /// <summary>The id the loader resolves (through the location transform): a path, a URL or a symbolic id.</summary>
    public string InternalId { get; }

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

    public override string ToString() => $"{PrimaryKey} ({InternalId})";
}
