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
        var localBundles = AssetsBundleClear.GetLocalBundleData();

        Log.Info("更新catalog");
        var updateHandle = ContentSystem.ApplyCatalogUpdates(downloadContent.catalogs, releaseWhenDone: false);
        yield return updateHandle;
        if (updateHandle.Status == OperationStatus.Succeeded)
        {
            KeysNeedToDownload ??= new List<object>();
            KeysNeedToDownload.Clear();
            foreach (var locator in updateHandle.Result) KeysNeedToDownload.AddRange(locator.Keys);
            if (updateHandle.Result.Any(l => l.Id == ContentSystem.MainCatalogId)) AssetsBundleClear.ClearAssetsBundle(localBundles);
        }
        updateHandle.Release();
        checkUpdateHandle.Release();
    }

    // Overwrites the pending list from the stored key; a stored text that cannot be read is dropped so it cannot block every later launch.
    private static bool ReadStoredCatalogs()
    {
        string stored = Preferences.GetString(DOWNLOAD_CATALOGS_ID);
        string? problem = downloadContent.Overwrite(stored);
        if (problem == null) return true;
        Log.Warning($"the stored preference \"{DOWNLOAD_CATALOGS_ID}\" is not a catalog list ({problem}): deleted it; the unfinished update it named is not resumed");
        Preferences.DeleteKey(DOWNLOAD_CATALOGS_ID);
        Preferences.Save();
        return false;
    }
}
