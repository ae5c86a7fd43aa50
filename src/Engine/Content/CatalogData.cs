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
        if (Format != CurrentFormat) Fail(source, $"has format {Format}, expected {CurrentFormat}");
        if (string.IsNullOrEmpty(LocatorId)) Fail(source, "has no locatorId");
        if (Sequence < 0) Fail(source, $"has the sequence {Sequence}, expected 0 or more");
        // the reader lets null through inside lists
        int nullId = InternalIds.IndexOf(null!);
        if (nullId >= 0) Fail(source, $"has internal id {nullId} as null");
        int nullLocation = Locations.IndexOf(null!);
        if (nullLocation >= 0) Fail(source, $"has location {nullLocation} as null");
        int nullKey = Keys.IndexOf(null!);
        if (nullKey >= 0) Fail(source, $"has key {nullKey} as null");
        for (int i = 0; i < Locations.Count; i++)
        {
            var l = Locations[i];
            string where = $"location {i} (\"{l.PrimaryKey}\")";
            if (l.Id < 0 || l.Id >= InternalIds.Count) Fail(source, $"{where} names internal id {l.Id}, but there are {InternalIds.Count}");
            if (string.IsNullOrEmpty(l.PrimaryKey)) Fail(source, $"location {i} has no primaryKey");
            if (l.Provider == Location.BundleProvider)
            {
                var b = l.Bundle;
                if (b == null) Fail(source, $"{where} is a bundle without bundle options");
                else
                {
                    if (!ContentNames.IsPlainFileName(b.FileName)) Fail(source, $"{where} has the bundle file name \"{b.FileName}\", expected a plain file name");
                    if (!ContentNames.IsHash(b.Hash)) Fail(source, $"{where} has the hash \"{b.Hash}\", expected 64 lower-case hex digits");
                    if (b.Size < 0 || b.ExpandedSize < 0) Fail(source, $"{where} has a negative size");
                }
                if (l.Dependencies.Count > 0) Fail(source, $"{where} is a bundle with dependencies; bundles depend on nothing");
            }
            else if (l.Provider == Location.AssetProvider)
            {
                if (!ContentNames.IsSafeEntryPath(InternalIds[l.Id])) Fail(source, $"{where} has the entry path \"{InternalIds[l.Id]}\", which leaves its bundle");
                if (l.Dependencies.Count == 0) Fail(source, $"{where} is an asset in no bundle");
                foreach (int d in l.Dependencies)
                {
                    if (d < 0 || d >= Locations.Count || Locations[d].Provider != Location.BundleProvider)
                        Fail(source, $"{where} depends on location {d}, which is not a bundle of this catalog");
                }
            }
            else
            {
                Fail(source, $"{where} has the provider \"{l.Provider}\", expected \"{Location.BundleProvider}\" or \"{Location.AssetProvider}\"");
            }
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var k in Keys)
        {
            if (string.IsNullOrEmpty(k.Key)) Fail(source, "has an empty key");
            if (!seen.Add(k.Key)) Fail(source, $"lists the key \"{k.Key}\" twice");
            foreach (int i in k.Locations)
            {
                if (i < 0 || i >= Locations.Count) Fail(source, $"key \"{k.Key}\" names location {i}, but there are {Locations.Count}");
            }
        }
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

    private static void Fail(string source, string what) => throw new FormatException($"{source} {what}");
}
