using System.Collections;
using Engine.Content;
using Engine.Logging;
using Engine.Net;

/// <summary>
/// Clears the cached bundles that the new remote main catalog no longer lists, comparing it with the catalog still
/// loaded. Keeps no state between runs.
/// </summary>
public static class AssetsBundleClear
{
    /// <summary>Fetches the new main catalog (one wait), clears the bundles it dropped and logs them; never stops the update.</summary>
    public static IEnumerator ClearAssetsBundle()
    {
        var info = ContentSystem.GetLocatorInfo(ContentSystem.MainCatalogId);
        if (info == null) yield break;
        if (info.HashLocation == null)
        {
            Log.Warning($"the main catalog \"{ContentSystem.MainCatalogId}\" has no remote hash file, so there is no new catalog to compare with; no bundles are cleared");
            yield break;
        }
        string hashId = info.HashLocation.InternalId;
        string? fileName = AssetsUpdate.SecondSegment(hashId.Replace(".hash", ".json", StringComparison.Ordinal));
        if (fileName == null)
        {
            Log.Error($"the main catalog's hash id \"{hashId}\" has no file name after its first \"/\", so the new catalog cannot be found; no bundles are cleared");
            yield break;
        }
        string url = AssetsUpdate.ContentServerFolder() + "/" + fileName;
        var request = WebRequest.Get(url);
        try
        {
            yield return request.Send();
            if (request.Result is WebRequestResult.ProtocolError or WebRequestResult.ConnectionError) Log.Error(request.Error);
            else if (request.IsDone) ClearDropped(request.Text, url);
        }
        finally
        {
            request.Dispose();
        }
    }

    private static void ClearDropped(string catalogText, string url)
    {
        CatalogData? catalog;
        try
        {
            catalog = CatalogData.FromJson(catalogText, "the new main catalog " + url);
        }
        catch (FormatException e)
        {
            Log.Error(e.Message + "; no bundles are cleared");
            return;
        }
        if (catalog == null) return;

        var remote = new HashSet<string>(GetRemoteBundleData(catalog.InternalIds), StringComparer.Ordinal);
        var stale = GetLocalBundleData().Where(name => !remote.Contains(name)).Distinct(StringComparer.Ordinal).ToList();
        // started and not waited for: the update goes on while the files are removed
        if (stale.Count > 0) ContentSystem.ClearCache(stale, releaseWhenDone: true);

        Log.Info("============【AssetsBundle 清理列表】============");
        Log.Info("Count：" + stale.Count);
        foreach (var name in stale) Log.Info(name);
        Log.Info("=================================================");
    }

    // The bundle file names among the keys of the first location map that is loaded, in key order; duplicates stay.
    private static List<string> GetLocalBundleData()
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
