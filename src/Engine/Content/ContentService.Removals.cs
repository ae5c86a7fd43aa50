using Engine.Logging;

namespace Engine.Content;

public sealed partial class ContentService
{
    private BundleRemovals? bundleRemovals;

    private BundleRemovals Removals => bundleRemovals ?? throw new ContentException("the content system is not initialised");

    // What an earlier run left of its removals goes now, in the background; a bundle a catalog in use lists again stays.
    private void ResumeRemovals(BundleRemovals removals, IReadOnlyList<LocationMap> inUse)
    {
        var pending = removals.Pending();
        if (pending.Count == 0) return;
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var map in inUse) listed.UnionWith(map.BundleFileNames());
        removals.Done(pending.Where(listed.Contains));
        var names = pending.Where(n => !listed.Contains(n)).ToList();
        if (names.Count == 0) return;
        host.Log.Write(LogLevel.Info, $"content: removing {names.Count} dropped bundles an earlier run left in the cache");
        var operation = new ContentOperation<int>($"remove {names.Count} dropped bundles", 0, releaseWhenDone: true);
        Track(operation, 0, cancel =>
        {
            int removed = RemoveBundles(names, cancel);
            return Task.FromResult<Func<Outcome<int>>>(() => Outcome<int>.Ok(removed));
        });
    }

    // Removes the bundles' cache folders and logs one line for all; one that is downloading is kept. The record of
    // verified bundles forgets them all in one write before the first folder goes.
    private int RemoveBundles(IReadOnlyList<string> names, CancellationToken cancel)
    {
        var removed = new List<string>();
        var kept = new List<string>();
        var done = new List<string>();
        var dropped = new List<string>();
        try
        {
            foreach (var name in names)
            {
                // a download under way means a catalog in use lists it again
                if (IsDownloading(name)) kept.Add(name);
                else dropped.Add(name);
            }
            done.AddRange(kept);
            Cache.Record.Drop(dropped);
            foreach (var name in dropped)
            {
                cancel.ThrowIfCancellationRequested();
                if (IsDownloading(name)) kept.Add(name);
                else if (Cache.RemoveFolder(name)) removed.Add(name);
                done.Add(name);
            }
        }
        finally
        {
            Removals.Done(done);
            if (kept.Count > 0) host.Log.Write(LogLevel.Warning, $"content: {Count(kept.Count)} downloading; kept in the cache: {Describe(kept)}");
            if (removed.Count > 0) host.Log.Write(LogLevel.Info, $"content: cleared {Count(removed.Count)} from the cache: {Describe(removed)}");
        }
        return removed.Count;
    }

    private static string Count(int bundles) => bundles == 1 ? "1 bundle" : $"{bundles} bundles";
}
