using System.Security.Cryptography;
using Engine.Logging;

namespace Engine.Content;

public sealed partial class ContentService
{
    private Task InitializeCoreAsync()
    {
        string streaming = host.App.StreamingAssetsPath.TrimEnd('/');
        string persistent = host.App.PersistentDataPath;
        string? platform = string.IsNullOrEmpty(Platform) ? null : Platform;
        var cancel = lifetime.Token;
        host.IoStarted();
        return Task.Run(async () =>
        {
            try
            {
                await InitializeStepsAsync(streaming, persistent, platform, cancel).ConfigureAwait(false);
            }
            finally
            {
                host.IoFinished();
            }
        }, cancel);
    }

    private async Task InitializeStepsAsync(string streaming, string persistent, string? platform, CancellationToken cancel)
    {
        string settingsId = streaming + "/" + ContentSettings.Folder + "/" + ContentSettings.FileName;
        ContentSettings loaded;
        ECDsa? key;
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
        string keyHash = KeyHash(loaded.PublicKey);
        // the cache's record of verified bundles is read beside the catalogs: at scale each takes a while
        var record = Task.Run(bundleCache.Record.Load, cancel);
        try
        {
            foreach (var (state, localId) in planned)
            {
                RefuseOutsidePackage(localId, streaming);
                byte[] packaged = await PackageFiles.ReadAllAsync(localId, loaded.MaxCatalogBytes, Options.StallTimeout, cancel).ConfigureAwait(false);
                state.PackagedHash = ContentHash.Of(packaged);
                // the packaged catalog is read only when it is used, or when it names the platform
                var packagedMap = platform == null ? Packaged(state, packaged, localId, streaming) : null;
                state.Platform = platform ?? packagedMap!.Platform;
                var cached = ReadCachedUpdate(state, key, keyHash, bundleCache, streaming);
                var (map, hash, size) = cached.InUse ?? (packagedMap ?? Packaged(state, packaged, localId, streaming), state.PackagedHash, packaged.LongLength);
                state.Locator = map;
                state.LocalHash = hash;
                state.Size = size;
                // the floor is the highest sequence any record of this platform and key holds: the record beside the cached
                // update and the cached update's own signed sequence each survive the loss of the other
                state.Accepted = cached.Floors.Append((map.Sequence, hash)).MaxBy(f => f.Sequence);
            }
        }
        finally
        {
            await record.ConfigureAwait(false);
        }
        var removals = new BundleRemovals(bundleCache);
        await OnMainThread(() =>
        {
            publicKey?.Dispose();
            settings = loaded;
            publicKey = key;
            cache?.Record.Dispose();
            cache = bundleCache;
            bundleRemovals = removals;
            http = null;
            downloadLanes = new DownloadLanes(loaded.MaxParallelDownloads);
            streamingAssetsPath = streaming;
            catalogs.Clear();
            catalogs.AddRange(planned.Select(p => p.State));
            return true;
        }, cancel).ConfigureAwait(false);
        ResumeRemovals(removals, planned.Select(p => p.State.Locator).ToList());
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

    private static LocationMap Packaged(CatalogState state, byte[] packaged, string localId, string streaming)
    {
        try
        {
            var map = CatalogReader.Read(packaged, localId, streaming);
            if (map.Id != state.Id) throw new ContentException($"the packaged catalog {localId} names itself \"{map.Id}\", but the settings list it as \"{state.Id}\"");
            return map;
        }
        catch (FormatException e)
        {
            throw new ContentException(e.Message, e);
        }
    }

    private static string CachedPath(BundleCache bundleCache, string id, string suffix) => Path.Combine(bundleCache.CatalogsRoot, id + suffix);

    /// <summary>
    /// The cached update of a catalog: the locator to use in place of the packaged one, when it is whole, signed, of
    /// this platform and made for the installed package; and the sequences that bind whatever is used.
    /// </summary>
    private ((LocationMap Map, string Hash, long Size)? InUse, List<(long Sequence, string Hash)> Floors) ReadCachedUpdate(
        CatalogState state, ECDsa? key, string keyHash, BundleCache bundleCache, string streaming)
    {
        string jsonPath = CachedPath(bundleCache, state.Id, ".json");
        string recordPath = CachedPath(bundleCache, state.Id, ".state.json");
        string signaturePath = CachedPath(bundleCache, state.Id, ".sig");
        var floors = new List<(long, string)>();
        bool hasRecord = bundleCache.HasFile(recordPath);
        bool hasCatalog = bundleCache.HasFile(jsonPath);
        if (!hasRecord && !hasCatalog) return (null, floors);
        CachedCatalog? record = null;
        string? reason = null;
        try
        {
            if (hasRecord)
            {
                record = ContentJson.Read<CachedCatalog>(File.ReadAllBytes(recordPath), recordPath);
                // a new key starts its own line of sequences, and each platform has its own
                if (record.KeyHash == keyHash && (record.Platform.Length == 0 || record.Platform == state.Platform)) floors.Add((record.Sequence, record.Hash));
            }
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            reason = e.Message;
        }
        try
        {
            if (!hasCatalog) return (null, floors);
            // held outside the collected heap, and given back once read into the locator; hashed as it is read
            using var bytes = CatalogBytes.ReadFile(jsonPath);
            byte[] digest = bytes.Sha256();
            string hash = ContentHash.OfDigest(digest);
            // either signature will do: the record's, or the one kept beside the catalog for when the record is lost
            var signatures = new List<string>();
            if (record != null) signatures.Add(record.Signature);
            if (bundleCache.HasFile(signaturePath)) signatures.Add(CatalogSignature.TextOf(File.ReadAllBytes(signaturePath)));
            bool signed = key != null && signatures.Any(signature => CatalogSignature.VerifyDigest(key, digest, signature));
            var map = signed ? CatalogReader.Read(bytes.GetSpan(), jsonPath, streaming) : null;
            string? unfit = map == null ? null
                : map.Id != state.Id ? $"it names itself \"{map.Id}\""
                : map.Platform != state.Platform ? $"it is made for the platform \"{map.Platform}\", and this client runs \"{state.Platform}\""
                : null;
            if (map != null && unfit == null) floors.Add((map.Sequence, hash));
            reason ??= record == null ? "the record beside it is missing"
                : record.PackagedHash != state.PackagedHash ? "a new package replaced the catalog it updated"
                : record.Hash != hash ? "its bytes do not match its hash"
                : key == null ? "the content settings hold no public key to check it"
                : !signed ? "its signature does not verify"
                : unfit;
            if (reason == null)
            {
                host.Log.Write(LogLevel.Info, $"content: catalog {state.Id} is the cached update {hash}");
                return ((map!, hash, bytes.Length), floors);
            }
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            reason ??= e.Message;
        }
        finally
        {
            if (reason != null || !hasCatalog)
                host.Log.Write(LogLevel.Warning, $"content: the cached update of catalog {state.Id} is left aside ({reason ?? "its catalog file is missing"}); using the packaged one");
        }
        return (null, floors);
    }

    // Caches a verified catalog with its signature and record. What it drops from the catalog in use is recorded first,
    // so the removal of those bundles is finished by a later run whatever stops this one. The three files are written
    // beside their places on other threads (the catalog and its signature from when that verified; the record beside
    // the drops), and take their places once the drops are on disk, in order: signature, catalog, record.
    private void CacheCatalog(VerifiedCatalog verified, FilesBeside catalogFiles)
    {
        var (fetch, map, hash, signature, _) = verified;
        var record = new CachedCatalog
        {
            Hash = hash, Signature = signature, PackagedHash = fetch.PackagedHash, Sequence = map.Sequence, Platform = map.Platform, KeyHash = KeyHash(settings?.PublicKey),
        };
        string catalogPath = CachedPath(Cache, fetch.Id, ".json");
        string signaturePath = CachedPath(Cache, fetch.Id, ".sig");
        string recordPath = CachedPath(Cache, fetch.Id, ".state.json");
        FilesBeside? recordFile = null;
        // written and not yet in place
        var pending = new List<string>();
        FileStream? replaced = null;
        try
        {
            recordFile = FilesBeside.Start(Cache, (recordPath, ContentJson.Write(record)));
            Removals.Add(BundleRemovals.Dropped(fetch.InUse, map));
            // signature, catalog, record: each leaves the list as it takes its place (a rename that fails removes its file)
            pending.AddRange(catalogFiles.Written());
            pending.AddRange(recordFile.Written());
            PlaceNext(signaturePath);
            replaced = HoldReplaced(catalogPath);
            PlaceNext(catalogPath);
            PlaceNext(recordPath);
        }
        catch (IOException e)
        {
            throw new ContentException($"cannot cache the catalog {fetch.Id} under {Cache.CatalogsRoot}: {e.Message}", e);
        }
        finally
        {
            // a step failed: what was written beside is not left behind (a write that fails leaves nothing), and the
            // step that failed first is the one reported
            catalogFiles.Abandon();
            recordFile?.Abandon();
            foreach (var file in pending) ContentFiles.Discard(file);
            if (replaced != null) Task.Run(replaced.Dispose);
        }

        void PlaceNext(string path)
        {
            string file = pending[0];
            pending.RemoveAt(0);
            ContentFiles.Commit(file, path);
        }
    }

    // The cached catalog a new one replaces, held open over the rename and let go on another thread: on Unix the
    // blocks of a large file are freed when its last name and handle go, which would otherwise be the rename's
    // longest part. None on Windows, where an open file is not renamed over, or when there is none to hold.
    private FileStream? HoldReplaced(string path)
    {
        if (OperatingSystem.IsWindows() || !Cache.HasFile(path)) return null;
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string KeyHash(string? publicKey) =>
        string.IsNullOrWhiteSpace(publicKey) ? "" : ContentHash.Of(System.Text.Encoding.ASCII.GetBytes(publicKey.Trim()));
}
