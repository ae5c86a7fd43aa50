using System.Security.Cryptography;
using Engine.Logging;

namespace Engine.Content;

public sealed partial class ContentService
{
    /// <summary>
    /// 65,536 bytes (64 KiB), for hash files, signatures and the settings.
    /// </summary>
    private const long MaxSmallFileBytes = 64L << 10;

    /// <summary>Loads the settings and the newest catalog of each: a verified cached update over the packaged file.</summary>
    public ContentOperation<Locator?> Initialize(bool releaseWhenDone)
    {
        var operation = new ContentOperation<Locator?>("initialise the content system", null, releaseWhenDone);
        var ready = EnsureInitialization();
        return Track(operation, null, async _ =>
        {
            await ready.ConfigureAwait(false);
            // The list keeps the order of the settings, so this is the first catalog listed there,
            // or null when they list none.
            return () => Outcome<Locator?>.Ok(catalogs.Count > 0 ? catalogs[0].Locator : null);
        });
    }

    /// <summary>The ids of the catalogs whose remote hash differs from the hash of the catalog in use.</summary>
    public ContentOperation<IReadOnlyList<string>> CheckCatalogUpdates(bool releaseWhenDone)
    {
        var operation = new ContentOperation<IReadOnlyList<string>>("check for catalog updates", Array.Empty<string>(), releaseWhenDone);
        var plan = Plan(() => catalogs.Where(c => c.RemoteHash != null).Select(c => PlanFetch(c, hashOnly: true)).ToList());
        return TrackCatalog(operation, Array.Empty<string>(), "the catalog check", async deadline =>
        {
            var changed = await ChangedAsync(await plan(deadline).ConfigureAwait(false), deadline).ConfigureAwait(false);
            IReadOnlyList<string> ids = changed.Select(c => c.Id).ToArray();
            return () => Outcome<IReadOnlyList<string>>.Ok(ids);
        });
    }

    /// <summary>
    /// Fetches the named catalogs (all changed ones when none are named), checks each signature, caches each with its
    /// hash and makes it the one in use; the result is the new locators.
    /// </summary>
    public ContentOperation<IReadOnlyList<Locator>> ApplyCatalogUpdates(IEnumerable<string>? catalogIds, bool releaseWhenDone)
    {
        var operation = new ContentOperation<IReadOnlyList<Locator>>("update catalogs", Array.Empty<Locator>(), releaseWhenDone);
        var ids = catalogIds?.ToList();
        var plan = Plan(() => (
            Fetches: (ids == null ? catalogs.Where(c => c.Remote != null) : ids.Select(FindUpdatable)).Select(c => PlanFetch(c, hashOnly: false)).ToList(),
            InUse: catalogs.Select(c => (c.Id, (Locator)c.Locator)).ToArray()));
        return TrackCatalog(operation, Array.Empty<Locator>(), "the catalog update", async deadline =>
        {
            var (fetches, inUse) = await plan(deadline).ConfigureAwait(false);
            if (ids == null) fetches = await ChangedAsync(fetches, deadline).ConfigureAwait(false);
            var fetching = fetches.Select(f => FetchVerifiedAsync(f, toCache: true, deadline)).ToList();
            var built = new List<(string Id, LocationMap Map, string Hash, long Size)>();
            try
            {
                var fetched = await Task.WhenAll(fetching).ConfigureAwait(false);
                var ahead = LocateAhead(inUse, fetched.Select(f => f.Verified).ToList());
                try
                {
                    // nothing is cached before every catalog verified; each one's bytes go as soon as it is cached
                    foreach (var (verified, bytes, write) in fetched)
                    {
                        CacheCatalog(verified, write!);
                        bytes.Dispose();
                        // the locator it replaces is not held past this: only the id goes on
                        built.Add((verified.Fetch.Id, verified.Map, verified.Hash, verified.Size));
                    }
                }
                catch
                {
                    // catalogs never put in use are not held for a measure that cannot ask for them
                    Interlocked.CompareExchange(ref lastBundles, null, ahead);
                    throw;
                }
            }
            finally
            {
                foreach (var task in fetching)
                {
                    if (!task.IsCompletedSuccessfully) continue;
                    task.Result.Write?.Abandon();
                    task.Result.Bytes.Dispose();
                }
            }
            return () =>
            {
                var updated = new List<Locator>();
                foreach (var (id, locator, hash, size) in built)
                {
                    var state = catalogs.First(c => c.Id == id);
                    state.Locator = locator;
                    state.LocalHash = hash;
                    state.Size = size;
                    if (locator.Sequence > state.Accepted.Sequence) state.Accepted = (locator.Sequence, hash);
                    updated.Add(state.Locator);
                    host.Log.Write(LogLevel.Info, $"content: catalog {id} updated to {hash}");
                }
                return Outcome<IReadOnlyList<Locator>>.Ok(updated);
            };
        });
    }

    /// <summary>
    /// Fetches a catalog's remote file and signature and checks them as an update would, without caching the catalog
    /// or putting it in use; the result is its locator, none when it failed.
    /// </summary>
    public ContentOperation<LocationMap?> FetchCatalog(string catalogId, bool releaseWhenDone)
    {
        var operation = new ContentOperation<LocationMap?>($"fetch the catalog {catalogId}", null, releaseWhenDone);
        var plan = Plan(() => PlanFetch(FindUpdatable(catalogId), hashOnly: false));
        return TrackCatalog(operation, null, "the catalog fetch", async deadline =>
        {
            var (verified, bytes, _) = await FetchVerifiedAsync(await plan(deadline).ConfigureAwait(false), toCache: false, deadline).ConfigureAwait(false);
            bytes.Dispose();
            var locator = verified.Map;
            return () => Outcome<LocationMap?>.Ok(locator);
        });
    }

    // A catalog grows with its game: a remote one may have what the package's settings allow, or four times the
    // catalog in use when that is more, and never more than the bound.
    private long CatalogLimit(CatalogState c) =>
        Math.Clamp(Math.Max(settings?.MaxCatalogBytes ?? ContentSettings.DefaultMaxCatalogBytes, 4 * c.Size), ContentSettings.DefaultMaxCatalogBytes, ContentSettings.CatalogBytesBound);

    /// <summary>
    /// Throws rather than skipping, so one unknown id, or one without a remote catalog, fails the
    /// update before anything is fetched.
    /// </summary>
    private CatalogState FindUpdatable(string id)
    {
        var state = catalogs.FirstOrDefault(c => c.Id == id)
            ?? throw new ContentException($"no loaded catalog has the id \"{id}\" (loaded: {string.Join(", ", catalogs.Select(c => c.Id))})");
        if (state.Remote == null) throw new ContentException($"catalog \"{id}\" has no remote files to update from");
        return state;
    }

    // A check resolves only the hash file; an update also the catalog and its signature.
    private CatalogFetch PlanFetch(CatalogState c, bool hashOnly) => new(
        c.Id, c.LocalHash, c.PackagedHash, c.Accepted, c.Platform, c.Locator, CatalogLimit(c),
        Resolve(c.RemoteHash!), hashOnly ? "" : Resolve(c.Remote!), hashOnly ? "" : Resolve(c.RemoteSignature!));

    // Every file and retry of a catalog operation together end by the deadline: a server that trickles without end
    // stays above the minimum rate and under the size limit for hours, but not past this.
    private ContentOperation<T> TrackCatalog<T>(ContentOperation<T> operation, T fallback, string what, Func<CancellationToken, Task<Func<Outcome<T>>>> work) =>
        Track(operation, fallback, cancel => WithinDeadline(what, work, cancel));

    private async Task<R> WithinDeadline<R>(string what, Func<CancellationToken, Task<R>> work, CancellationToken cancel)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        var limit = Options.CatalogDeadline;
        if (limit > TimeSpan.Zero) deadline.CancelAfter(limit);
        try
        {
            return await work(deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (deadline.IsCancellationRequested && !cancel.IsCancellationRequested)
        {
            throw new ContentException($"{what} did not end within {limit.TotalSeconds:0.#} s, the deadline of a catalog check; it is given up", e);
        }
    }

    /// <summary>
    /// Reads the hash files in parallel and keeps the fetches whose remote hash differs from the
    /// one in use. A single unreadable or malformed hash file fails the whole call.
    /// </summary>
    private async Task<List<CatalogFetch>> ChangedAsync(List<CatalogFetch> fetches, CancellationToken cancel)
    {
        // WhenAll returns results in the order of its tasks, which lets the loop pair
        // remoteHashes[i] with fetches[i].
        var remoteHashes = await Task.WhenAll(fetches.Select(f => ReadFileAsync(f.HashUrl, MaxSmallFileBytes, cancel))).ConfigureAwait(false);
        var changed = new List<CatalogFetch>();
        for (int i = 0; i < fetches.Count; i++)
        {
            string remote = System.Text.Encoding.UTF8.GetString(remoteHashes[i]).Trim();
            // Catches an answer that is not a hash, such as an error page served with a success
            // status: its text is too long or has spaces inside. Whitespace around the hash has
            // been trimmed and does no harm.
            if (remote.Length == 0 || remote.Length > 128 || remote.Any(char.IsWhiteSpace))
                throw new ContentException($"the hash file {fetches[i].HashUrl} holds no hash (got \"{Shorten(remote)}\")");
            if (!ContentHash.Same(remote, fetches[i].LocalHash)) changed.Add(fetches[i]);
        }
        return changed;
    }

    // Nothing of a catalog is used before its signature, its id, its platform and its sequence passed. The bytes are
    // read straight into the locator and kept only to be cached: the caller abandons the write and disposes them. A
    // catalog to cache is written beside its place with its signature from when that verified, while it is read.
    private async Task<(VerifiedCatalog Verified, CatalogBytes Bytes, FilesBeside? Write)> FetchVerifiedAsync(CatalogFetch fetch, bool toCache, CancellationToken cancel)
    {
        var bytesTask = ReadCatalogAsync(fetch.CatalogUrl, fetch.MaxBytes, cancel);
        var signatureTask = ReadFileAsync(fetch.SignatureUrl, MaxSmallFileBytes, cancel);
        var bytes = await bytesTask.ConfigureAwait(false);
        FilesBeside? write = null;
        try
        {
            string signature = CatalogSignature.TextOf(await signatureTask.ConfigureAwait(false));
            Action? signed = toCache
                ? () => write = FilesBeside.Start(Cache, (CachedPath(Cache, fetch.Id, ".sig"), System.Text.Encoding.ASCII.GetBytes(signature)), (CachedPath(Cache, fetch.Id, ".json"), bytes.Memory))
                : null;
            var verified = Verify(fetch, bytes, signature, signed);
            return (verified, bytes, write);
        }
        catch
        {
            write?.Abandon();
            bytes.Dispose();
            throw;
        }
    }

    private VerifiedCatalog Verify(CatalogFetch fetch, CatalogBytes fetched, string signature, Action? signed)
    {
        var key = publicKey ?? throw new ContentException($"the catalog {fetch.CatalogUrl} is refused: the content settings hold no public key to check its signature");
        // taken as the bytes arrived
        byte[] digest = fetched.Sha256();
        var bytes = fetched.GetSpan();
        if (!CatalogSignature.VerifyDigest(key, digest, signature))
            throw new ContentException($"the catalog {fetch.CatalogUrl} is refused: its signature ({fetch.SignatureUrl}) does not verify with the content settings' public key");
        signed?.Invoke();
        LocationMap map;
        try
        {
            map = CatalogReader.Read(bytes, $"the catalog {fetch.CatalogUrl}", streamingAssetsPath);
        }
        catch (FormatException e)
        {
            throw new ContentException(e.Message, e);
        }
        if (map.Id != fetch.Id) throw new ContentException($"the catalog {fetch.CatalogUrl} is refused: it names itself \"{map.Id}\", expected \"{fetch.Id}\"");
        // every platform's catalog is signed with the one key: another platform's would replace this one's content
        if (map.Platform != fetch.Platform)
            throw new ContentException($"the catalog {fetch.CatalogUrl} is refused: it is made for the platform \"{map.Platform}\", and this client runs \"{fetch.Platform}\"; the catalog in use is kept");
        string hash = ContentHash.OfDigest(digest);
        RefuseRollback(fetch, map.Sequence, hash);
        return new VerifiedCatalog(fetch, map, hash, signature, bytes.Length);
    }

    // A validly signed catalog may still be an old one replayed: only a higher sequence, or the very catalog that
    // carried the highest one, is taken. An equal sequence on other bytes is a second catalog of one build number.
    private static void RefuseRollback(CatalogFetch fetch, long sequence, string hash)
    {
        var (accepted, acceptedHash) = fetch.Accepted;
        if (sequence > accepted || (sequence == accepted && ContentHash.Same(hash, acceptedHash))) return;
        string why = sequence == accepted
            ? $"its sequence {sequence} is that of the catalog accepted before ({acceptedHash}), but it is another catalog"
            : $"its sequence {sequence} is lower than {accepted}, the sequence of the catalog accepted before ({acceptedHash})";
        throw new ContentException($"the catalog {fetch.CatalogUrl} is refused: {why}; an older catalog does not replace a newer one, the catalog in use is kept");
    }

    private async Task<CatalogBytes> ReadCatalogAsync(string id, long maxBytes, CancellationToken cancel) =>
        PackageFiles.IsRemote(id) ? await Http.GetCatalogAsync(id, maxBytes, 0, cancel).ConfigureAwait(false)
            : CatalogBytes.Of(await ReadFileAsync(id, maxBytes, cancel).ConfigureAwait(false));

    // A URL goes over HTTP; anything else is a local file of the package.
    private async Task<byte[]> ReadFileAsync(string id, long maxBytes, CancellationToken cancel)
    {
        if (PackageFiles.IsRemote(id)) return await Http.GetBytesAsync(id, maxBytes, 0, cancel).ConfigureAwait(false);
        RefuseOutsidePackage(id, streamingAssetsPath);
        return await PackageFiles.ReadAllAsync(id, maxBytes, Options.StallTimeout, cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Keeps error messages short when a whole page arrives in place of a hash: 40 characters pass
    /// unchanged, and 41 become the first 40 plus "...".
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
