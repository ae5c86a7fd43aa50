using System.Threading.Channels;
using Engine.Logging;

namespace Engine.Text;

public sealed partial class FontAsset
{
    private static readonly CacheContents NoCache = new(null, new Dictionary<GlyphKey, GlyphBitmap>(), null);
    private readonly List<GlyphKey> waitingForCache = new();
    private Task<CacheContents> cacheLoad = Task.FromResult(NoCache);
    private Lazy<string?> cacheFilePath = new((string?)null);
    private Channel<GlyphBitmap>? toWrite;
    private Task? writer;

    /// <summary>The file generated glyphs are kept in between runs, or none when nothing is kept.</summary>
    public string? CacheFilePath => cacheFilePath.Value;

    private void StartCache()
    {
        if (!Settings.UseDiskCache) return;
        string? folder = Settings.CacheDirectory;
        if (string.IsNullOrEmpty(folder))
        {
            string? persistent = EngineHost.Current?.App.PersistentDataPath;
            if (string.IsNullOrEmpty(persistent)) return;
            folder = Path.Combine(persistent, "FontCache");
        }
        // the file is named by the fonts' hashes, worked out off the main thread with the read
        cacheFilePath = new Lazy<string?>(() => Path.Combine(folder, GlyphCacheFile.FileNameFor(Settings, Regular.Hash, Bold?.Hash)));
        var host = EngineHost.Current;
        host?.IoStarted();
        cacheLoad = Task.Run(() =>
        {
            GlyphCacheFile? file = null;
            try
            {
                file = new GlyphCacheFile(cacheFilePath.Value!, Settings);
                // a large cache's pixels stay in the file until the renderer uploads them, not in an array a glyph
                var glyphs = file.Read(out string? problem, out var pixels);
                if (problem != null) Log.Warning(problem);
                var byKey = new Dictionary<GlyphKey, GlyphBitmap>(glyphs.Count);
                foreach (var glyph in glyphs) byKey.TryAdd(glyph.Key, glyph);
                return new CacheContents(file, byKey, pixels);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"glyph cache \"{cacheFilePath.Value}\" could not be read ({e.Message}); glyphs are generated");
                return new CacheContents(file, new Dictionary<GlyphKey, GlyphBitmap>(), null);
            }
            finally
            {
                if (host != null)
                {
                    host.MainThread.Post(ApplyReadyGlyphs);
                    host.IoFinished();
                }
            }
        });
        toWrite = Channel.CreateUnbounded<GlyphBitmap>(new UnboundedChannelOptions { SingleReader = true });
        writer = WriteCacheAsync(toWrite.Reader);
    }

    // a glyph placed from the cache leaves it, so its pixels are held once, in the atlas (main thread only)
    private bool TryTakeCached(GlyphKey key, out GlyphBitmap bitmap)
    {
        bitmap = null!;
        // Checking for successful completion first keeps Result from blocking the main thread or
        // rethrowing a failed read, which simply counts as a miss.
        return cacheLoad.IsCompletedSuccessfully && cacheLoad.Result.Glyphs.Remove(key, out bitmap!);
    }

    // requests made while the cache was being read are answered from it, or generated, once it is in
    private bool ResolveWaitingForCache()
    {
        if (waitingForCache.Count == 0 || !cacheLoad.IsCompleted) return false;
        bool changed = false;
        foreach (var key in waitingForCache)
        {
            if (!entries.TryGetValue(key, out var entry) || entry.State != GlyphState.Pending) continue;
            if (TryTakeCached(key, out var cached))
            {
                Place(key, cached);
                CachedGlyphCount++;
                changed = true;
            }
            else Generate(key);
        }
        waitingForCache.Clear();
        return changed;
    }

    /// <summary>
    /// Called on worker threads; does nothing without a cache, and drops the glyph once StopCache
    /// has completed the channel.
    /// </summary>
    private void QueueForCache(GlyphBitmap bitmap) => toWrite?.Writer.TryWrite(bitmap);

    private async Task WriteCacheAsync(ChannelReader<GlyphBitmap> reader)
    {
        // appends start after the read, which finds where a damaged tail must be cut
        GlyphCacheFile? file;
        try
        {
            file = (await cacheLoad.ConfigureAwait(false)).File;
        }
        catch (Exception e)
        {
            // the read's own file errors are reported where they happen; anything else would go unheard
            Log.Warning($"glyph cache of font asset \"{Name}\" could not be opened ({e.Message}); this run keeps its glyphs in memory only");
            file = null;
        }
        var batch = new List<GlyphBitmap>();
        bool broken = file == null;
        bool formerGone = false;
        if (file != null) RemoveFormerCache(file, ref formerGone);
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (reader.TryRead(out var glyph)) batch.Add(glyph);
            if (broken) continue;
            try
            {
                if (!file!.Append(batch))
                {
                    broken = true;
                    Log.Info($"glyph cache \"{file.FilePath}\" reached its limit of {GlyphCacheFile.MaxFileBytes} bytes; further glyphs of this run are kept in memory only");
                }
                RemoveFormerCache(file, ref formerGone);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                broken = true;
                Log.Warning($"glyph cache \"{file!.FilePath}\" could not be written ({e.Message}); this run keeps its glyphs in memory only");
            }
        }
    }

    // a cache kept under the fonts' former key is removed once this one holds glyphs, so the two never both stay
    private static void RemoveFormerCache(GlyphCacheFile file, ref bool done)
    {
        if (done || !file.HasRecords) return;
        done = true;
        try
        {
            foreach (string path in file.RemoveFormerFiles()) Log.Info($"glyph cache \"{path}\" of the fonts' former key removed; \"{file.FilePath}\" replaces it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"glyph cache of the fonts' former key beside \"{file.FilePath}\" could not be removed ({e.Message})");
        }
    }

    private void StopCache()
    {
        if (toWrite == null || writer == null) return;
        // Must precede the wait: completion is what ends the writer's loop once the queued glyphs
        // are drained.
        toWrite.Writer.TryComplete();
        try
        {
            if (!writer.Wait(TimeSpan.FromSeconds(10)))
                Log.Warning($"glyph cache \"{CacheFilePath}\" was still being written when font asset \"{Name}\" closed");
        }
        catch (AggregateException e)
        {
            Log.Warning($"glyph cache \"{CacheFilePath}\" failed to write: {e.InnerException?.Message}");
        }
    }

    // the mapping of the cache's pixels goes once the atlas, which uploads from it, is destroyed
    private void ReleaseCachePixels() =>
        cacheLoad.ContinueWith(read => read.Result.Pixels?.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    private sealed record CacheContents(GlyphCacheFile? File, Dictionary<GlyphKey, GlyphBitmap> Glyphs, GlyphCachePixels? Pixels);
}
