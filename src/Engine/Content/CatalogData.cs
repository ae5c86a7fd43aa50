using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Content;

/// <summary>
/// A catalog file: its locator id, the list of internal ids, its locations (provider, type, dependencies, bundle
/// options) and its keys (addresses, labels, bundle file names) in order. Asset locations depend only on bundle
/// locations; bundle locations depend on nothing.
/// </summary>
public sealed class CatalogData
{
    /// <summary>The only format this build reads and writes.</summary>
    public const int CurrentFormat = 1;

    /// <summary>Stands for the streaming-assets path in internal ids; expanded when a catalog is loaded.</summary>
    public const string StreamingAssetsToken = "{StreamingAssets}";

    public int Format { get; set; } = CurrentFormat;

    public string LocatorId { get; set; } = "";

    public string Platform { get; set; } = "";

    public string Version { get; set; } = "";

    /// <summary>
    /// Raised by the content tool with every build and signed with the rest: a client accepts a remote catalog only
    /// above the highest sequence it accepted, or that same catalog again.
    /// </summary>
    public long Sequence { get; set; }

    public List<string> InternalIds { get; set; } = new();

    public List<CatalogLocationEntry> Locations { get; set; } = new();

    public List<CatalogKeyEntry> Keys { get; set; } = new();

    /// <summary>Reads catalog data from text: none for blank text; a format error naming the fault for anything else that is not a valid catalog.</summary>
    public static CatalogData? FromJson(string text, string source = "catalog")
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        return FromBytes(Encoding.UTF8.GetBytes(text), source);
    }

    /// <summary>Reads and checks catalog data from UTF-8 bytes.</summary>
    public static CatalogData FromBytes(ReadOnlySpan<byte> json, string source)
    {
        var data = ContentJson.Read<CatalogData>(json, source);
        data.Validate(source);
        return data;
    }

    /// <summary>The catalog file's bytes, compact: a catalog of a large game holds hundreds of thousands of entries.</summary>
    public byte[] ToJsonBytes() => ContentJson.WriteCompact(this);

    /// <summary>Throws a format error naming the first fault: a wrong format, an index out of range, an unsafe name.</summary>
    public void Validate(string source)
    {
        CatalogFaults.Header(source, Format, LocatorId, Sequence);
        // the reader lets null through inside lists
        CatalogFaults.Nulls(source, InternalIds.IndexOf(null!), Locations.IndexOf(null!), Keys.IndexOf(null!));
        for (int i = 0; i < Locations.Count; i++)
        {
            var l = Locations[i];
            var bundle = l.Bundle is { } b ? new BundleRequestOptions(b.FileName, b.Size, b.Hash, b.ExpandedSize) : null;
            CatalogFaults.Location(source, i, l.Id, l.PrimaryKey, l.Provider, bundle, CollectionsMarshal.AsSpan(l.Dependencies), InternalIds, Locations.Count,
                d => Locations[d].Provider == Location.BundleProvider);
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var k in Keys) CatalogFaults.Key(source, k.Key, seen.Add(k.Key), CollectionsMarshal.AsSpan(k.Locations), Locations.Count);
    }

    /// <summary>Builds the locator; the streaming-assets token in internal ids becomes the given path.</summary>
    public LocationMap ToLocationMap(string streamingAssetsPath)
    {
        var built = new Location?[Locations.Count];
        Location Build(int index)
        {
            if (built[index] is { } done) return done;
            var e = Locations[index];
            string id = InternalIds[e.Id].Replace(StreamingAssetsToken, streamingAssetsPath, StringComparison.Ordinal);
            object? options = e.Bundle is { } b ? new BundleRequestOptions(b.FileName, b.Size, b.Hash, b.ExpandedSize) : null;
            var deps = e.Dependencies.Select(Build).ToArray();
            return built[index] = new Location(id, e.PrimaryKey, e.Provider, e.Type, deps, options);
        }
        var entries = Keys.Select(k => new KeyValuePair<string, IReadOnlyList<Location>>(k.Key, k.Locations.Select(Build).ToArray()));
        return new LocationMap(LocatorId, entries.ToList(), InternalIds.ToArray());
    }

}
