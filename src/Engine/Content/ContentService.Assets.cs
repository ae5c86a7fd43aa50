using Engine.Logging;

namespace Engine.Content;

public sealed partial class ContentService
{
    /// <summary>
    /// Loads every asset of type T under a key (an address or a label), in catalog order; remote bundles are fetched
    /// first when they are not cached. With releaseDependenciesOnFailure a failure leaves an empty result; without,
    /// the result holds what loaded.
    /// </summary>
    public ContentOperation<IReadOnlyList<T>> LoadAssets<T>(object key, Action<T>? onEachAsset, bool releaseDependenciesOnFailure) where T : class
    {
        var operation = new ContentOperation<IReadOnlyList<T>>($"load the {typeof(T).Name} assets of \"{key}\"", Array.Empty<T>(), releaseWhenDone: false);
        var plan = Plan(() => PlanAssets<T>(key));
        return Track(operation, Array.Empty<T>(), async cancel =>
        {
            var assets = await plan(cancel).ConfigureAwait(false);
            var (loaded, error) = await ReadAssetsAsync(assets, releaseDependenciesOnFailure, cancel).ConfigureAwait(false);
            return () =>
            {
                var made = new List<T>();
                foreach (var (name, bytes) in loaded)
                {
                    // The double cast holds because PlanAssets has already refused each T other
                    // than TextAsset.
                    var asset = (T)(object)new TextAsset(name, bytes);
                    made.Add(asset);
                    onEachAsset?.Invoke(asset);
                }
                // Assets and error travel together, so a failed load can still carry the assets
                // that were read.
                return new Outcome<IReadOnlyList<T>>(made, error);
            };
        });
    }

    private List<AssetPlan> PlanAssets<T>(object key)
    {
        if (typeof(T) != typeof(TextAsset)) throw new ContentException($"assets cannot be loaded as {typeof(T).Name}; the content system loads {nameof(TextAsset)}");
        // An unknown key is an error, but a known key without text assets gives an empty list and
        // the load succeeds.
        var locations = LocateKey(key) ?? throw new ContentException($"no loaded catalog has the key \"{key}\"");
        return locations
            .Where(l => l.Provider == Location.AssetProvider && l.ResourceType == nameof(TextAsset))
            .Select(l => new AssetPlan(l.PrimaryKey, l.InternalId, BundlesOf(l.Dependencies)))
            .ToList();
    }

    /// <summary>
    /// The two dictionaries live for one load, so several assets in one bundle share a single
    /// reader. The finally block disposes the readers on each way out, including cancellation,
    /// which the catch below does not handle.
    /// </summary>
    private async Task<(List<(string Name, byte[] Bytes)> Loaded, Exception? Error)> ReadAssetsAsync(List<AssetPlan> assets, bool stopAtFailure, CancellationToken cancel)
    {
        var loaded = new List<(string, byte[])>();
        var readers = new Dictionary<string, BundleReader>(StringComparer.Ordinal);
        var broken = new Dictionary<string, Exception>(StringComparer.Ordinal);
        Exception? error = null;
        try
        {
            foreach (var asset in assets)
            {
                try
                {
                    loaded.Add((asset.Name, await ReadAssetAsync(asset, readers, broken, cancel).ConfigureAwait(false)));
                }
                catch (Exception e) when (e is ContentException or IOException)
                {
                    // The first error is the one reported. If B of A, B and C fails, the result is
                    // A and C with B's error, or nothing at all with stopAtFailure, in which case
                    // C is not tried.
                    error ??= e;
                    if (stopAtFailure) return (new List<(string, byte[])>(), error);
                }
            }
        }
        finally
        {
            foreach (var reader in readers.Values) reader.Dispose();
        }
        return (loaded, error);
    }

    // A bundle that failed once in a load is not fetched again for its other assets.
    private async Task<byte[]> ReadAssetAsync(AssetPlan asset, Dictionary<string, BundleReader> readers, Dictionary<string, Exception> broken, CancellationToken cancel)
    {
        foreach (var bundle in asset.Bundles)
        {
            // The hash is part of the id, so two bundles with one file name but different contents
            // stay apart.
            string id = bundle.Options.FileName + "/" + bundle.Options.Hash;
            // Rethrows the remembered exception with its first stack trace kept.
            if (broken.TryGetValue(id, out var failure)) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
            if (!readers.TryGetValue(id, out var reader))
            {
                try
                {
                    reader = new BundleReader(await OpenBundleAsync(bundle, cancel).ConfigureAwait(false), bundle.Options.FileName, bundle.Options.ExpandedSize);
                }
                catch (Exception e) when (e is ContentException or IOException)
                {
                    // Covers a failed fetch, check or opening. A failure while reading an entry is
                    // not recorded here, and the reader stays in use for other assets.
                    broken[id] = e;
                    throw;
                }
                readers[id] = reader;
            }
            // Null means the entry is not in this bundle, so the next one is tried. The first
            // bundle that has it wins, and those after it are not opened for this asset.
            var bytes = reader.Read(asset.EntryPath);
            if (bytes != null) return bytes;
        }
        throw new ContentException($"asset \"{asset.Name}\" ({asset.EntryPath}) is in none of its bundles ({string.Join(", ", asset.Bundles.Select(b => b.Options.FileName))})");
    }

    // A cached file that no longer matches its catalog (a damaged disk, a stray write) is removed and fetched again at
    // once, so one bad byte costs one download instead of every later launch.
    private async Task<Stream> FetchAgainAsync(BundleFetch fetch, string what, ContentException damaged)
    {
        host.Log.Write(LogLevel.Warning, $"content: {damaged.Message}; removed it to fetch it again from {fetch.Url}");
        Cache.Record.Drop(fetch.FileName);
        BundleCache.TryDelete(fetch.FinalPath);
        try
        {
            await Transfer(fetch).Task.ConfigureAwait(false);
            return Cache.OpenVerified(fetch.FinalPath, fetch.Hash, fetch.Size, what);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            throw new ContentException($"{what} was damaged in the cache and could not be fetched again from {fetch.Url}: {e.Message}", e);
        }
    }

    // A bundle is hashed at every load through the stream it is then read from, a cached remote one (fetched first
    // when missing) or a packaged one: no memo of an earlier check stands in for the bytes about to be read.
    private async Task<Stream> OpenBundleAsync(BundlePlan bundle, CancellationToken cancel)
    {
        string what = $"bundle {bundle.Options.FileName}";
        if (bundle.Fetch is { } fetch)
        {
            if (!Cache.IsCached(fetch)) await Transfer(fetch).Task.ConfigureAwait(false);
            try
            {
                var verified = Cache.OpenVerified(fetch.FinalPath, fetch.Hash, fetch.Size, what);
                if (!Cache.Record.Holds(fetch.FileName, fetch.Hash, fetch.Size)) Cache.Record.Add(fetch.FileName, fetch.Hash, fetch.Size);
                return verified;
            }
            catch (ContentException damaged)
            {
                return await FetchAgainAsync(fetch, what, damaged).ConfigureAwait(false);
            }
        }
        cancel.ThrowIfCancellationRequested();
        RefuseOutsidePackage(bundle.ResolvedId, streamingAssetsPath);
        var stream = await PackageFiles.OpenReadAsync(bundle.ResolvedId, bundle.Options.Size, Options.StallTimeout, cancel).ConfigureAwait(false);
        return VerifiedStream.Check(stream, bundle.Options.Hash, bundle.Options.Size, $"{what} at {bundle.ResolvedId}");
    }
}
