using System.Collections.Concurrent;

namespace Engine.Content;

/// <summary>
/// The bundle cache under the persistent-data path: "bundles/NAME/HASH" for a verified bundle, with "HASH.part"
/// and "HASH.part.json" (its validator) while it downloads; "catalogs/" for updated catalogs. A file reaches its
/// final name only after its size and hash matched the catalog.
/// </summary>
internal sealed partial class BundleCache
{
    // verified once per process: path to (length, last write) at the time it was hashed
    private readonly ConcurrentDictionary<string, (long Length, DateTime Written)> verified = new(StringComparer.Ordinal);

    public BundleCache(string root)
    {
        Root = root;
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
        if (!ContentNames.IsHash(options.Hash)) throw new ContentException($"bundle {options.FileName} has the hash \"{options.Hash}\", expected 64 lower-case hex digits; nothing is cached for it");
        string folder = Path.Combine(BundlesRoot, options.FileName);
        string final = Path.Combine(folder, options.Hash);
        return new BundleFetch(url, options.FileName, options.Hash, options.Size, final);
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

    /// <summary>Marks a file as verified now, so a later read in this process skips hashing it again.</summary>
    public void MarkVerified(string path)
    {
        var info = new FileInfo(path);
        verified[path] = (info.Length, info.LastWriteTimeUtc);
    }

    /// <summary>Hashes a file unless it was verified unchanged in this process; a content error when it does not match.</summary>
    public void Verify(string path, string hash, long size, string what)
    {
        if (IsInside(path) && !HasFile(path)) throw new ContentException($"{what} is missing: {path}");
        var info = new FileInfo(path);
        if (!info.Exists) throw new ContentException($"{what} is missing: {path}");
        if (verified.TryGetValue(path, out var seen) && seen.Length == info.Length && seen.Written == info.LastWriteTimeUtc) return;
        if (info.Length != size) throw new ContentException($"{what} at {path} has {info.Length} bytes, the catalog says {size}");
        string actual;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 20, FileOptions.SequentialScan))
            actual = ContentHash.Of(stream);
        if (actual != hash) throw new ContentException($"{what} at {path} has the hash {actual}, the catalog says {hash}");
        verified[path] = (info.Length, info.LastWriteTimeUtc);
    }

    /// <summary>Forgets that a file was verified, before it is removed or replaced.</summary>
    public void Forget(string path) => verified.TryRemove(path, out _);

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

    /// <summary>Deletes a bundle's folder with every version and partial file; false when nothing was cached.</summary>
    public bool Remove(string fileName)
    {
        if (!ContentNames.IsPlainFileName(fileName)) throw new ArgumentException($"\"{fileName}\" is not a bundle file name", nameof(fileName));
        string folder = Path.Combine(BundlesRoot, fileName);
        // a link is taken away by itself: what it points to is not the cache's
        Record.Drop(fileName);
        if (!IsRealFolder(folder)) return false;
        foreach (var key in verified.Keys)
            if (key.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)) verified.TryRemove(key, out _);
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
