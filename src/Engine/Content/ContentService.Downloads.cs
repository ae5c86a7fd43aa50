using Engine.Logging;

namespace Engine.Content;

public sealed partial class ContentService
{
    /// <summary>The bytes of the keys' remote bundles that are not yet in the cache.</summary>
    public ContentOperation<long> MeasureDownload(IEnumerable<object> keys, bool releaseWhenDone)
    {
        var keyList = keys.ToList();
        var operation = new ContentOperation<long>($"measure the download of {keyList.Count} keys", 0, releaseWhenDone);
        var plan = Plan(() => BundlesOf(Locate(keyList, MergeMode.Union)));
        return Track(operation, 0L, async cancel =>
        {
            var bundles = await plan(cancel).ConfigureAwait(false);
            long size = bundles.Where(b => b.Fetch != null && !Cache.IsCached(b.Fetch)).Sum(b => b.Fetch!.Size);
            return () => Outcome<long>.Ok(size);
        });
    }

    /// <summary>Brings every remote bundle the keys need (merged by the mode) into the cache; the result is the bytes fetched.</summary>
    public ContentOperation<long> Download(IEnumerable<object> keys, MergeMode mode, bool releaseWhenDone)
    {
        var keyList = keys.ToList();
        var operation = new ContentOperation<long>($"download the dependencies of {keyList.Count} keys", 0, releaseWhenDone);
        var progress = new DownloadProgress();
        operation.TrackDownload(progress.Snapshot);
        var plan = Plan(() => BundlesOf(Locate(keyList, mode)));
        return Track(operation, 0L, async cancel =>
        {
            var bundles = await plan(cancel).ConfigureAwait(false);
            var needed = bundles.Where(b => b.Fetch != null && !Cache.IsCached(b.Fetch)).Select(b => b.Fetch!).ToList();
            var transfers = needed.Select(Transfer).ToList();
            progress.Start(transfers);
            long bytes = needed.Sum(f => f.Size);
            if (transfers.Count > 0) host.Log.Write(LogLevel.Info, $"content: downloading {transfers.Count} bundles, {bytes} bytes");
            try
            {
                await AwaitAll(transfers).ConfigureAwait(false);
            }
            finally
            {
                progress.Finish();
            }
            return () => Outcome<long>.Ok(bytes);
        });
    }

    /// <summary>Removes the cached files of the keys' bundles (a key may also be a bundle file name); the result is how many were removed.</summary>
    public ContentOperation<int> ClearCache(IEnumerable<object> keys, bool releaseWhenDone)
    {
        var keyList = keys.ToList();
        var operation = new ContentOperation<int>($"clear the cache of {keyList.Count} keys", 0, releaseWhenDone);
        var plan = Plan(() =>
        {
            var names = new List<string>();
            foreach (var key in keyList)
            {
                var found = key == null ? null : LocateKey(key);
                if (found != null) names.AddRange(BundleNamesOf(found));
                else if (key is string name && ContentNames.IsPlainFileName(name)) names.Add(name);
                else host.Log.Write(LogLevel.Warning, $"content: \"{key}\" is neither a known key nor a bundle file name; nothing to clear for it");
            }
            return names.Distinct(StringComparer.Ordinal).ToList();
        });
        return Track(operation, 0, async cancel =>
        {
            var names = await plan(cancel).ConfigureAwait(false);
            int removed = RemoveBundles(names, cancel);
            return () => Outcome<int>.Ok(removed);
        });
    }

    private static IEnumerable<string> BundleNamesOf(IEnumerable<Location> locations)
    {
        foreach (var l in locations)
        {
            if (l.RequestOptions is BundleRequestOptions own) yield return own.FileName;
            foreach (var d in l.Dependencies)
                if (d.RequestOptions is BundleRequestOptions dependency) yield return dependency.FileName;
        }
    }

    // One transfer per cache file, shared by every operation that needs it.
    private FileTransfer Transfer(BundleFetch fetch)
    {
        lock (inflight)
        {
            if (inflight.TryGetValue(fetch.FinalPath, out var running)) return running;
            var transfer = new FileTransfer(fetch);
            inflight[fetch.FinalPath] = transfer;
            transfer.Task = RunTransferAsync(transfer);
            return transfer;
        }
    }

    private async Task RunTransferAsync(FileTransfer transfer)
    {
        await Task.Yield();
        var lanes = downloadLanes!;
        try
        {
            if (Cache.IsCached(transfer.Fetch)) transfer.Verified = true;
            else await Http.DownloadAsync(transfer, lanes, lifetime.Token).ConfigureAwait(false);
        }
        finally
        {
            lock (inflight) inflight.Remove(transfer.Fetch.FinalPath);
        }
    }

    private bool IsDownloading(string fileName)
    {
        lock (inflight) return inflight.Values.Any(t => t.Fetch.FileName == fileName);
    }

    // Waits for every transfer; one failure is reported as itself, several by count with the first.
    private static async Task AwaitAll(IReadOnlyList<FileTransfer> transfers)
    {
        try
        {
            await Task.WhenAll(transfers.Select(t => t.Task)).ConfigureAwait(false);
        }
        catch
        {
            var failures = transfers.Where(t => t.Task.IsFaulted).Select(t => t.Task.Exception!.InnerException!).ToList();
            if (failures.Count == 0) throw;
            if (failures.Count == 1) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failures[0]);
            throw new ContentException($"{failures.Count} of {transfers.Count} bundles failed to download; the first: {failures[0].Message}", failures[0]);
        }
    }
}
