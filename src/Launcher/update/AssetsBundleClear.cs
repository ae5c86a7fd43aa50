using System.Text;
using Engine;
using Engine.Content;
using Engine.Routines;

/// <summary>
/// Clears the cached bundles that the new main catalog no longer lists, comparing it with the bundle list of the
/// catalog that is loaded. Keeps no state between runs.
/// </summary>
public static class AssetsBundleClear
{
    // names written out on the summary line; the count says how many there are in all
    private const int NamesShown = 10;

    // what a key or an id of a bundle holds
    private const string BundleMarker = ".bundle";

    /// <summary>
    /// Fetches the server's main catalog and clears the bundles of the loaded one that it no longer lists. The catalog
    /// must pass the checks of an update (signature, sequence, platform) first: nothing is deleted on the word of one
    /// that does not. Never stops the update.
    /// </summary>
    public static IEnumerator ClearAssetsBundle()
    {
        if (ContentSystem.GetLocatorInfo(ContentSystem.MainCatalogId) is not { CanUpdate: true }) yield break;
        var fetch = ContentSystem.FetchCatalog(ContentSystem.MainCatalogId, releaseWhenDone: false);
        yield return fetch;
        if (fetch.Status == OperationStatus.Succeeded && fetch.Result is { } remote) yield return ClearDropped(LocalMap(), remote);
        else Log.Error(fetch.Error?.Message ?? "the main catalog could not be fetched");
        fetch.Release();
    }

    /// <summary>
    /// Clears the bundles of an earlier local catalog that a verified catalog no longer lists, and logs them. The lists
    /// are built on a worker, as a real game's catalogs hold too many ids for one frame; a map never changes once
    /// built, so the worker may read both. The removal is started and not waited for; the content system finishes what
    /// a run that ends first leaves.
    /// </summary>
    internal static IEnumerator ClearDropped(LocationMap? local, LocationMap verified)
    {
        var host = EngineHost.RequireCurrent();
        Task<List<string>>? listing = null;
        // counted as work in flight and handed back through the main thread, as the host's own work is
        host.IoStarted();
        var worker = Task.Run(() =>
        {
            // the two lists side by side: each walks a whole catalog
            var remote = Task.Run(() => new HashSet<string>(GetRemoteBundleData(verified.InternalIds), StringComparer.Ordinal));
            var localBundles = GetLocalBundleData(local);
            return StaleBundles(localBundles, remote.GetAwaiter().GetResult());
        });
        worker.ContinueWith(done =>
        {
            host.MainThread.Post(() => listing = done);
            host.IoFinished();
        }, TaskScheduler.Default);
        yield return Wait.Until(() => listing != null);
        var stale = listing!.GetAwaiter().GetResult();
        if (stale.Count > 0) ContentSystem.ClearCache(stale, releaseWhenDone: true);

        Log.Info("============【AssetsBundle 清理列表】============");
        Log.Info("Count：" + stale.Count);
        if (stale.Count > 0) Log.Info(Summary(stale));
        Log.Info("=================================================");
    }

    /// <summary>The first location map that is loaded: the catalog whose bundles a clean-up compares.</summary>
    internal static LocationMap? LocalMap() => ContentSystem.LoadedLocators.OfType<LocationMap>().FirstOrDefault();

    // The local bundles the verified catalog no longer lists, each once, in local order.
    private static List<string> StaleBundles(List<string> localBundles, HashSet<string> remote) =>
        localBundles.Where(name => !remote.Contains(name)).Distinct(StringComparer.Ordinal).ToList();

    /// <summary>The bundle file names among the keys of a location map, in key order; duplicates stay.</summary>
    internal static List<string> GetLocalBundleData(LocationMap? map) =>
        map == null ? new List<string>() : ContentNames.FileNamePartsContaining(map.Keys.Select(key => key?.ToString() ?? ""), BundleMarker);

    // The bundle file names among a catalog's internal ids, in order; duplicates stay. A catalog holds most of its ids as
    // the texts around a key, which are read where they are.
    private static List<string> GetRemoteBundleData(IReadOnlyList<string> internalIds) => ContentNames.FileNamePartsContaining(internalIds, BundleMarker);

    // One line however many there are: the first names, then how many more.
    private static string Summary(List<string> stale)
    {
        var line = new StringBuilder();
        line.AppendJoin(", ", stale.Take(NamesShown));
        if (stale.Count > NamesShown) line.Append(" … (+").Append(stale.Count - NamesShown).Append(')');
        return line.ToString();
    }
}
