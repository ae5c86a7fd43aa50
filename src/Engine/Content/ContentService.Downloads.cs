using Engine.Logging;

namespace Engine.Content;

public sealed partial class ContentService
{
    /// <summary>The bytes of the keys' remote bundles that are not yet in the cache.</summary>
    public ContentOperation<long> MeasureDownload(IEnumerable<object> keys, bool releaseWhenDone)
    {
        var keyList = keys.ToList();
        var operation = new ContentOperation<long>($"measure the download of {keyList.Count} keys", 0, releaseWhenDone);
        var plan = PlanOnWorker(locators => Missing(BundlesNeeded(keyList, MergeMode.Union, locators, keep: true)));
        return Track(operation, 0L, async cancel =>
        {
            long size = (await plan(cancel).ConfigureAwait(false)).Sum(f => f.Size);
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
        var plan = PlanOnWorker(locators => Missing(BundlesNeeded(keyList, mode, locators, keep: false)));
        return Track(operation, 0L, async cancel =>
        {
            var needed = await plan(cancel).ConfigureAwait(false);
            progress.Start(needed);
            long bytes = needed.Sum(f => f.Size);
            if (needed.Count > 0) host.Log.Write(LogLevel.Info, $"content: downloading {needed.Count} bundles, {bytes} bytes");
            try
            {
                await FetchAllAsync(needed, progress).ConfigureAwait(false);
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

    // One transfer per cache file, shared by every operation that needs it. It starts outside the lock: off the main
    // thread it runs on the caller's thread up to its first wait, so the first transfers of a download send their
    // requests one after the other instead of each waiting for a free worker while the others start.
    private FileTransfer Transfer(BundleFetch fetch)
    {
        Task<Task> start;
        FileTransfer transfer;
        lock (inflight)
        {
            if (inflight.TryGetValue(fetch.FinalPath, out var running)) return running;
            transfer = new FileTransfer(fetch);
            inflight[fetch.FinalPath] = transfer;
            start = new Task<Task>(() => RunTransferAsync(transfer));
            transfer.Task = start.Unwrap();
        }
        if (host.MainThread.IsMainThread) start.Start(TaskScheduler.Default);
        else start.RunSynchronously(TaskScheduler.Default);
        return transfer;
    }

    private async Task RunTransferAsync(FileTransfer transfer)
    {
        var lanes = downloadLanes!;
        try
        {
            // the file itself, not the record: a transfer is made for a file found missing or damaged
            if (Cache.IsOnDisk(transfer.Fetch)) transfer.Verified = true;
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

    // Each transfer is made when a lane can take it, so however many bundles wait, only as many transfers as there are
    // lanes exist at once. Every bundle is tried; one failure is reported as itself, several by count with the first.
    private async Task FetchAllAsync(IReadOnlyList<BundleFetch> needed, DownloadProgress progress)
    {
        int next = -1;
        var failures = new List<(int Index, Exception Error)>();
        async Task Pump()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < needed.Count)
            {
                var transfer = Transfer(needed[i]);
                progress.Attach(i, transfer);
                try
                {
                    await transfer.Task.ConfigureAwait(false);
                    progress.Ended(i);
                }
                catch (Exception e)
                {
                    lock (failures) failures.Add((i, e));
                }
            }
        }
        int pumps = Math.Min(needed.Count, downloadLanes!.Count);
        await Task.WhenAll(Enumerable.Range(0, pumps).Select(_ => Pump())).ConfigureAwait(false);
        if (failures.Count == 0) return;
        var ordered = failures.OrderBy(f => f.Index).Select(f => f.Error).ToList();
        var real = ordered.Where(e => e is not OperationCanceledException).ToList();
        if (real.Count == 0) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ordered[0]);
        if (real.Count == 1) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(real[0]);
        throw new ContentException($"{real.Count} of {needed.Count} bundles failed to download; the first: {real[0].Message}", real[0]);
    }
}
