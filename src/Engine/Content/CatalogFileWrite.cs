namespace Engine.Content;

/// <summary>
/// A catalog's bytes written, on another thread, to a file beside the place they are cached at while the catalog is
/// read and checked: at scale the write and its flush to disk take as long as a good part of the read. The file takes
/// that place only once the catalog verified and what it drops is recorded, and is removed otherwise. The bytes stay
/// in use until <see cref="Written"/> or <see cref="Abandon"/> has returned.
/// </summary>
internal sealed class CatalogFileWrite
{
    private readonly Task<string> writing;
    private bool settled;

    private CatalogFileWrite(Task<string> writing) => this.writing = writing;

    public static CatalogFileWrite Start(BundleCache cache, string path, CatalogBytes bytes) => new(Task.Run(() =>
    {
        cache.RealFolder(cache.CatalogsRoot);
        return ContentFiles.WriteBeside(path, bytes.GetSpan());
    }));

    /// <summary>Waits for the write and gives the file written, for <see cref="ContentFiles.Commit"/>; the write's own failure is thrown here.</summary>
    public string Written()
    {
        settled = true;
        return writing.GetAwaiter().GetResult();
    }

    /// <summary>Waits for the write and removes what it wrote, unless it was taken; what failed before is what is reported.</summary>
    public void Abandon()
    {
        if (settled) return;
        settled = true;
        writing.ContinueWith(written =>
        {
            if (written.IsCompletedSuccessfully) ContentFiles.Discard(written.Result);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default).Wait();
    }
}
