using System.Buffers;
using System.Globalization;
using System.Text;

namespace Engine.Content;

/// <summary>
/// The bundles the cache verified, by file name, hash and size, kept in "catalogs/verified.txt" as lines appended as
/// bundles come and go ("+NAME HASH SIZE", "-NAME"). It answers "is it cached" without a look into each bundle's
/// folder; it never stands in for the hash check of what is read, and what it does not hold is asked of the folder.
/// It holds a bundle's hash as its bytes, and reads the file a piece at a time: at scale it holds tens of thousands.
/// </summary>
internal sealed class VerifiedBundles : IDisposable
{
    public const string FileName = "verified.txt";

    private readonly BundleCache cache;
    private const int ReadPiece = 1 << 16;

    private readonly Dictionary<string, (Sha256Digest Hash, long Size)> held = new(StringComparer.Ordinal);
    private readonly object gate = new();
    // the file's own, taken before the record's: a removal's lines are written without holding up the answers
    private readonly object fileGate = new();
    private StreamWriter? writer;
    private bool broken;

    public VerifiedBundles(BundleCache cache) => this.cache = cache;

    private string FilePath => Path.Combine(cache.CatalogsRoot, FileName);

    /// <summary>Reads the record up to the first line it cannot read (the torn end of a run that was killed).</summary>
    public void Load()
    {
        lock (fileGate)
        lock (gate)
        {
            held.Clear();
            int lines;
            bool whole;
            try
            {
                if (!cache.HasFile(FilePath)) return;
                using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
                (lines, whole) = ReadLines(file);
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

    // Applies the lines (empty ones skipped) up to the first it cannot read; whole when every one was read and the
    // last ended with its line break.
    private (int Lines, bool Whole) ReadLines(FileStream file)
    {
        byte[] buffer = ArrayPool<byte>.Shared.Rent(ReadPiece);
        try
        {
            int lines = 0, end = 0;
            bool first = true;
            while (true)
            {
                int n = file.Read(buffer, end, buffer.Length - end);
                if (n == 0) break;
                end += n;
                int start = 0;
                if (first && end >= 3 && buffer.AsSpan(0, 3).SequenceEqual("\uFEFF"u8)) start = 3;
                first = false;
                int at;
                while ((at = Array.IndexOf(buffer, (byte)'\n', start, end - start)) >= 0)
                {
                    if (at > start)
                    {
                        if (!Apply(buffer.AsSpan(start, at - start))) return (lines, false);
                        lines++;
                    }
                    start = at + 1;
                }
                // no line of the record is a whole buffer long
                if (start == 0 && end == buffer.Length) return (lines, false);
                buffer.AsSpan(start, end - start).CopyTo(buffer);
                end -= start;
            }
            if (end == 0) return (lines, true);
            // a last line without its break is torn, though it may still read
            if (Apply(buffer.AsSpan(0, end))) lines++;
            return (lines, false);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>True when the record holds this very version of the bundle.</summary>
    public bool Holds(string fileName, string hash, long size)
    {
        lock (gate) return held.TryGetValue(fileName, out var entry) && entry.Size == size && entry.Hash.Is(hash);
    }

    /// <summary>The same for a catalog's bundle, without making its hash's text.</summary>
    public bool Holds(BundleRequestOptions bundle)
    {
        if (!bundle.HasWellFormedHash) return false;
        lock (gate) return held.TryGetValue(bundle.FileName, out var entry) && entry.Size == bundle.Size && entry.Hash == bundle.Digest;
    }

    /// <summary>Records a bundle verified in place; it replaces any other version of that name.</summary>
    public void Add(string fileName, string hash, long size)
    {
        // a fetch checked its hash before this: one that is not a hash's text goes unrecorded, to the folder's answer
        if (!Sha256Digest.TryParse(hash, out var digest)) return;
        // the file's lines go in the order the record changed; the answers wait only for the change
        lock (fileGate)
        {
            lock (gate) held[fileName] = (digest, size);
            Append($"+{fileName} {hash} {size.ToString(CultureInfo.InvariantCulture)}\n");
        }
    }

    /// <summary>Forgets a bundle found damaged in the cache.</summary>
    public void Drop(string fileName) => Drop([fileName]);

    /// <summary>Forgets bundles about to be removed from the cache, on file (one write for all) before this returns.</summary>
    public void Drop(IReadOnlyList<string> fileNames)
    {
        var lines = new StringBuilder();
        lock (fileGate)
        {
            lock (gate)
            {
                foreach (var name in fileNames)
                {
                    if (held.Remove(name)) lines.Append('-').Append(name).Append('\n');
                }
            }
            if (lines.Length > 0) Append(lines.ToString());
        }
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

    // "+NAME HASH SIZE" or "-NAME", as UTF-8
    private bool Apply(ReadOnlySpan<byte> line)
    {
        if (line[0] == '-')
        {
            string name = Encoding.UTF8.GetString(line[1..]);
            if (!ContentNames.IsPlainFileName(name)) return false;
            held.Remove(name);
            return true;
        }
        if (line[0] != '+' || line.Length < 2) return false;
        var rest = line[1..];
        int space = rest.IndexOf((byte)' ');
        if (space < 0) return false;
        var hashAndSize = rest[(space + 1)..];
        int second = hashAndSize.IndexOf((byte)' ');
        if (second < 0 || hashAndSize[(second + 1)..].Contains((byte)' ')) return false;
        if (!Sha256Digest.TryParse(hashAndSize[..second], out var hash)
            || !long.TryParse(hashAndSize[(second + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out long size)) return false;
        string fileName = Encoding.UTF8.GetString(rest[..space]);
        if (!ContentNames.IsPlainFileName(fileName)) return false;
        held[fileName] = (hash, size);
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
        foreach (var (name, (hash, size)) in held) text.Append('+').Append(name).Append(' ').Append(hash.ToString()).Append(' ').Append(size.ToString(CultureInfo.InvariantCulture)).Append('\n');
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
