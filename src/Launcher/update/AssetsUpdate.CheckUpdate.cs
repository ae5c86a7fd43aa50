using Engine.Content;
using Engine.Prefs;

public static partial class AssetsUpdate
{
    /// <summary>
    /// Checks the remote catalogs; records the changed ones (or resumes a stored list), updates the catalogs, keeping
    /// their keys for <see cref="DownloadAssets"/>, and clears the bundles the verified new main catalog drops.
    /// </summary>
    public static IEnumerator CheckUpdate()
    {
        catalogUpdateFailed = false;
        var checkUpdateHandle = ContentSystem.CheckCatalogUpdates(releaseWhenDone: false);
        yield return checkUpdateHandle;
        Log.Info("CheckUpdate - checkUpdateHandle.Status:" + checkUpdateHandle.Status);
        if (checkUpdateHandle.Status != OperationStatus.Succeeded)
        {
            // a failed check counts as no update: the launch goes on with what is cached
            if (checkUpdateHandle.Status == OperationStatus.Failed) Log.Info("没有更新.");
            checkUpdateHandle.Release();
            yield break;
        }

        downloadContent.catalogs = checkUpdateHandle.Result.ToList();
        if (HasContentToDownload)
        {
            Log.Info("检测到有新资源, 准备更新...");
            // stored before anything changes, so an interrupted update is picked up by the next launch
            Preferences.SetString(DOWNLOAD_CATALOGS_ID, downloadContent.ToJson());
            Preferences.Save();
        }
        else if (Preferences.HasKey(DOWNLOAD_CATALOGS_ID) && ReadStoredCatalogs())
        {
            Log.Info("上次更新资源未完成，继续更新...");
        }
        else
        {
            Log.Info("没有更新.");
        }

        if (!HasContentToDownload)
        {
            checkUpdateHandle.Release();
            yield break;
        }

        // the clean-up compares the bundles of the catalog loaded now with those of the new one, but deletes only
        // once the new one has verified (signature, sequence) and is in use
        var localCatalog = AssetsBundleClear.LocalMap();

        Log.Info("更新catalog");
        var updateHandle = ContentSystem.ApplyCatalogUpdates(downloadContent.catalogs, releaseWhenDone: false);
        yield return updateHandle;
        if (updateHandle.Status == OperationStatus.Succeeded)
        {
            KeysNeedToDownload ??= new List<object>();
            KeysNeedToDownload.Clear();
            foreach (var locator in updateHandle.Result) KeysNeedToDownload.AddRange(locator.Keys);
            if (updateHandle.Result.FirstOrDefault(l => l.Id == ContentSystem.MainCatalogId) is LocationMap verified) yield return AssetsBundleClear.ClearDropped(localCatalog, verified);
        }
        else
        {
            // not a success with nothing to fetch: the download step leaves the stored list for the next launch
            catalogUpdateFailed = true;
            Log.Warning("the catalog update failed (" + (updateHandle.Error?.Message ?? updateHandle.Status.ToString()) + "); the content in use runs, and the next launch tries the update again");
        }
        updateHandle.Release();
        checkUpdateHandle.Release();
    }

    // Overwrites the pending list from the stored key; a stored text that cannot be read is dropped so it cannot block every later launch.
    private static bool ReadStoredCatalogs()
    {
        string stored = Preferences.GetString(DOWNLOAD_CATALOGS_ID);
        string? problem = downloadContent.Overwrite(stored);
        if (problem == null && downloadContent.catalogs is { Count: > 0 } ids)
        {
            // a failed catalog update keeps the list for the next launch, so an id no catalog has would fail every launch
            var unknown = ids.Where(id => ContentSystem.GetLocatorInfo(id) is not { CanUpdate: true }).Distinct().ToList();
            ids.RemoveAll(unknown.Contains);
            if (ids.Count == 0) problem = "it names no catalog that is loaded and updated remotely: " + string.Join(", ", unknown.Select(id => "\"" + id + "\""));
            else if (unknown.Count > 0) Log.Warning($"the stored preference \"{DOWNLOAD_CATALOGS_ID}\" names catalogs that are not loaded or not updated remotely ({string.Join(", ", unknown.Select(id => "\"" + id + "\""))}); they are left out");
        }
        if (problem == null) return true;
        Log.Warning($"the stored preference \"{DOWNLOAD_CATALOGS_ID}\" is not a catalog list ({problem}): deleted it; the unfinished update it named is not resumed");
        Preferences.DeleteKey(DOWNLOAD_CATALOGS_ID);
        Preferences.Save();
        return false;
    }
}
