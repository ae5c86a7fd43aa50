using Engine.Logging;

namespace Engine.Content;

public sealed partial class ContentService
{
    private const long MaxCatalogBytes = 64L << 20;
    private const long MaxSmallFileBytes = 64L << 10;

    /// <summary>Loads the settings and the newest catalog of each: a verified cached update over the packaged file.</summary>
    public ContentOperation<Locator?> Initialize(bool releaseWhenDone)
    {
        var operation = new ContentOperation<Locator?>("initialise the content system", null, releaseWhenDone);
        var ready = EnsureInitialization();
        return Track(operation, null, async _ =>
        {
            await ready.ConfigureAwait(false);
            return () => Outcome<Locator?>.Ok(catalogs.Count > 0 ? catalogs[0].Locator : null);
        });
    }

    /// <summary>The ids of the catalogs whose remote hash differs from the hash of the catalog in use.</summary>
    public ContentOperation<IReadOnlyList<string>> CheckCatalogUpdates(bool releaseWhenDone)
    {
        var operation = new ContentOperation<IReadOnlyList<string>>("check for catalog updates", Array.Empty<string>(), releaseWhenDone);
        var plan = Plan(() => catalogs.Where(c => c.RemoteHash != null).Select(c => PlanFetch(c, hashOnly: true)).ToList());
        return Track(operation, Array.Empty<string>(), async cancel =>
        {
            var changed = await ChangedAsync(await plan(cancel).ConfigureAwait(false), cancel).ConfigureAwait(false);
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
        var plan = Plan(() => (ids == null ? catalogs.Where(c => c.Remote != null) : ids.Select(FindUpdatable)).Select(c => PlanFetch(c, hashOnly: false)).ToList());
        return Track(operation, Array.Empty<Locator>(), async cancel =>
        {
            var fetches = await plan(cancel).ConfigureAwait(false);
            if (ids == null) fetches = await ChangedAsync(fetches, cancel).ConfigureAwait(false);
            var fetched = await Task.WhenAll(fetches.Select(f => FetchCatalogAsync(f, cancel))).ConfigureAwait(false);
            return () =>
            {
                var updated = new List<Locator>();
                foreach (var (fetch, data, hash) in fetched)
                {
                    var state = catalogs.First(c => c.Id == fetch.Id);
                    state.Locator = data.ToLocationMap(streamingAssetsPath);
                    state.LocalHash = hash;
                    if (data.Sequence > state.Accepted.Sequence) state.Accepted = (data.Sequence, hash);
                    updated.Add(state.Locator);
                    host.Log.Write(LogLevel.Info, $"content: catalog {fetch.Id} updated to {hash}");
                }
                return Outcome<IReadOnlyList<Locator>>.Ok(updated);
            };
        });
    }

    private CatalogState FindUpdatable(string id)
    {
        var state = catalogs.FirstOrDefault(c => c.Id == id)
            ?? throw new ContentException($"no loaded catalog has the id \"{id}\" (loaded: {string.Join(", ", catalogs.Select(c => c.Id))})");
        if (state.Remote == null) throw new ContentException($"catalog \"{id}\" has no remote files to update from");
        return state;
    }

    // A check resolves only the hash file; an update also the catalog and its signature.
    private CatalogFetch PlanFetch(CatalogState c, bool hashOnly) => new(
        c.Id, c.LocalHash, c.PackagedHash, c.Accepted, Resolve(c.RemoteHash!), hashOnly ? "" : Resolve(c.Remote!), hashOnly ? "" : Resolve(c.RemoteSignature!));

    private async Task<List<CatalogFetch>> ChangedAsync(List<CatalogFetch> fetches, CancellationToken cancel)
    {
        var remoteHashes = await Task.WhenAll(fetches.Select(f => ReadFileAsync(f.HashUrl, MaxSmallFileBytes, cancel))).ConfigureAwait(false);
        var changed = new List<CatalogFetch>();
        for (int i = 0; i < fetches.Count; i++)
        {
            string remote = System.Text.Encoding.UTF8.GetString(remoteHashes[i]).Trim();
            if (remote.Length == 0 || remote.Length > 128 || remote.Any(char.IsWhiteSpace))
                throw new ContentException($"the hash file {fetches[i].HashUrl} holds no hash (got \"{Shorten(remote)}\")");
            if (!ContentHash.Same(remote, fetches[i].LocalHash)) changed.Add(fetches[i]);
        }
        return changed;
    }

    private async Task<(CatalogFetch Fetch, CatalogData Data, string Hash)> FetchCatalogAsync(CatalogFetch fetch, CancellationToken cancel)
    {
        var bytesTask = ReadFileAsync(fetch.CatalogUrl, MaxCatalogBytes, cancel);
        var signatureTask = ReadFileAsync(fetch.SignatureUrl, MaxSmallFileBytes, cancel);
        byte[] bytes = await bytesTask.ConfigureAwait(false);
        string signature = CatalogSignature.TextOf(await signatureTask.ConfigureAwait(false));
        var key = publicKey ?? throw new ContentException($"the catalog {fetch.CatalogUrl} is refused: the content settings hold no public key to check its signature");
        if (!CatalogSignature.Verify(key, bytes, signature))
            throw new ContentException($"the catalog {fetch.CatalogUrl} is refused: its signature ({fetch.SignatureUrl}) does not verify with the content settings' public key");
        CatalogData data;
        try
        {
            data = CatalogData.FromBytes(bytes, $"the catalog {fetch.CatalogUrl}");
        }
        catch (FormatException e)
        {
            throw new ContentException(e.Message, e);
        }
        if (data.LocatorId != fetch.Id) throw new ContentException($"the catalog {fetch.CatalogUrl} is refused: it names itself \"{data.LocatorId}\", expected \"{fetch.Id}\"");
        string hash = ContentHash.Of(bytes);
        RefuseRollback(fetch, data.Sequence, hash);
        var record = new CachedCatalog { Hash = hash, Signature = signature, PackagedHash = fetch.PackagedHash, Sequence = data.Sequence, KeyHash = KeyHash(settings?.PublicKey) };
        try
        {
            Cache.RealFolder(Cache.CatalogsRoot);
            ContentFiles.WriteAtomically(Path.Combine(Cache.CatalogsRoot, fetch.Id + ".json"), bytes);
            ContentFiles.WriteAtomically(Path.Combine(Cache.CatalogsRoot, fetch.Id + ".state.json"), ContentJson.Write(record));
        }
        catch (IOException e)
        {
            throw new ContentException($"cannot cache the catalog {fetch.Id} under {Cache.CatalogsRoot}: {e.Message}", e);
        }
        return (fetch, data, hash);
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

    // A URL goes over HTTP; anything else is a local file of the package.
    private async Task<byte[]> ReadFileAsync(string id, long maxBytes, CancellationToken cancel)
    {
        if (PackageFiles.IsRemote(id)) return await Http.GetBytesAsync(id, maxBytes, 0, cancel).ConfigureAwait(false);
        RefuseOutsidePackage(id, streamingAssetsPath);
        return await PackageFiles.ReadAllAsync(id, maxBytes, Options.StallTimeout, cancel).ConfigureAwait(false);
    }

    private Task InitializeCoreAsync()
    {
        string streaming = host.App.StreamingAssetsPath.TrimEnd('/');
        string persistent = host.App.PersistentDataPath;
        var cancel = lifetime.Token;
        host.IoStarted();
        return Task.Run(async () =>
        {
            try
            {
                await InitializeStepsAsync(streaming, persistent, cancel).ConfigureAwait(false);
            }
            finally
            {
                host.IoFinished();
            }
        }, cancel);
    }

    private async Task InitializeStepsAsync(string streaming, string persistent, CancellationToken cancel)
    {
        string settingsId = streaming + "/" + ContentSettings.Folder + "/" + ContentSettings.FileName;
        ContentSettings loaded;
        System.Security.Cryptography.ECDsa? key;
        try
        {
            byte[] settingsBytes = await PackageFiles.ReadIfExistsAsync(settingsId, MaxSmallFileBytes, Options.StallTimeout, cancel).ConfigureAwait(false)
                ?? throw new ContentException($"the content settings {settingsId} do not exist (the content tool writes them beside the local catalog)");
            loaded = ContentSettings.FromBytes(settingsBytes, settingsId);
            key = string.IsNullOrWhiteSpace(loaded.PublicKey) ? null : CatalogSignature.ImportPublicKey(loaded.PublicKey);
        }
        catch (FormatException e)
        {
            throw new ContentException(e.Message, e);
        }
        if (string.IsNullOrEmpty(persistent)) throw new ContentException("the persistent-data path is not set; the content cache needs it");
        var bundleCache = new BundleCache(Path.Combine(persistent, loaded.CacheFolder), message => host.Log.Write(LogLevel.Warning, message));
        var planned = await OnMainThread(() => loaded.Catalogs.Select(c =>
        {
            var state = NewState(c, streaming);
            return (State: state, LocalId: Resolve(state.Local));
        }).ToList(), cancel).ConfigureAwait(false);
        foreach (var (state, localId) in planned)
        {
            RefuseOutsidePackage(localId, streaming);
            byte[] packaged = await PackageFiles.ReadAllAsync(localId, MaxCatalogBytes, Options.StallTimeout, cancel).ConfigureAwait(false);
            state.PackagedHash = ContentHash.Of(packaged);
            var (data, hash, recorded) = CachedOrPackaged(state, packaged, localId, key, bundleCache);
            state.Locator = data.ToLocationMap(streaming);
            state.LocalHash = hash;
            // a cached update left aside (a new package, damaged bytes) still raised the bar its sequence set, as long
            // as the package still trusts the key it was signed with: a new key starts its own line of sequences
            bool sameKey = recorded != null && recorded.KeyHash == KeyHash(loaded.PublicKey);
            state.Accepted = sameKey && recorded!.Sequence > data.Sequence ? (recorded.Sequence, recorded.Hash) : (data.Sequence, hash);
        }
        await OnMainThread(() =>
        {
            publicKey?.Dispose();
            settings = loaded;
            publicKey = key;
            cache = bundleCache;
            http = null;
            downloadLanes = new DownloadLanes(loaded.MaxParallelDownloads);
            streamingAssetsPath = streaming;
            catalogs.Clear();
            catalogs.AddRange(planned.Select(p => p.State));
            return true;
        }, cancel).ConfigureAwait(false);
    }

    private static CatalogState NewState(CatalogSource source, string streaming)
    {
        Location File(string id, string suffix) => new(
            id.Replace(CatalogData.StreamingAssetsToken, streaming, StringComparison.Ordinal), source.Id + suffix,
            Location.CatalogProvider, "Catalog", null, new CatalogRequestOptions());
        return new CatalogState(
            source, File(source.Local, ""),
            source.RemoteHash == null ? null : File(source.RemoteHash, "Hash"),
            source.Remote == null ? null : File(source.Remote, "Remote"),
            source.RemoteSignature == null ? null : File(source.RemoteSignature, "Signature"));
    }

    // A cached update is used only while it is whole, signed, and made for the package that is installed.
    private (CatalogData Data, string Hash, CachedCatalog? Record) CachedOrPackaged(CatalogState state, byte[] packaged, string localId, System.Security.Cryptography.ECDsa? key, BundleCache bundleCache)
    {
        string jsonPath = Path.Combine(bundleCache.CatalogsRoot, state.Id + ".json");
        string recordPath = Path.Combine(bundleCache.CatalogsRoot, state.Id + ".state.json");
        CachedCatalog? record = null;
        if (bundleCache.HasFile(jsonPath) && bundleCache.HasFile(recordPath))
        {
            string? reason = null;
            try
            {
                record = ContentJson.Read<CachedCatalog>(File.ReadAllBytes(recordPath), recordPath);
                byte[] bytes = File.ReadAllBytes(jsonPath);
                if (record.PackagedHash != state.PackagedHash) reason = "a new package replaced the catalog it updated";
                else if (ContentHash.Of(bytes) != record.Hash) reason = "its bytes do not match its hash";
                else if (key == null) reason = "the content settings hold no public key to check it";
                else if (!CatalogSignature.Verify(key, bytes, record.Signature)) reason = "its signature does not verify";
                else
                {
                    var data = CatalogData.FromBytes(bytes, jsonPath);
                    if (data.LocatorId != state.Id) reason = $"it names itself \"{data.LocatorId}\"";
                    else
                    {
                        host.Log.Write(LogLevel.Info, $"content: catalog {state.Id} is the cached update {record.Hash}");
                        return (data, record.Hash, record);
                    }
                }
            }
            catch (Exception e) when (e is FormatException or IOException)
            {
                reason = e.Message;
            }
            host.Log.Write(LogLevel.Warning, $"content: the cached update of catalog {state.Id} is left aside ({reason}); using the packaged one");
        }
        try
        {
            var data = CatalogData.FromBytes(packaged, localId);
            if (data.LocatorId != state.Id) throw new ContentException($"the packaged catalog {localId} names itself \"{data.LocatorId}\", but the settings list it as \"{state.Id}\"");
            return (data, state.PackagedHash, record);
        }
        catch (FormatException e)
        {
            throw new ContentException(e.Message, e);
        }
    }

    private static string KeyHash(string? publicKey) =>
        string.IsNullOrWhiteSpace(publicKey) ? "" : ContentHash.Of(System.Text.Encoding.ASCII.GetBytes(publicKey.Trim()));

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
