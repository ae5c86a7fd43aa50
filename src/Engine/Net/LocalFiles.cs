using System.IO.Compression;

namespace Engine.Net;

// Reads file:// and jar:file://ARCHIVE!/ENTRY addresses, where ARCHIVE is a zip package or a folder standing in for one.
internal static class LocalFiles
{
    public const string FilePrefix = "file://";
    public const string JarPrefix = "jar:file://";

    // A local read that worked answers like an HTTP 200, so callers that look at the status see success.
    private const long ReadStatus = 200;

    public static async Task<WebReply> ReadFileAsync(string url, CancellationToken token)
    {
        string? path = ToPath(url.Substring(FilePrefix.Length));
        if (path == null) return WebReply.ConnectionError($"cannot read {url}: expected file://PATH with a file path");
        if (Directory.Exists(path)) return WebReply.ConnectionError($"cannot read {url}: \"{path}\" is a folder, not a file");
        if (!File.Exists(path)) return WebReply.ConnectionError($"cannot read {url}: file \"{path}\" not found");
        try
        {
            return WebReply.Success(ReadStatus, await File.ReadAllBytesAsync(path, token).ConfigureAwait(false), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WebReply.ConnectionError($"cannot read {url}: reading \"{path}\" failed: {e.Message}");
        }
    }

    public static async Task<WebReply> ReadJarAsync(string url, CancellationToken token)
    {
        string rest = url.Substring(JarPrefix.Length);
        int bang = rest.IndexOf("!/", StringComparison.Ordinal);
        if (bang < 0) return WebReply.ConnectionError($"cannot read {url}: expected jar:file://ARCHIVE!/ENTRY");
        string? archive = ToPath(rest.Substring(0, bang));
        if (archive == null) return WebReply.ConnectionError($"cannot read {url}: expected jar:file://ARCHIVE!/ENTRY with the archive's path");
        string entry = Uri.UnescapeDataString(rest.AsSpan(bang + 2));
        string? bad = CheckEntry(entry);
        if (bad != null) return WebReply.ConnectionError($"cannot read {url}: entry \"{entry}\" of archive \"{archive}\" {bad}");
        if (Directory.Exists(archive)) return await ReadFromFolderAsync(url, archive, entry, token).ConfigureAwait(false);
        if (!File.Exists(archive)) return WebReply.ConnectionError($"cannot read {url}: archive \"{archive}\" not found (wanted entry \"{entry}\")");
        return ReadFromZip(url, archive, entry, token);
    }

    private static async Task<WebReply> ReadFromFolderAsync(string url, string folder, string entry, CancellationToken token)
    {
        string path = Path.Combine(folder, entry.Replace('/', Path.DirectorySeparatorChar));
        if (!File.Exists(path)) return WebReply.ConnectionError($"cannot read {url}: no entry \"{entry}\" in archive \"{folder}\"");
        try
        {
            return WebReply.Success(ReadStatus, await File.ReadAllBytesAsync(path, token).ConfigureAwait(false), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WebReply.ConnectionError($"cannot read {url}: reading entry \"{entry}\" of archive \"{folder}\" failed: {e.Message}");
        }
    }

    private static WebReply ReadFromZip(string url, string archive, string entry, CancellationToken token)
    {
        try
        {
            using var zip = ZipFile.OpenRead(archive);
            var found = zip.GetEntry(entry);
            if (found == null || found.FullName.EndsWith('/'))
                return WebReply.ConnectionError($"cannot read {url}: no entry \"{entry}\" in archive \"{archive}\"");
            token.ThrowIfCancellationRequested();
            using var stream = found.Open();
            using var copy = new MemoryStream(found.Length is > 0 and < int.MaxValue ? (int)found.Length : 0);
            stream.CopyTo(copy);
            return WebReply.Success(ReadStatus, copy.ToArray(), null);
        }
        catch (InvalidDataException e)
        {
            return WebReply.ConnectionError($"cannot read {url}: archive \"{archive}\" is not a readable zip package (entry \"{entry}\"): {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WebReply.ConnectionError($"cannot read {url}: reading entry \"{entry}\" of archive \"{archive}\" failed: {e.Message}");
        }
    }

    // Entries come from addresses that content may supply, so none may climb out of the archive.
    private static string? CheckEntry(string entry)
    {
        if (entry.Length == 0) return "is empty";
        if (entry.StartsWith('/') || entry.Contains('\\') || entry.Contains('\0')) return "is not a relative path inside the archive";
        foreach (var segment in entry.Split('/'))
            if (segment == "..") return "climbs out of the archive with \"..\"";
        return null;
    }

    // The local path an address names, or none when it names none.
    private static string? ToPath(string afterScheme)
    {
        string path = Uri.UnescapeDataString(afterScheme);
        if (path.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase)) path = path.Substring("localhost".Length);
        if (path.Length == 0 || path.Contains('\0')) return null;
        return Path.GetFullPath(path);
    }
}
