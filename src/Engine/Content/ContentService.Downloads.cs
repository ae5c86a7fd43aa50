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
            long bytes = progress.Start(needed);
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

    /// <summary>
    /// Looks one level deep: a location's own bundle and its direct dependencies. Names can repeat;
    /// the caller removes duplicates.
    /// </summary>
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
            start = new Task<Task>(() => RunTransfer(transfer));
            transfer.Task = start.Unwrap();
        }
        if (host.MainThread.IsMainThread) start.Start(TaskScheduler.Default);
        else start.RunSynchronously(TaskScheduler.Default);
        return transfer;
    }

    // The transfer leaves the in-flight set before its task completes, however it ends, so whoever sees it ended and
    // asks again gets a new one.
    private Task RunTransfer(FileTransfer transfer)
    {
        Task run;
        try
        {
            // the file itself, not the record: a transfer is made for a file found missing or damaged
            if (Cache.IsOnDisk(transfer.Fetch))
            {
                transfer.Verified = true;
                run = Task.CompletedTask;
            }
            else run = Http.DownloadAsync(transfer, downloadLanes!, lifetime.Token);
        }
        catch (Exception e)
        {
            run = Task.FromException(e);
        }
        return run.ContinueWith(ended =>
        {
            lock (inflight) inflight.Remove(transfer.Fetch.FinalPath);
            ended.GetAwaiter().GetResult();
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private bool IsDownloading(string fileName)
    {
        lock (inflight) return inflight.Values.Any(t => t.Fetch.FileName == fileName);
    }

    // Each transfer is made when a lane can take it, so however many bundles wait, only as many transfers as there are
    // lanes exist at once. Every bundle is tried; one failure is reported as itself, several by count with the first,
    // by the last pump to end, when every outcome is known.
    private Task FetchAllAsync(IReadOnlyList<BundleFetch> needed, DownloadProgress progress)
    {
        int next = -1;
        int pumps = Math.Min(needed.Count, downloadLanes!.Count);
        int running = pumps;
        // each slot is written by the one pump that took its bundle
        var failures = new Exception?[needed.Count];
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
                    failures[i] = e;
                }
            }
            if (Interlocked.Decrement(ref running) == 0) ThrowFailures(failures);
        }
        var all = new Task[pumps];
        for (int p = 0; p < pumps; p++) all[p] = Pump();
        return Task.WhenAll(all);
    }

    private static void ThrowFailures(Exception?[] failures)
    {
        Exception? first = null, firstReal = null;
        int real = 0;
        foreach (var e in failures)
        {
            if (e == null) continue;
            first ??= e;
            if (e is OperationCanceledException) continue;
            firstReal ??= e;
            real++;
        }
        if (first == null) return;
        if (real == 0) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(first);
        if (real == 1) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(firstReal!);
        throw new ContentException($"{real} of {failures.Length} bundles failed to download; the first: {firstReal!.Message}", firstReal);
    }
}
