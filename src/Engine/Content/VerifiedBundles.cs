using System.Globalization;
using System.Text;

namespace Engine.Content;

/// <summary>
/// The bundles the cache verified, by file name, hash and size, kept in "catalogs/verified.txt" as lines appended as
/// bundles come and go ("+NAME HASH SIZE", "-NAME"). It answers "is it cached" without a look into each bundle's
/// folder; it never stands in for the hash check of what is read, and what it does not hold is asked of the folder.
/// </summary>
internal sealed class VerifiedBundles : IDisposable
{
    public const string FileName = "verified.txt";

    private readonly BundleCache cache;
    private readonly Dictionary<string, (string Hash, long Size)> held = new(StringComparer.Ordinal);
    private readonly object gate = new();
    // the file's own: a removal's lines are written without holding up the answers
    private readonly object fileGate = new();
    private StreamWriter? writer;
    private bool broken;

    public VerifiedBundles(BundleCache cache) => this.cache = cache;

    private string FilePath => Path.Combine(cache.CatalogsRoot, FileName);

    /// <summary>Reads the record up to the first line it cannot read (the torn end of a run that was killed).</summary>
    public void Load()
    {
        lock (gate)
        {
            held.Clear();
            int lines = 0;
            bool whole;
            try
            {
                if (!cache.HasFile(FilePath)) return;
                string text = File.ReadAllText(FilePath, Encoding.UTF8);
                whole = text.Length == 0 || text[^1] == '\n';
                foreach (string line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                {
                    if (!Apply(line))
                    {
                        whole = false;
                        break;
                    }
                    lines++;
                }
            }
            catch (IOException)
            {
                held.Clear();
                return;
            }
            // a torn end is cut off before anything is appended to it; lines of bundles long removed are dropped
            if (!whole || lines > 2 * held.Count + 1024) Rewrite();
        }
    }

    /// <summary>True when the record holds this very version of the bundle.</summary>
    public bool Holds(string fileName, string hash, long size)
    {
        lock (gate) return held.TryGetValue(fileName, out var entry) && entry.Size == size && entry.Hash == hash;
    }

    /// <summary>Records a bundle verified in place; it replaces any other version of that name.</summary>
    public void Add(string fileName, string hash, long size)
    {
        lock (gate) held[fileName] = (hash, size);
        Append($"+{fileName} {hash} {size.ToString(CultureInfo.InvariantCulture)}\n");
    }

    /// <summary>Forgets a bundle found damaged in the cache.</summary>
    public void Drop(string fileName) => Drop([fileName]);

    /// <summary>Forgets bundles about to be removed from the cache, on file (one write for all) before this returns.</summary>
    public void Drop(IReadOnlyList<string> fileNames)
    {
        var lines = new StringBuilder();
        lock (gate)
        {
            foreach (var name in fileNames)
            {
                if (held.Remove(name)) lines.Append('-').Append(name).Append('\n');
            }
        }
        if (lines.Length > 0) Append(lines.ToString());
    }

    public void Dispose()
    {
        lock (fileGate)
        {
            // what still comes from a worker that is stopping goes to the folders' answer next run
            broken = true;
            writer?.Dispose();
            writer = null;
        }
    }

    private bool Apply(string line)
    {
        if (line.StartsWith('-') && ContentNames.IsPlainFileName(line[1..]))
        {
            held.Remove(line[1..]);
            return true;
        }
        var parts = line.Length > 1 && line[0] == '+' ? line[1..].Split(' ') : [];
        if (parts.Length != 3 || !ContentNames.IsPlainFileName(parts[0]) || !ContentNames.IsHash(parts[1])
            || !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out long size)) return false;
        held[parts[0]] = (parts[1], size);
        return true;
    }

    // Whole lines, in one write: the writer flushes after each. A record that cannot be written is given up for this
    // run: the folders still answer.
    private void Append(string lines)
    {
        lock (fileGate)
        {
            if (broken) return;
            try
            {
                if (writer == null)
                {
                    cache.RealFolder(cache.CatalogsRoot);
                    cache.HasFile(FilePath);
                    writer = new StreamWriter(new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
                }
                writer.Write(lines);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException)
            {
                broken = true;
                writer?.Dispose();
                writer = null;
            }
        }
    }

    private void Rewrite()
    {
        var text = new StringBuilder();
        foreach (var (name, (hash, size)) in held) text.Append('+').Append(name).Append(' ').Append(hash).Append(' ').Append(size.ToString(CultureInfo.InvariantCulture)).Append('\n');
        try
        {
            ContentFiles.WriteAtomically(FilePath, Encoding.UTF8.GetBytes(text.ToString()), durable: false);
        }
        catch (IOException)
        {
            // the longer record still says the same
        }
    }
}
