namespace Engine.Content;

/// <summary>
/// Files of the catalog cache written, on another thread, each to a file beside its place while the update goes on:
/// at scale a catalog's write and its flush to disk take as long as a good part of its read, and the flushes of
/// small files written side by side are taken together. They take their places only once the catalog passed every
/// check and what it drops is recorded, and are removed otherwise. The bytes stay in use until
/// <see cref="Written"/> or <see cref="Abandon"/> has returned.
/// </summary>
internal sealed class FilesBeside
{
    private readonly Task<string[]> writing;
    private bool settled;

    private FilesBeside(Task<string[]> writing) => this.writing = writing;

    public static FilesBeside Start(BundleCache cache, params (string Path, ReadOnlyMemory<byte> Bytes)[] files) => new(Task.Run(() =>
    {
        cache.RealFolder(cache.CatalogsRoot);
        var written = new List<string>();
        try
        {
            foreach (var (path, bytes) in files) written.Add(ContentFiles.WriteBeside(path, bytes.Span));
        }
        catch
        {
            foreach (var file in written) ContentFiles.Discard(file);
            throw;
        }
        return written.ToArray();
    }));

    /// <summary>Waits for the writes and gives the files written, in order, for <see cref="ContentFiles.Commit"/>; a write's own failure is thrown here.</summary>
    public string[] Written()
    {
        settled = true;
        return writing.GetAwaiter().GetResult();
    }

    /// <summary>Waits for the writes and removes what they wrote, unless it was taken; what failed before is what is reported.</summary>
    public void Abandon()
    {
        if (settled) return;
        settled = true;
        writing.ContinueWith(written =>
        {
            if (!written.IsCompletedSuccessfully) return;
            foreach (var file in written.Result) ContentFiles.Discard(file);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default).Wait();
    }
}
