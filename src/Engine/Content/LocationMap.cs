namespace Engine.Content;

/// <summary>A locator built from a catalog: a fixed table from keys, in catalog order, to their locations.</summary>
public sealed class LocationMap : Locator
{
    private readonly KeyTable table;
    private readonly IReadOnlyList<string>? catalogBundleFileNames;

    public LocationMap(string id, IEnumerable<KeyValuePair<string, IReadOnlyList<Location>>> entries, IReadOnlyList<string> internalIds) : base(id)
    {
        var all = entries.ToList();
        table = new KeyTable(all.Count);
        foreach (var (key, locations) in all)
        {
            if (!table.TryAdd(key, locations)) throw new ArgumentException($"catalog \"{id}\" lists the key \"{key}\" twice", nameof(entries));
        }
        InternalIds = internalIds;
    }

    // the catalog reader's own: a table it checked and filled, and the file names of all the catalog's bundle locations
    internal LocationMap(string id, KeyTable table, IReadOnlyList<string> internalIds, IReadOnlyList<string> bundleFileNames) : base(id)
    {
        this.table = table;
        InternalIds = internalIds;
        catalogBundleFileNames = bundleFileNames;
    }

    public override IReadOnlyList<object> Keys => table.Keys;

    /// <summary>The catalog's internal ids, in catalog order.</summary>
    public IReadOnlyList<string> InternalIds { get; }

    /// <summary>The platform the catalog is made for; empty for a map not read from a catalog file.</summary>
    public string Platform { get; init; } = "";

    /// <summary>The catalog's version text.</summary>
    public string Version { get; init; } = "";

    /// <summary>The catalog's signed sequence.</summary>
    public long Sequence { get; init; }

    /// <summary>Every distinct location the map reaches, in key order.</summary>
    public IEnumerable<Location> Locations => table.Located.SelectMany(l => l).Distinct();

    /// <summary>The file names of the catalog's bundle locations, each once: all of the file's when it was read from one, else those the keys reach.</summary>
    internal HashSet<string> BundleFileNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (catalogBundleFileNames != null)
        {
            names.UnionWith(catalogBundleFileNames);
            return names;
        }
        foreach (var list in table.Located)
        {
            foreach (var location in list)
            {
                if (location.RequestOptions is BundleRequestOptions own) names.Add(own.FileName);
                foreach (var dependency in location.Dependencies)
                {
                    if (dependency.RequestOptions is BundleRequestOptions options) names.Add(options.FileName);
                }
            }
        }
        return names;
    }

    /// <summary>
    /// Each key's locations in key order, when the keys are this map's own key objects in its order (an update's
    /// every key): what locating each would give, without a lookup. None for any other keys.
    /// </summary>
    internal IReadOnlyList<IReadOnlyList<Location>>? LocatedInOrder(IReadOnlyList<object> asked)
    {
        var keys = table.Keys;
        if (asked.Count != keys.Count) return null;
        for (int i = 0; i < asked.Count; i++)
        {
            if (!ReferenceEquals(asked[i], keys[i])) return null;
        }
        return table.Located;
    }

    public override bool TryLocate(object key, out IReadOnlyList<Location> locations)
    {
        if (key is string text) return table.TryGet(text, out locations);
        locations = Array.Empty<Location>();
        return false;
    }
}
