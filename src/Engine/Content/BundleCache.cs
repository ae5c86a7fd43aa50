namespace Engine.Content;

/// <summary>
/// The bundle cache under the persistent-data path: "bundles/NAME/HASH" for a verified bundle, with "HASH.part"
/// and "HASH.part.json" (its validator) while it downloads; "catalogs/" for updated catalogs. A file reaches its
/// final name only after its size and hash matched the catalog.
/// </summary>
internal sealed partial class BundleCache
{
    private readonly Action<string>? warn;

    // the address prefix of the last fetch made; plans on several workers may race on it, and then share less
    private volatile string? lastUrlPrefix;

    /// <param name="root">The cache's folder.</param>
    /// <param name="warn">Hears what the cache removed from its folders that it did not put there.</param>
    public BundleCache(string root, Action<string>? warn = null)
    {
        Root = root;
        this.warn = warn;
        BundlesRoot = Path.Combine(root, "bundles");
        CatalogsRoot = Path.Combine(root, "catalogs");
        Record = new VerifiedBundles(this);
    }

    /// <summary>The bundles verified in place, which answer "is it cached" without a look at each folder.</summary>
    public VerifiedBundles Record { get; }

    public string Root { get; }

    public string BundlesRoot { get; }

    public string CatalogsRoot { get; }

    /// <summary>The cache files of a bundle; a name or hash that would lead out of the bundle's folder is refused.</summary>
    public BundleFetch FetchFor(string url, BundleRequestOptions options)
    {
        if (!ContentNames.IsPlainFileName(options.FileName)) throw new ContentException($"the bundle file name \"{options.FileName}\" is not a plain file name; nothing is cached for it");
        if (!options.HasWellFormedHash) throw new ContentException($"bundle {options.FileName} has the hash \"{options.Hash}\", expected 64 lower-case hex digits; nothing is cached for it");
        // the bundles of a catalog are mostly fetched from one folder: its address is held once
        var fetch = new BundleFetch(url, options, BundlesRoot, lastUrlPrefix);
        if (fetch.UrlPrefix != null) lastUrlPrefix = fetch.UrlPrefix;
        return fetch;
    }

    /// <summary>
    /// True when the record holds the bundle, or the file is in place with the expected size; either way its hash is
    /// checked when it is read.
    /// </summary>
    public bool IsCached(BundleFetch fetch) => Record.Holds(fetch.FileName, fetch.Hash, fetch.Size) || IsOnDisk(fetch);

    /// <summary>True when the file is in place with the expected size, whatever the record says.</summary>
    public bool IsOnDisk(BundleFetch fetch)
    {
        if (!HasFile(fetch.FinalPath)) return false;
        return new FileInfo(fetch.FinalPath).Length == fetch.Size;
    }

    /// <summary>
    /// The cached file opened once, hashed through that open file and given back at its start: what is read is what
    /// was checked, however the file is replaced or linked meanwhile. A content error when it does not match.
    /// </summary>
    public Stream OpenVerified(string path, string hash, long size, string what)
    {
        if (!HasFile(path)) throw new ContentException($"{what} is missing: {path}");
        FileStream stream;
        try
        {
            stream = Net.LocalRead.OpenSeekable(path);
        }
        catch (FileNotFoundException)
        {
            throw new ContentException($"{what} is missing: {path}");
        }
        catch (IOException e)
        {
            throw new ContentException($"{what} at {path} cannot be read: {e.Message}", e);
        }
        return VerifiedStream.Check(stream, hash, size, $"{what} at {path}");
    }

    /// <summary>Removes every other version of a bundle once a new one is in place.</summary>
    public void RemoveOtherVersions(string fileName, string keepHash)
    {
        string path = Path.Combine(BundlesRoot, fileName);
        if (!IsRealFolder(path)) return;
        var folder = new DirectoryInfo(path);
        foreach (var file in folder.EnumerateFiles())
        {
            if (file.Name == keepHash || file.Name.StartsWith(keepHash + ".", StringComparison.Ordinal)) continue;
            TryDelete(file.FullName);
        }
    }

    /// <summary>
    /// Deletes a bundle's folder with every version and partial file; false when nothing was cached. The record must
    /// have forgotten the bundle first (<see cref="VerifiedBundles.Drop(IReadOnlyList{string})"/>).
    /// </summary>
    public bool RemoveFolder(string fileName)
    {
        if (!ContentNames.IsPlainFileName(fileName)) throw new ArgumentException($"\"{fileName}\" is not a bundle file name", nameof(fileName));
        string folder = Path.Combine(BundlesRoot, fileName);
        // a link is taken away by itself: what it points to is not the cache's
        if (!IsRealFolder(folder)) return false;
        Directory.Delete(folder, recursive: true);
        return true;
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // still open elsewhere; the next clean-up takes it
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
