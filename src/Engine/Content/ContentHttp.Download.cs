using System.Buffers;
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
    /// a ranged request guarded by its validator, and renames it into place only when size and hash match.
    /// </summary>
    public Task DownloadAsync(FileTransfer transfer, CancellationToken cancel) =>
        WithRetries(transfer.Fetch.Url, async () =>
        {
            await DownloadOnceAsync(transfer, cancel).ConfigureAwait(false);
            return true;
        }, cancel);

    private async Task DownloadOnceAsync(FileTransfer transfer, CancellationToken cancel)
    {
        var fetch = transfer.Fetch;
        Directory.CreateDirectory(Path.GetDirectoryName(fetch.FinalPath)!);
        long existing = KeptPartialLength(fetch, out var kept);
        transfer.BytesOnDisk = existing;
        using var hasher = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        byte[] buffer = ArrayPool<byte>.Shared.Rent(options.BufferSize);
        try
        {
            if (existing > 0) HashFilePrefix(fetch.PartialPath, existing, hasher, buffer);
            if (existing == fetch.Size)
            {
                Finish(transfer, hasher, resumed: true);
                return;
            }
            using var request = new HttpRequestMessage(HttpMethod.Get, fetch.Url);
            if (existing > 0)
            {
                request.Headers.Range = new RangeHeaderValue(existing, null);
                if (kept != null)
                {
                    request.Headers.IfRange = kept.ETag != null
                        ? new RangeConditionHeaderValue(EntityTagHeaderValue.Parse(kept.ETag))
                        : new RangeConditionHeaderValue(kept.LastModified!.Value);
                }
            }
            using var stall = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            long offset = 0;
            try
            {
                using var response = await SendAsync(request, stall, fetch.Url).ConfigureAwait(false);
                offset = StartingOffset(response, fetch, existing);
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
                if (offset == 0) BundleCache.TryDelete(fetch.MetaPath);
                await using var body = await response.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false);
                await StreamToPartialAsync(body, transfer, offset, hasher, buffer, validator, stall, cancel).ConfigureAwait(false);
            }
            catch (OperationCanceledException e) when (!cancel.IsCancellationRequested && stall.IsCancellationRequested)
            {
                throw Stalled(fetch.Url, e);
            }
            Finish(transfer, hasher, resumed: offset > 0);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // The length of a partial file that may be resumed; anything that cannot be trusted is removed first. A partial
    // without its record (the process was killed before the record was due) is resumed too, without a validator:
    // the catalog's hash still checks the joined file, and a mismatch starts it over once.
    private static long KeptPartialLength(BundleFetch fetch, out PartialDownload? kept)
    {
        kept = PartialDownload.Read(fetch.MetaPath);
        var info = new FileInfo(fetch.PartialPath);
        long length = info.Exists ? info.Length : 0;
        bool trusted = kept == null ? !File.Exists(fetch.MetaPath) : kept.Url == fetch.Url && kept.CanResume;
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

    // Where the body starts in the file: the partial's length for a fitting 206, 0 for a full 200.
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

    // Two halves of the one buffer: while one half is hashed and written, the next bytes arrive in the other.
    // The validator is recorded once a download is long enough to be worth resuming, or when it is cut short:
    // a small file that completes never pays for the record.
    private async Task StreamToPartialAsync(Stream body, FileTransfer transfer, long offset, IncrementalHash hasher, byte[] buffer, PartialDownload validator, CancellationTokenSource stall, CancellationToken cancel)
    {
        var fetch = transfer.Fetch;
        int half = Math.Min(buffer.Length, options.BufferSize) / 2;
        var halves = new[] { buffer.AsMemory(0, half), buffer.AsMemory(half, half) };
        await using var file = OpenPartial(fetch, offset);
        long received = offset;
        bool recorded = offset > 0;
        Task pending = Task.CompletedTask;
        try
        {
            for (int turn = 0; ; turn ^= 1)
            {
                stall.CancelAfter(options.StallTimeout);
                int n = await body.ReadAsync(halves[turn], stall.Token).ConfigureAwait(false);
                if (n == 0) break;
                if (received + n > fetch.Size)
                {
                    await pending.ConfigureAwait(false);
                    await file.DisposeAsync().ConfigureAwait(false);
                    throw Discard(fetch, new ContentException($"{fetch.Url} sent more than the {fetch.Size} bytes the catalog declares; nothing was cached"));
                }
                await pending.ConfigureAwait(false);
                if (!recorded && received >= RecordAfterBytes)
                {
                    validator.Write(fetch.MetaPath);
                    recorded = true;
                }
                var data = halves[turn][..n];
                long at = received;
                received += n;
                pending = Task.Run(async () =>
                {
                    hasher.AppendData(data.Span);
                    await WriteAsync(file, data, fetch, at, cancel).ConfigureAwait(false);
                    transfer.BytesOnDisk = at + data.Length;
                }, CancellationToken.None);
            }
        }
        catch (Exception) when (!recorded && File.Exists(fetch.PartialPath))
        {
            validator.Write(fetch.MetaPath);
            throw;
        }
        finally
        {
            // what arrived before a cut is kept, so a resume asks only for the rest
            await pending.ConfigureAwait(false);
        }
        if (received < fetch.Size)
        {
            if (!recorded) validator.Write(fetch.MetaPath);
            throw new RetryableException($"{fetch.Url} ended after {received} of {fetch.Size} bytes");
        }
    }

    private static FileStream OpenPartial(BundleFetch fetch, long offset)
    {
        try
        {
            var file = new FileStream(fetch.PartialPath, offset == 0 ? FileMode.Create : FileMode.Open, FileAccess.Write, FileShare.None, 0, FileOptions.Asynchronous);
            if (offset > 0) file.Seek(offset, SeekOrigin.Begin);
            return file;
        }
        catch (IOException e)
        {
            throw new ContentException($"cannot write {fetch.PartialPath}: {e.Message}", e);
        }
    }

    private static async Task WriteAsync(FileStream file, ReadOnlyMemory<byte> data, BundleFetch fetch, long written, CancellationToken cancel)
    {
        try
        {
            await file.WriteAsync(data, cancel).ConfigureAwait(false);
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

    private void Finish(FileTransfer transfer, IncrementalHash hasher, bool resumed)
    {
        var fetch = transfer.Fetch;
        string actual = Convert.ToHexStringLower(hasher.GetHashAndReset());
        if (actual != fetch.Hash)
        {
            // a resume may have joined two versions of the file: one clean attempt is still worth it
            if (resumed) throw Discard(fetch, new RetryableException($"the resumed download of {fetch.Url} does not match the catalog; starting over"));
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
        BundleCache.TryDelete(fetch.MetaPath);
        cache?.MarkVerified(fetch.FinalPath);
        cache?.RemoveOtherVersions(fetch.FileName, fetch.Hash);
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
