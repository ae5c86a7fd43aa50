namespace Engine.Content;

/// <summary>A locator built from a catalog: a fixed table from keys, in catalog order, to their locations.</summary>
public sealed class LocationMap : Locator
{
    private readonly Dictionary<string, IReadOnlyList<Location>> table;
    private readonly IReadOnlyList<object> keys;

    public LocationMap(string id, IEnumerable<KeyValuePair<string, IReadOnlyList<Location>>> entries, IReadOnlyList<string> internalIds) : base(id)
    {
        table = new Dictionary<string, IReadOnlyList<Location>>(StringComparer.Ordinal);
        var order = new List<object>();
        foreach (var (key, locations) in entries)
        {
            if (!table.TryAdd(key, locations)) throw new ArgumentException($"catalog \"{id}\" lists the key \"{key}\" twice", nameof(entries));
            order.Add(key);
        }
        keys = order;
        InternalIds = internalIds;
    }

    public override IReadOnlyList<object> Keys => keys;

    /// <summary>The catalog's internal ids, in catalog order.</summary>
    public IReadOnlyList<string> InternalIds { get; }

    /// <summary>Every distinct location the map reaches, in key order.</summary>
    public IEnumerable<Location> Locations => table.Values.SelectMany(l => l).Distinct();

    public override bool TryLocate(object key, out IReadOnlyList<Location> locations)
    {
        if (key is string text && table.TryGetValue(text, out var found))
        {
            locations = found;
            return true;
        }
        locations = Array.Empty<Location>();
        return false;
    }
}
