using System.IO.Compression;
using Engine.Net;

namespace Engine.Content;

/// <summary>
/// Reads local content by the ids the loader resolves: an absolute path, a "file://" URL, or
/// "jar:file://ARCHIVE!/ENTRY" where ARCHIVE is a zip package (or, in tests, a folder). Only files that seek are
/// read, every byte is counted against the limit as it is read (a device reports no length), and each read runs
/// watched, so a file that never answers fails instead of holding the launch.
/// </summary>
internal static class PackageFiles
{
    public static bool IsRemote(string id) =>
        id.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || id.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>All bytes of a local file, refusing more than maxBytes; none when it does not exist.</summary>
    public static Task<byte[]?> ReadIfExistsAsync(string id, long maxBytes, TimeSpan stallLimit, CancellationToken cancel) =>
        LocalRead.RunAsync(progress => Exists(id) ? ReadAll(id, maxBytes, progress) : null, $"\"{id}\"", stallLimit, cancel);

    /// <summary>All bytes of a local file, refusing more than maxBytes.</summary>
    public static Task<byte[]> ReadAllAsync(string id, long maxBytes, TimeSpan stallLimit, CancellationToken cancel) =>
        LocalRead.RunAsync(progress => ReadAll(id, maxBytes, progress), $"\"{id}\"", stallLimit, cancel);

    /// <summary>A seekable stream over a local file (an entry of a zip package is copied to memory), at most maxBytes long.</summary>
    public static Task<Stream> OpenReadAsync(string id, long maxBytes, TimeSpan stallLimit, CancellationToken cancel) =>
        LocalRead.RunAsync(progress => OpenRead(id, maxBytes, progress), $"\"{id}\"", stallLimit, cancel);

    /// <summary>The file path of a plain path or file URL; an error for anything else.</summary>
    public static string LocalPath(string id)
    {
        if (id.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) return new Uri(id).LocalPath;
        if (Path.IsPathFullyQualified(id)) return id;
        throw new ContentException($"cannot load \"{id}\": it is neither a URL nor an absolute path (a location transform should map it)");
    }

    private static bool Exists(string id)
    {
        if (TrySplitJar(id, out string archive, out string entry))
        {
            if (Directory.Exists(archive)) return File.Exists(Path.Combine(archive, entry));
            if (!File.Exists(archive)) return false;
            using var zip = OpenArchive(archive, id);
            return zip.GetEntry(entry) != null;
        }
        return File.Exists(LocalPath(id));
    }

    private static byte[] ReadAll(string id, long maxBytes, Action progress)
    {
        using var stream = OpenRead(id, maxBytes, progress);
        using var copy = new MemoryStream();
        CopyAtMost(stream, copy, maxBytes, id, progress);
        return copy.ToArray();
    }

    private static Stream OpenRead(string id, long maxBytes, Action progress)
    {
        if (TrySplitJar(id, out string archive, out string entryName))
        {
            if (Directory.Exists(archive)) return OpenFile(Path.Combine(archive, entryName), id, maxBytes);
            if (!File.Exists(archive)) throw new ContentException($"the package {archive} of \"{id}\" does not exist");
            using var zip = OpenArchive(archive, id);
            var entry = zip.GetEntry(entryName) ?? throw new ContentException($"the package {archive} holds no entry \"{entryName}\" (from \"{id}\")");
            if (entry.Length > maxBytes) throw new ContentException($"\"{id}\" has {entry.Length} bytes, more than the {maxBytes} expected");
            var copy = new MemoryStream((int)entry.Length);
            using (var source = entry.Open()) CopyAtMost(source, copy, maxBytes, id, progress);
            copy.Position = 0;
            return copy;
        }
        return OpenFile(LocalPath(id), id, maxBytes);
    }

    private static ZipArchive OpenArchive(string archive, string id)
    {
        var stream = Seekable(archive, id);
        try
        {
            return new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
        }
        catch (InvalidDataException e)
        {
            stream.Dispose();
            throw new ContentException($"the package {archive} of \"{id}\" is not a readable zip package: {e.Message}", e);
        }
    }

    private static Stream OpenFile(string path, string id, long maxBytes)
    {
        if (!File.Exists(path)) throw new ContentException($"\"{id}\" does not exist ({path})");
        var stream = Seekable(path, id);
        if (stream.Length > maxBytes)
        {
            stream.Dispose();
            throw new ContentException($"\"{id}\" has {new FileInfo(path).Length} bytes, more than the {maxBytes} expected");
        }
        return stream;
    }

    private static FileStream Seekable(string path, string id)
    {
        try
        {
            return LocalRead.OpenSeekable(path);
        }
        catch (IOException e)
        {
            throw new ContentException($"\"{id}\" cannot be read: {e.Message}", e);
        }
    }

    private static void CopyAtMost(Stream source, Stream target, long maxBytes, string id, Action progress)
    {
        byte[] buffer = new byte[81920];
        long total = 0;
        int n;
        while ((n = source.Read(buffer)) > 0)
        {
            progress();
            total += n;
            if (total > maxBytes) throw new ContentException($"\"{id}\" runs past the {maxBytes} bytes expected");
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
