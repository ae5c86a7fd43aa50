using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Engine.Logging;

namespace Engine.Content;

internal sealed partial class ContentHttp
{
    private const long RecordAfterBytes = 8L << 20;

    /// <summary>
    /// Brings one bundle into the cache: streams it to the partial file while hashing, resumes a partial file with
    /// a ranged request guarded by its validator, and renames it into place only when size and hash match. Each
    /// attempt holds one of the lanes while it reads from the network, never while it waits to retry.
    /// </summary>
    /// <remarks>
    /// The attempts, the retries and the stream are one loop each in as few asynchronous methods as they need: in a
    /// fresh process each asynchronous method costs the runtime's machinery compiled for it before its first request.
    /// </remarks>
    public async Task DownloadAsync(FileTransfer transfer, DownloadLanes lanes, CancellationToken cancel)
    {
        var fetch = transfer.Fetch;
        for (int retry = 0; ; retry++)
        {
            try
            {
                using var hasher = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                bool newFolder;
                PartialFileState written;
                // the file work before the request is done holding the lane: done for every waiting transfer at once
                // it would crowd the first requests out of the thread pool
                using (var lease = await lanes.TakeAsync(options.BufferSize, cancel).ConfigureAwait(false))
                {
                    newFolder = CreateFolder(fetch);
                    // a folder just made holds no partial file nor record
                    PartialDownload? kept = null;
                    long existing = newFolder ? 0 : KeptPartialLength(fetch, out kept);
                    transfer.BytesOnDisk = existing;
                    written = new PartialFileState(Resumed: existing > 0, HasRecord: kept != null);
                    if (existing > 0)
                    {
                        await lease.Lane.IdleAsync().ConfigureAwait(false);
                        HashFilePrefix(fetch.PartialPath, existing, hasher, lease.Lane.Buffer);
                    }
                    if (existing < fetch.Size) written = await FetchRestAsync(transfer, lease, hasher, existing, kept, newFolder, cancel).ConfigureAwait(false);
                }
                Finish(transfer, hasher, written, newFolder);
                return;
            }
            catch (Exception e) when (IsTransient(e, cancel))
            {
                await Task.Delay(BeforeRetry(fetch.Url, retry, e), cancel).ConfigureAwait(false);
            }
        }
    }

    // True when the bundle's folder is new, so there is no older version in it to clean up. A link in the place of
    // the folder is replaced by a real one: the cache writes only below its own root.
    private bool CreateFolder(BundleFetch fetch)
    {
        string folder = Path.GetDirectoryName(fetch.FinalPath)!;
        var files = cache ?? throw new ContentException($"the content cache is not set up; {fetch.Url} cannot be stored");
        try
        {
            return files.RealFolder(folder);
        }
        catch (IOException e)
        {
            throw new ContentException($"cannot make the cache folder {folder}: {e.Message}", e);
        }
    }

    // The length of a partial file that may be resumed; anything that cannot be trusted is removed first. A partial
    // without its record (the process was killed before the record was due) is resumed too, without a validator:
    // the catalog's hash still checks the joined file, and a mismatch starts it over once.
    private long KeptPartialLength(BundleFetch fetch, out PartialDownload? kept)
    {
        kept = null;
        // a link in the place of either file is removed, never written through
        bool hasPartial = cache!.HasFile(fetch.PartialPath);
        bool hasRecord = cache.HasFile(fetch.MetaPath);
        if (!hasPartial)
        {
            // a record left without its file describes nothing
            if (hasRecord) BundleCache.TryDelete(fetch.MetaPath);
            return 0;
        }
        var info = new FileInfo(fetch.PartialPath);
        kept = PartialDownload.Read(fetch.MetaPath);
        long length = info.Length;
        bool trusted = kept == null ? !hasRecord : kept.Url == fetch.Url && kept.CanResume;
        if (length > 0 && trusted && length <= fetch.Size) return length;
        BundleCache.TryDelete(fetch.PartialPath);
        BundleCache.TryDelete(fetch.MetaPath);
        kept = null;
        return 0;
    }

    private static void HashFilePrefix(string path, long length, IncrementalHash hasher, byte[] buffer)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 0, FileOptions.SequentialScan);
        long left = length;
        while (left > 0)
        {
            int n = file.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
            if (n == 0) throw new ContentException($"the partial file {path} shrank while it was read");
            hasher.AppendData(buffer, 0, n);
            left -= n;
        }
    }

    // Asks for what the partial file lacks (all of it when there is none) and streams it in: the network is read
    // into the lane's chunks while those read before are hashed and written on workers. The lane is handed back as
    // soon as the reading ends, so the next download's request goes out while this file's last bytes are still
    // hashed; the partial file is complete and closed before this returns.
    // The validator is recorded once a download is long enough to be worth resuming, or when it is cut short: a
    // small file that completes never pays for the record.
    private async Task<PartialFileState> FetchRestAsync(FileTransfer transfer, LaneLease lease, IncrementalHash hasher, long existing, PartialDownload? kept, bool newFolder, CancellationToken cancel)
    {
        var fetch = transfer.Fetch;
        using var request = RestRequest(fetch, existing, kept);
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        try
        {
            using var response = await SendAsync(request, stall, fetch.Url).ConfigureAwait(false);
            long offset = StartingOffset(response, fetch, existing);
            if (offset == 0 && existing > 0)
            {
                log.Write(LogLevel.Info, $"content: {fetch.Url} changed since the partial download; starting over");
                hasher.GetHashAndReset();
                transfer.BytesOnDisk = 0;
            }
            long? length = response.Content.Headers.ContentLength;
            if (length is long announced && offset + announced != fetch.Size)
            {
                if (offset > 0) throw Discard(fetch, new RetryableException($"{fetch.Url} offered {announced} bytes from {offset}, which does not end at the catalog's {fetch.Size}"));
                throw new ContentException($"{fetch.Url} is {announced} bytes, the catalog says {fetch.Size}; nothing was cached");
            }
            var validator = Validator(response, fetch);
            // the old record describes a file the server no longer has
            if (offset == 0 && kept != null) BundleCache.TryDelete(fetch.MetaPath);
            await using var body = await response.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false);
            // a partial resumed without a record gets one from this answer, should it be cut again
            bool recorded = offset > 0 && kept != null;
            var lane = lease.Lane;
            var file = OpenPartial(fetch, offset, newFolder);
            long received = offset;
            var rate = new RateWatch(options, fetch.Url);
            Task hashed = Task.CompletedTask, written = Task.CompletedTask, pending = Task.CompletedTask;
            try
            {
                while (true)
                {
                    // the chunk is free once the work that last used it (this transfer's or the one before) has ended
                    var user = lane.NextUser;
                    if (!user.IsCompleted) await user.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
                    var chunk = lane.NextChunk;
                    // a write that failed (a full disk) ends the transfer before more is read
                    if (pending.IsFaulted) await pending.ConfigureAwait(false);
                    stall.CancelAfter(options.StallTimeout);
                    int n = await body.ReadAsync(chunk, stall.Token).ConfigureAwait(false);
                    if (n == 0) break;
                    rate.Received(n);
                    if (received + n > fetch.Size)
                    {
                        await pending.ConfigureAwait(false);
                        file.Dispose();
                        throw Discard(fetch, new ContentException($"{fetch.Url} sent more than the {fetch.Size} bytes the catalog declares; nothing was cached"));
                    }
                    if (!recorded && received >= RecordAfterBytes) recorded = TryRecord(validator, fetch);
                    pending = HashAndWrite(transfer, file, hasher, chunk[..n], received, ref hashed, ref written);
                    received += n;
                    lane.Queue(pending);
                }
            }
            catch (Exception) when (!recorded && File.Exists(fetch.PartialPath))
            {
                TryRecord(validator, fetch);
                throw;
            }
            finally
            {
                lease.Dispose();
                // what arrived before a cut is kept, so a resume asks only for the rest
                try
                {
                    await pending.ConfigureAwait(false);
                }
                finally
                {
                    file.Dispose();
                }
            }
            if (received < fetch.Size)
            {
                if (!recorded) TryRecord(validator, fetch);
                throw new RetryableException($"{fetch.Url} ended after {received} of {fetch.Size} bytes");
            }
            return new PartialFileState(offset > 0, recorded);
        }
        catch (OperationCanceledException e) when (!cancel.IsCancellationRequested && stall.IsCancellationRequested)
        {
            throw Stalled(fetch.Url, e);
        }
    }

    // The request for what the partial file lacks: a range from its length, guarded by its validator when it has one.
    private static HttpRequestMessage RestRequest(BundleFetch fetch, long existing, PartialDownload? kept)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, fetch.Url);
        if (existing == 0) return request;
        request.Headers.Range = new RangeHeaderValue(existing, null);
        if (kept != null)
        {
            request.Headers.IfRange = kept.ETag != null
                ? new RangeConditionHeaderValue(EntityTagHeaderValue.Parse(kept.ETag))
                : new RangeConditionHeaderValue(kept.LastModified!.Value);
        }
        return request;
    }

    // Hashing and writing go side by side, each in the file's order, and a failure stops what comes after it; the
    // chunk is free again once both are done with it, which the returned task tells.
    private static Task HashAndWrite(FileTransfer transfer, FileStream file, IncrementalHash hasher, Memory<byte> data, long at, ref Task hashed, ref Task written)
    {
        var fetch = transfer.Fetch;
        hashed = hashed.ContinueWith(before =>
        {
            before.GetAwaiter().GetResult();
            hasher.AppendData(data.Span);
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        written = written.ContinueWith(before =>
        {
            before.GetAwaiter().GetResult();
            Write(file, data.Span, fetch, at);
            transfer.BytesOnDisk = at + data.Length;
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return Task.WhenAll(hashed, written);
    }

    private static long StartingOffset(HttpResponseMessage response, BundleFetch fetch, long existing)
    {
        if (response.StatusCode == HttpStatusCode.PartialContent)
        {
            var range = response.Content.Headers.ContentRange;
            if (existing > 0 && range?.From == existing) return existing;
            throw Discard(fetch, new RetryableException($"{fetch.Url} answered the range {range} to a request from byte {existing}"));
        }
        if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
            throw Discard(fetch, new RetryableException($"{fetch.Url} refused the range from byte {existing}"));
        ThrowForStatus(response, fetch.Url);
        return 0;
    }

    private static PartialDownload Validator(HttpResponseMessage response, BundleFetch fetch)
    {
        var etag = response.Headers.ETag;
        return new PartialDownload
        {
            Url = fetch.Url,
            ETag = etag is { IsWeak: false } ? etag.ToString() : null,
            LastModified = response.Content.Headers.LastModified,
        };
    }

    // True once a record may be on disk. A record that cannot be written (a full disk) costs only the resume: the
    // failure that matters is the one being reported, not this one.
    private bool TryRecord(PartialDownload validator, BundleFetch fetch)
    {
        try
        {
            validator.Write(fetch.MetaPath);
        }
        catch (IOException e)
        {
            log.Write(LogLevel.Warning, $"content: cannot record how to resume {fetch.PartialPath} ({e.Message}); an interrupted download of it starts over");
        }
        return true;
    }

    // A download from the start makes a new file instead of truncating one: ext4 takes a file truncated to empty
    // for a rewrite in place and flushes all of it to disk on close, which costs a small file more than its
    // transfer and buys nothing here, since no file is used before its hash is checked. In a folder just made there
    // is no old one to delete, and a file that appeared meanwhile makes the new one fail rather than be written.
    private static FileStream OpenPartial(BundleFetch fetch, long offset, bool newFolder)
    {
        try
        {
            if (offset > 0)
            {
                var resumed = new FileStream(fetch.PartialPath, FileMode.Open, FileAccess.Write, FileShare.None, 0);
                resumed.Seek(offset, SeekOrigin.Begin);
                return resumed;
            }
            if (!newFolder && File.Exists(fetch.PartialPath)) BundleCache.TryDelete(fetch.PartialPath);
            return new FileStream(fetch.PartialPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 0);
        }
        catch (IOException e)
        {
            throw new ContentException($"cannot write {fetch.PartialPath}: {e.Message}", e);
        }
    }

    // Written on the worker that hashed the bytes: a second hop for an asynchronous write would buy nothing.
    private static void Write(FileStream file, ReadOnlySpan<byte> data, BundleFetch fetch, long written)
    {
        try
        {
            file.Write(data);
        }
        catch (IOException e) when (ContentFiles.IsDiskFull(e))
        {
            throw new ContentException($"the disk is full: {fetch.PartialPath} stopped at {written} of {fetch.Size} bytes (kept for resuming)", e);
        }
        catch (IOException e)
        {
            throw new ContentException($"writing {fetch.PartialPath} failed at {written} of {fetch.Size} bytes: {e.Message}", e);
        }
    }

    private void Finish(FileTransfer transfer, IncrementalHash hasher, PartialFileState written, bool newFolder)
    {
        var fetch = transfer.Fetch;
        string actual = Convert.ToHexStringLower(hasher.GetHashAndReset());
        if (actual != fetch.Hash)
        {
            // a resume may have joined two versions of the file: one clean attempt is still worth it
            if (written.Resumed) throw Discard(fetch, new RetryableException($"the resumed download of {fetch.Url} does not match the catalog; starting over"));
            throw Discard(fetch, new ContentException($"{fetch.Url} does not match the catalog: its SHA-256 is {actual}, expected {fetch.Hash}; nothing was cached"));
        }
        try
        {
            File.Move(fetch.PartialPath, fetch.FinalPath, overwrite: true);
        }
        catch (IOException e)
        {
            throw new ContentException($"cannot move the verified {fetch.PartialPath} into place: {e.Message}", e);
        }
        if (written.HasRecord) BundleCache.TryDelete(fetch.MetaPath);
        cache?.Record.Add(fetch.FileName, fetch.Hash, fetch.Size);
        if (!newFolder) cache?.RemoveOtherVersions(fetch.FileName, fetch.Hash);
        transfer.BytesOnDisk = fetch.Size;
        transfer.Verified = true;
    }

    private static Exception Discard(BundleFetch fetch, Exception reason)
    {
        BundleCache.TryDelete(fetch.PartialPath);
        BundleCache.TryDelete(fetch.MetaPath);
        return reason;
    }
}
