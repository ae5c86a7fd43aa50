using Engine.Content;

/// <summary>
/// Clears the cached bundles that the new main catalog no longer lists, comparing it with the bundle list of the
/// catalog that was loaded before the update. Keeps no state between runs.
/// </summary>
public static class AssetsBundleClear
{
    /// <summary>
    /// Clears the bundles of the earlier local list that the main catalog now in use no longer lists, and logs them.
    /// Run it only once a catalog update succeeded: the catalog in use then holds bytes whose signature and sequence
    /// were checked, so nothing is deleted on the word of a catalog that did not verify. Never stops the update.
    /// </summary>
    public static void ClearAssetsBundle(IReadOnlyList<string> localBundles)
    {
        if (ContentSystem.GetLocatorInfo(ContentSystem.MainCatalogId)?.Locator is not LocationMap verified) return;
        var remote = new HashSet<string>(GetRemoteBundleData(verified.InternalIds), StringComparer.Ordinal);
        var stale = localBundles.Where(name => !remote.Contains(name)).Distinct(StringComparer.Ordinal).ToList();
        // started and not waited for: the update goes on while the files are removed
        if (stale.Count > 0) ContentSystem.ClearCache(stale, releaseWhenDone: true);

        Log.Info("============【AssetsBundle 清理列表】============");
        Log.Info("Count：" + stale.Count);
        foreach (var name in stale) Log.Info(name);
        Log.Info("=================================================");
    }

    /// <summary>The bundle file names among the keys of the first location map that is loaded, in key order; duplicates stay.</summary>
    internal static List<string> GetLocalBundleData()
    {
        var map = ContentSystem.LoadedLocators.OfType<LocationMap>().FirstOrDefault();
        return map == null ? new List<string>() : BundleFileNames(map.Keys.Select(key => key?.ToString() ?? ""));
    }

    // The bundle file names among a catalog's internal ids, in order; duplicates stay.
    private static List<string> GetRemoteBundleData(IReadOnlyList<string> internalIds) => BundleFileNames(internalIds);

    private static List<string> BundleFileNames(IEnumerable<string> ids)
    {
        var names = new List<string>();
        foreach (var id in ids)
        {
            if (id.Contains(".bundle", StringComparison.Ordinal)) names.Add(ContentNames.FileNamePart(id));
        }
        return names;
    }
}
