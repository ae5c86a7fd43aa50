using System.IO.Compression;

namespace Engine.Content;

/// <summary>
/// Reads assets out of a verified bundle archive. A bundle is refused when any entry would leave its folder ("..",
/// an absolute path, a drive, a backslash) or when its entries would expand past the size the catalog declares;
/// the expansion is counted as the bytes are read, whatever the archive's headers claim.
/// </summary>
internal sealed class BundleReader : IDisposable
{
    private readonly ZipArchive archive;
    private readonly string name;
    private long budget;
    private ContentException? refusal;

    public BundleReader(Stream stream, string name, long expandedSize)
    {
        this.name = name;
        budget = expandedSize;
        try
        {
            archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
        }
        catch (InvalidDataException e)
        {
            stream.Dispose();
            throw new ContentException($"bundle {name} is not a zip archive: {e.Message}", e);
        }
        try
        {
            long declared = 0;
            foreach (var entry in archive.Entries)
            {
                if (!ContentNames.IsSafeEntryPath(entry.FullName.EndsWith('/') ? entry.FullName[..^1] : entry.FullName))
                    throw Refuse($"its entry \"{entry.FullName}\" leaves the bundle");
                declared += entry.Length;
            }
            if (declared > expandedSize) throw Refuse($"its entries expand to {declared} bytes, the catalog allows {expandedSize}");
            var manifestEntry = archive.GetEntry(BundleManifest.EntryName) ?? throw Refuse($"it has no {BundleManifest.EntryName}");
            Manifest = BundleManifest.FromBytes(ReadEntry(manifestEntry), $"its {BundleManifest.EntryName}");
        }
        catch (FormatException e)
        {
            throw Refuse(e.Message);
        }
        catch (InvalidDataException e)
        {
            // a damaged directory or header: the archive is closed, so its file is not held
            throw Refuse($"its archive is damaged ({e.Message})");
        }
        catch (Exception) when (refusal == null)
        {
            archive.Dispose();
            throw;
        }
    }

    public BundleManifest Manifest { get; }

    /// <summary>The bytes of an entry, or none when the bundle has no such entry.</summary>
    public byte[]? Read(string path)
    {
        if (refusal != null) throw refusal;
        var entry = archive.GetEntry(path);
        if (entry == null) return null;
        try
        {
            return ReadEntry(entry);
        }
        catch (InvalidDataException e)
        {
            throw Refuse($"its entry \"{entry.FullName}\" is damaged ({e.Message})");
        }
    }

    public void Dispose() => archive.Dispose();

    private byte[] ReadEntry(ZipArchiveEntry entry)
    {
        if (entry.Length > budget) throw Refuse($"its entry \"{entry.FullName}\" expands past the size the catalog declares");
        var bytes = new byte[entry.Length];
        using var stream = entry.Open();
        int filled = 0;
        while (filled < bytes.Length)
        {
            int n = stream.Read(bytes, filled, bytes.Length - filled);
            if (n == 0) throw Refuse($"its entry \"{entry.FullName}\" is shorter than its header says");
            filled += n;
        }
        if (stream.ReadByte() >= 0) throw Refuse($"its entry \"{entry.FullName}\" is longer than its header says");
        budget -= bytes.Length;
        return bytes;
    }

    // Closes the archive; later reads of a refused bundle fail the same way instead of reading a closed archive.
    private ContentException Refuse(string why)
    {
        archive?.Dispose();
        return refusal = new ContentException($"bundle {name} is refused: {why}");
    }
}
