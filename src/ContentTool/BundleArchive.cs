/*
 * Turns one SourceBundle into a zip file and returns the BuiltBundle from which the catalog takes
 * its size and hash. Write copies the assets and sidecars in through AddFile, collecting manifest
 * entries as it goes, and adds the manifest last. The archive grows under a temporary name because
 * its final name holds part of the hash of the finished bytes.
 */
using System.IO.Compression;
using Engine.Content;

namespace ContentTool;

/// <summary>
/// Writes a bundle: a zip archive of the folder's files plus "manifest.json", entries in path order with a fixed
/// time stamp, so the same files always give the same bytes and the same hash.
/// </summary>
public static class BundleArchive
{
    private static readonly DateTimeOffset Stamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Writes the bundle into the folder as NAME_HASH16.bundle.</summary>
    public static BuiltBundle Write(SourceBundle bundle, string folder)
    {
        Directory.CreateDirectory(folder);
        string temporary = Path.Combine(folder, "." + bundle.Name + ".writing");
        long expanded;
        try
        {
            // Both must be closed before the hash is taken: ZipArchive writes its central
            // directory only on disposal.
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write))
            using (var zip = new ZipArchive(file, ZipArchiveMode.Create))
            {
                var level = bundle.Compress ? CompressionLevel.Optimal : CompressionLevel.NoCompression;
                var manifest = new BundleManifest { Bundle = bundle.Name };
                // Counts uncompressed bytes, manifest included: files of 300 and 200 bytes with a
                // 100-byte manifest give 600.
                expanded = 0;
                foreach (var asset in bundle.Assets)
                {
                    expanded += AddFile(zip, asset.EntryPath, asset.File, level);
                    if (asset.Sidecar != null) expanded += AddFile(zip, asset.SidecarEntry!, asset.Sidecar, level);
                    manifest.Assets.Add(new BundleManifestEntry
                    {
                        Name = asset.Name,
                        Type = asset.Type,
                        Path = asset.EntryPath,
                        Size = new FileInfo(asset.File).Length,
                        Sidecar = asset.SidecarEntry,
                    });
                }
                byte[] manifestBytes = manifest.ToJsonBytes();
                var entry = zip.CreateEntry(BundleManifest.EntryName, level);
                entry.LastWriteTime = Stamp;
                using (var stream = entry.Open()) stream.Write(manifestBytes);
                expanded += manifestBytes.Length;
            }
            string hash;
            using (var read = File.OpenRead(temporary)) hash = ContentHash.Of(read);
            // Changed content gets a new file name, while an identical rebuild lands on the same
            // name and replaces it.
            string fileName = $"{bundle.Name}_{hash[..16]}.bundle";
            string path = Path.Combine(folder, fileName);
            File.Move(temporary, path, overwrite: true);
            return new BuiltBundle(bundle, fileName, path, new FileInfo(path).Length, hash, expanded);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The using blocks have closed the file by now, and File.Delete accepts a file that
            // was never created.
            File.Delete(temporary);
            throw new ToolException($"cannot write the bundle {bundle.Name} into {folder}: {e.Message}", e);
        }
    }

    private static long AddFile(ZipArchive zip, string entryPath, string file, CompressionLevel level)
    {
        var entry = zip.CreateEntry(entryPath, level);
        // Must precede Open, since in Create mode an entry's header can't change once its data is
        // being written.
        entry.LastWriteTime = Stamp;
        using var target = entry.Open();
        using var source = File.OpenRead(file);
        source.CopyTo(target, 1 << 20);
        return source.Length;
    }
}
