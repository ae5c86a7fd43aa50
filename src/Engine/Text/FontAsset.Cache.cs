using System.Threading.Channels;
using Engine.Logging;

namespace Engine.Text;

public sealed partial class FontAsset
{
    private static readonly Dictionary<GlyphKey, GlyphBitmap> NoGlyphs = new();
    private Task<Dictionary<GlyphKey, GlyphBitmap>> cacheLoad = Task.FromResult(NoGlyphs);
    private Channel<GlyphBitmap>? toWrite;
    private Task? writer;

    /// <summary>The file generated glyphs are kept in between runs, or none when nothing is kept.</summary>
    public string? CacheFilePath { get; private set; }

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
        var file = new GlyphCacheFile(Path.Combine(folder, GlyphCacheFile.FileNameFor(Settings, Regular.Hash, Bold?.Hash)), Settings);
        CacheFilePath = file.FilePath;
        var host = EngineHost.Current;
        host?.IoStarted();
        cacheLoad = Task.Run(() =>
        {
            try
            {
                var glyphs = file.Read(out string? problem);
                if (problem != null) Log.Warning(problem);
                var byKey = new Dictionary<GlyphKey, GlyphBitmap>(glyphs.Count);
                foreach (var glyph in glyphs) byKey.TryAdd(glyph.Key, glyph);
                return byKey;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"glyph cache \"{file.FilePath}\" could not be read ({e.Message}); glyphs are generated");
                return new Dictionary<GlyphKey, GlyphBitmap>();
            }
            finally
            {
                host?.IoFinished();
            }
        });
        toWrite = Channel.CreateUnbounded<GlyphBitmap>(new UnboundedChannelOptions { SingleReader = true });
        writer = WriteCacheAsync(file, toWrite.Reader);
    }

    private bool TryTakeCached(GlyphKey key, out GlyphBitmap bitmap)
    {
        bitmap = null!;
        return cacheLoad.IsCompletedSuccessfully && cacheLoad.Result.TryGetValue(key, out bitmap!);
    }

    private void QueueForCache(GlyphBitmap bitmap) => toWrite?.Writer.TryWrite(bitmap);

    private async Task WriteCacheAsync(GlyphCacheFile file, ChannelReader<GlyphBitmap> reader)
    {
        // appends start after the read, which finds where a damaged tail must be cut
        await cacheLoad.ConfigureAwait(false);
        var batch = new List<GlyphBitmap>();
        bool broken = false;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (reader.TryRead(out var glyph)) batch.Add(glyph);
            if (broken) continue;
            try
            {
                file.Append(batch);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                broken = true;
                Log.Warning($"glyph cache \"{file.FilePath}\" could not be written ({e.Message}); this run keeps its glyphs in memory only");
            }
        }
    }

    private void StopCache()
    {
        if (toWrite == null || writer == null) return;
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
}
