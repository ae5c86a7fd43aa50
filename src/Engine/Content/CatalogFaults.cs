using System.Diagnostics.CodeAnalysis;

namespace Engine.Content;

/// <summary>
/// The checks of a catalog, one place for both readers (the catalog data the content tool writes and the streaming
/// reader the client loads with): each throws a format error naming the source and the first fault.
/// </summary>
internal static class CatalogFaults
{
    public static void Header(string source, int format, string locatorId, long sequence)
    {
        if (format != CatalogData.CurrentFormat) Fail(source, $"has format {format}, expected {CatalogData.CurrentFormat}");
        if (string.IsNullOrEmpty(locatorId)) Fail(source, "has no locatorId");
        if (sequence < 0) Fail(source, $"has the sequence {sequence}, expected 0 or more");
    }

    /// <summary>The first null inside the lists of internal ids, locations and keys, each index -1 when there is none.</summary>
    public static void Nulls(string source, int internalId, int location, int key)
    {
        if (internalId >= 0) Fail(source, $"has internal id {internalId} as null");
        if (location >= 0) Fail(source, $"has location {location} as null");
        if (key >= 0) Fail(source, $"has key {key} as null");
    }

    /// <summary>
    /// One location: its internal id in range, a primary key, a bundle with safe options and no dependencies, or an
    /// asset with a safe entry path in bundles of the catalog. <paramref name="isBundle"/> tells whether a location is a bundle;
    /// <paramref name="safeEntryPath"/>, when given, whether the asset's id is a safe entry path (its text is then read only to name it).
    /// </summary>
    public static void Location(
        string source, int index, int id, string primaryKey, string provider, BundleRequestOptions? bundle, ReadOnlySpan<int> dependencies,
        IReadOnlyList<string> internalIds, int locationCount, Func<int, bool> isBundle, bool? safeEntryPath = null)
    {
        // named only when it fails: a large catalog has hundreds of thousands of locations
        string Where() => $"location {index} (\"{primaryKey}\")";
        if (id < 0 || id >= internalIds.Count) Fail(source, $"{Where()} names internal id {id}, but there are {internalIds.Count}");
        if (string.IsNullOrEmpty(primaryKey)) Fail(source, $"location {index} has no primaryKey");
        if (provider == Content.Location.BundleProvider)
        {
            if (bundle is not { } b) Fail(source, $"{Where()} is a bundle without bundle options");
            else
            {
                if (!ContentNames.IsPlainFileName(b.FileName)) Fail(source, $"{Where()} has the bundle file name \"{b.FileName}\", expected a plain file name");
                if (!b.HasWellFormedHash) Fail(source, $"{Where()} has the hash \"{b.Hash}\", expected 64 lower-case hex digits");
                if (b.Size < 0 || b.ExpandedSize < 0) Fail(source, $"{Where()} has a negative size");
            }
            if (dependencies.Length > 0) Fail(source, $"{Where()} is a bundle with dependencies; bundles depend on nothing");
        }
        else if (provider == Content.Location.AssetProvider)
        {
            if (!(safeEntryPath ?? ContentNames.IsSafeEntryPath(internalIds[id]))) Fail(source, $"{Where()} has the entry path \"{internalIds[id]}\", which leaves its bundle");
            if (dependencies.Length == 0) Fail(source, $"{Where()} is an asset in no bundle");
            foreach (int d in dependencies)
            {
                if (d < 0 || d >= locationCount || !isBundle(d)) Fail(source, $"{Where()} depends on location {d}, which is not a bundle of this catalog");
            }
        }
        else
        {
            Fail(source, $"{Where()} has the provider \"{provider}\", expected \"{Content.Location.BundleProvider}\" or \"{Content.Location.AssetProvider}\"");
        }
    }

    /// <summary>One key: not empty, not listed before (<paramref name="first"/> false when it was), its locations in range.</summary>
    public static void Key(string source, string key, bool first, ReadOnlySpan<int> locations, int locationCount)
    {
        if (string.IsNullOrEmpty(key)) Fail(source, "has an empty key");
        if (!first) Fail(source, $"lists the key \"{key}\" twice");
        foreach (int i in locations)
        {
            if (i < 0 || i >= locationCount) Fail(source, $"key \"{key}\" names location {i}, but there are {locationCount}");
        }
    }

    [DoesNotReturn]
    public static void Fail(string source, string what) => throw new FormatException($"{source} {what}");
}
