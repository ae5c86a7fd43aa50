/*
 * Turns local content ids into existence checks, byte arrays or read streams, and keeps no state
 * between calls. Opening and existence checks first try to split the id as a jar URL; any other id
 * goes through LocalPath, which accepts only file URLs and absolute paths. A jar's archive may be
 * a folder, whose entries open as plain files, or a zip, whose entry is unpacked into memory.
 * Reads carry the caller's byte limit down to the point where the size is known, and exceeding it
 * throws ContentException.
 */
using System.IO.Compression;

namespace Engine.Content;

/// <summary>
/// Reads local content by the ids the loader resolves: an absolute path, a "file://" URL, or
/// "jar:file://ARCHIVE!/ENTRY" where ARCHIVE is a zip package (or, in tests, a folder).
/// </summary>
internal static class PackageFiles
{
    public static bool IsRemote(string id) =>
        id.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || id.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// A missing file, archive or entry gives false, but a malformed jar URL or a relative path
    /// still throws, because the id is parsed before the disk is checked.
    /// </summary>
    public static bool Exists(string id)
    {
        if (TrySplitJar(id, out string archive, out string entry))
        {
            if (Directory.Exists(archive)) return File.Exists(Path.Combine(archive, entry));
            if (!File.Exists(archive)) return false;
            using var zip = ZipFile.OpenRead(archive);
            return zip.GetEntry(entry) != null;
        }
        return File.Exists(LocalPath(id));
    }

    /// <summary>All bytes of a local file, refusing more than maxBytes.</summary>
    public static byte[] ReadAll(string id, long maxBytes)
    {
        using var stream = OpenRead(id, maxBytes);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>A seekable stream over a local file; an entry of a zip package is copied to memory (at most maxBytes).</summary>
    public static Stream OpenRead(string id, long maxBytes)
    {
        if (TrySplitJar(id, out string archive, out string entryName))
        {
            if (Directory.Exists(archive)) return OpenFile(Path.Combine(archive, entryName), id, maxBytes);
            if (!File.Exists(archive)) throw new ContentException($"the package {archive} of \"{id}\" does not exist");
            using var zip = ZipFile.OpenRead(archive);
            var entry = zip.GetEntry(entryName) ?? throw new ContentException($"the package {archive} holds no entry \"{entryName}\" (from \"{id}\")");
            // Rejects by the declared size before allocating; CopyAtMost then counts the bytes
            // actually unpacked.
            if (entry.Length > maxBytes) throw new ContentException($"\"{id}\" has {entry.Length} bytes, more than the {maxBytes} expected");
            var copy = new MemoryStream((int)entry.Length);
            // The entry must be copied out because its stream depends on the zip, which is
            // disposed on return.
            using (var source = entry.Open()) CopyAtMost(source, copy, maxBytes, id);
            copy.Position = 0;
            return copy;
        }
        return OpenFile(LocalPath(id), id, maxBytes);
    }

    /// <summary>The file path of a plain path or file URL; an error for anything else.</summary>
    public static string LocalPath(string id)
    {
        if (id.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) return new Uri(id).LocalPath;
        if (Path.IsPathFullyQualified(id)) return id;
        throw new ContentException($"cannot load \"{id}\": it is neither a URL nor an absolute path (a location transform should map it)");
    }

    private static Stream OpenFile(string path, string id, long maxBytes)
    {
        if (!File.Exists(path)) throw new ContentException($"\"{id}\" does not exist ({path})");
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        if (stream.Length > maxBytes)
        {
            // The caller never receives this stream, so it must be closed here or the file handle
            // would linger.
            stream.Dispose();
            throw new ContentException($"\"{id}\" has {new FileInfo(path).Length} bytes, more than the {maxBytes} expected");
        }
        return stream;
    }

    private static void CopyAtMost(Stream source, Stream target, long maxBytes, string id)
    {
        byte[] buffer = new byte[81920];
        long total = 0;
        int n;
        while ((n = source.Read(buffer)) > 0)
        {
            total += n;
            // Checked before the write, so the target never holds more than maxBytes.
            if (total > maxBytes) throw new ContentException($"\"{id}\" expands past the {maxBytes} bytes expected");
            target.Write(buffer, 0, n);
        }
    }

    private static bool TrySplitJar(string id, out string archive, out string entry)
    {
        archive = entry = "";
        if (!id.StartsWith("jar:", StringComparison.OrdinalIgnoreCase)) return false;
        int bang = id.IndexOf("!/", StringComparison.Ordinal);
        if (bang < 0) throw new ContentException($"\"{id}\" is a jar URL without \"!/\" before its entry");
        archive = LocalPath(id[4..bang]);
        entry = id[(bang + 2)..];
        // Checked before either caller joins the entry to a folder path.
        if (!ContentNames.IsSafeEntryPath(entry)) throw new ContentException($"\"{id}\" names the entry \"{entry}\", which leaves its package");
        return true;
    }
}
