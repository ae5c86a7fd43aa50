using System.Text;

namespace Engine.Content;

/// <summary>
/// The bundles a verified catalog dropped that are still to be removed from the cache, kept in "catalogs/removals.txt"
/// (one file name a line) from before the catalog is put in use until they are gone, so a run that ends early leaves
/// the rest to the next.
/// </summary>
internal sealed class BundleRemovals
{
    public const string FileName = "removals.txt";

    private readonly BundleCache cache;
    private readonly HashSet<string> pending = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private bool loaded;

    public BundleRemovals(BundleCache cache) => this.cache = cache;

    private string FilePath => Path.Combine(cache.CatalogsRoot, FileName);

    /// <summary>The bundle file names of the locator in use that the new catalog no longer lists.</summary>
    public static List<string> Dropped(LocationMap inUse, LocationMap next)
    {
        var kept = next.BundleFileNames();
        var dropped = new List<string>();
        foreach (var name in inUse.BundleFileNames())
        {
            if (!kept.Contains(name)) dropped.Add(name);
        }
        return dropped;
    }

    /// <summary>The names recorded and not yet removed; what a damaged file holds is dropped with it.</summary>
    public List<string> Pending()
    {
        lock (gate)
        {
            Load();
            return pending.ToList();
        }
    }

    /// <summary>Records names to remove, on disk before this returns.</summary>
    public void Add(IReadOnlyCollection<string> names)
    {
        if (names.Count == 0) return;
        lock (gate)
        {
            Load();
            int before = pending.Count;
            pending.UnionWith(names);
            if (pending.Count != before) Write(durable: true);
        }
    }

    /// <summary>Forgets names that are removed, or no longer to be removed.</summary>
    public void Done(IEnumerable<string> names)
    {
        lock (gate)
        {
            Load();
            int before = pending.Count;
            pending.ExceptWith(names);
            if (pending.Count != before) Write(durable: false);
        }
    }

    private void Load()
    {
        if (loaded) return;
        loaded = true;
        if (!cache.HasFile(FilePath)) return;
        string text;
        try
        {
            text = File.ReadAllText(FilePath, Encoding.UTF8);
        }
        catch (IOException)
        {
            return;
        }
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (ContentNames.IsPlainFileName(line)) pending.Add(line);
        }
    }

    private void Write(bool durable)
    {
        if (pending.Count == 0)
        {
            if (cache.HasFile(FilePath)) BundleCache.TryDelete(FilePath);
            return;
        }
        cache.RealFolder(cache.CatalogsRoot);
        var text = new StringBuilder();
        foreach (var name in pending) text.Append(name).Append('\n');
        ContentFiles.WriteAtomically(FilePath, Encoding.UTF8.GetBytes(text.ToString()), durable);
    }
}
