using System.IO.Compression;

namespace Engine.Net;

// Reads file:// and jar:file://ARCHIVE!/ENTRY addresses, where ARCHIVE is a zip package or a folder standing in for one.
internal static class LocalFiles
{
    public const string FilePrefix = "file://";
    public const string JarPrefix = "jar:file://";

    // A local read that worked answers like an HTTP 200, so callers that look at the status see success.
    private const long ReadStatus = 200;

    /// <summary>
    /// The url must already start with FilePrefix, since its length is cut off unchecked. A
    /// maxBytes of zero or less means no limit of the caller's own.
    /// </summary>
    public static async Task<WebReply> ReadFileAsync(string url, long maxBytes, CancellationToken token)
    {
        string? path = ToPath(url.Substring(FilePrefix.Length));
        if (path == null) return WebReply.ConnectionError($"cannot read {url}: expected file://PATH with a file path");
        if (Directory.Exists(path)) return WebReply.ConnectionError($"cannot read {url}: \"{path}\" is a folder, not a file");
        if (!File.Exists(path)) return WebReply.ConnectionError($"cannot read {url}: file \"{path}\" not found");
        try
        {
            return await ReadPathAsync(url, path, maxBytes, token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The IOException that LocalRead throws for a stalled read lands here too, so a pipe
            // that stays silent becomes an error reply. Cancellation does not match the filter and
            // passes through.
            return WebReply.ConnectionError($"cannot read {url}: reading \"{path}\" failed: {e.Message}");
        }
    }

    public static async Task<WebReply> ReadJarAsync(string url, long maxBytes, CancellationToken token)
    {
        string rest = url.Substring(JarPrefix.Length);
        // The split comes before unescaping, so an escaped "!" in the archive's path is not taken
        // for the separator: "/a/b%21/c.zip!/d/e.txt" gives archive "/a/b!/c.zip" and entry
        // "d/e.txt".
        int bang = rest.IndexOf("!/", StringComparison.Ordinal);
        if (bang < 0) return WebReply.ConnectionError($"cannot read {url}: expected jar:file://ARCHIVE!/ENTRY");
        string? archive = ToPath(rest.Substring(0, bang));
        if (archive == null) return WebReply.ConnectionError($"cannot read {url}: expected jar:file://ARCHIVE!/ENTRY with the archive's path");
        string entry = Uri.UnescapeDataString(rest.AsSpan(bang + 2));
        // The check needs the unescaped text: "%2e%2e/x" shows its ".." segment only after
        // decoding.
        string? bad = CheckEntry(entry);
        if (bad != null) return WebReply.ConnectionError($"cannot read {url}: entry \"{entry}\" of archive \"{archive}\" {bad}");
        if (Directory.Exists(archive)) return await ReadFromFolderAsync(url, archive, entry, maxBytes, token).ConfigureAwait(false);
        if (!File.Exists(archive)) return WebReply.ConnectionError($"cannot read {url}: archive \"{archive}\" not found (wanted entry \"{entry}\")");
        // Opening the zip and finding the entry report no progress, so together with the first
        // read they must fit in one stall limit.
        return await LocalRead.RunAsync(progress => ReadFromZip(url, archive, entry, maxBytes, progress, token), $"archive \"{archive}\"", LocalRead.DefaultStallLimit, token).ConfigureAwait(false);
    }

    private static async Task<WebReply> ReadFromFolderAsync(string url, string folder, string entry, long maxBytes, CancellationToken token)
    {
        string path = Path.Combine(folder, entry.Replace('/', Path.DirectorySeparatorChar));
        if (!File.Exists(path)) return WebReply.ConnectionError($"cannot read {url}: no entry \"{entry}\" in archive \"{folder}\"");
        try
        {
            return await ReadPathAsync(url, path, maxBytes, token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WebReply.ConnectionError($"cannot read {url}: reading entry \"{entry}\" of archive \"{folder}\" failed: {e.Message}");
        }
    }

    private static WebReply ReadFromZip(string url, string archive, string entry, long maxBytes, Action progress, CancellationToken token)
    {
        try
        {
            using var zip = new ZipArchive(LocalRead.OpenSeekable(archive), ZipArchiveMode.Read, leaveOpen: false);
            var found = zip.GetEntry(entry);
            // A name ending in "/" is a zip's folder record, which has no content to return.
            if (found == null || found.FullName.EndsWith('/'))
                return WebReply.ConnectionError($"cannot read {url}: no entry \"{entry}\" in archive \"{archive}\"");
            token.ThrowIfCancellationRequested();
            // The result is a single byte array, so without a caller's limit the longest possible
            // array is the bound.
            long limit = maxBytes > 0 ? maxBytes : Array.MaxLength;
            // Refuses by the declared length first, which spares inflating an entry that already
            // admits to being too large.
            if (found.Length > limit) return WebReply.Oversized("GET " + url, limit);
            using var stream = found.Open();
            // the entry's declared length is the archive's word: the bytes it inflates to are counted too
            byte[]? data = ReadBounded(stream, limit, progress, token);
            return data == null ? WebReply.Oversized("GET " + url, limit) : WebReply.Success(ReadStatus, data, null);
        }
        catch (InvalidDataException e)
        {
            // InvalidDataException is not an IOException, so it needs its own catch; damaged data
            // can also raise it while the entry inflates, after the archive opened well.
            return WebReply.ConnectionError($"cannot read {url}: archive \"{archive}\" is not a readable zip package (entry \"{entry}\"): {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WebReply.ConnectionError($"cannot read {url}: reading entry \"{entry}\" of archive \"{archive}\" failed: {e.Message}");
        }
    }

    // Watched and counted: a pipe that never answers fails after the stall limit, and a device such as /dev/zero,
    // whose length reads 0, still stops at the limit.
    private static Task<WebReply> ReadPathAsync(string url, string path, long maxBytes, CancellationToken token) =>
        LocalRead.RunAsync(progress =>
        {
            long limit = maxBytes > 0 ? maxBytes : Array.MaxLength;
            // Buffer size 0 turns off the stream's own buffering, which would gain nothing as
            // ReadBounded already reads in large blocks.
            using var stream = LocalRead.OpenSeekable(path, 0);
            if (stream.Length > limit) return WebReply.Oversized("GET " + url, limit);
            byte[]? data = ReadBounded(stream, limit, progress, token);
            return data == null ? WebReply.Oversized("GET " + url, limit) : WebReply.Success(ReadStatus, data, null);
        }, $"\"{path}\"", LocalRead.DefaultStallLimit, token);

    private static byte[]? ReadBounded(Stream stream, long limit, Action progress, CancellationToken token)
    {
        using var copy = new MemoryStream();
        byte[] buffer = new byte[81920];
        while (true)
        {
            // LocalRead stops waiting on cancellation but does not stop its thread; this check is
            // what ends the loop there.
            token.ThrowIfCancellationRequested();
            int n = stream.Read(buffer);
            if (n == 0) return copy.ToArray();
            progress();
            // Tested before the copy, so the kept bytes never exceed the limit; exactly the limit
            // still passes. With a limit of 100000, a block of 81920 followed by 18080 is
            // accepted, and one byte more returns null.
            if (copy.Length + n > limit) return null;
            copy.Write(buffer, 0, n);
        }
    }

    /// <summary>The stream's bytes, or none as soon as they run past the limit (the rest is left unread).</summary>
    public static async Task<byte[]?> ReadBoundedAsync(Stream stream, long limit, CancellationToken token)
    {
        using var copy = new MemoryStream();
        byte[] buffer = new byte[81920];
        while (true)
        {
            // Cancellation rests on the token given to the read, and no progress is reported, so a
            // caller that needs a stall limit must bring its own.
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) return copy.ToArray();
            if (copy.Length + n > limit) return null;
            copy.Write(buffer, 0, n);
        }
    }

    // Entries come from addresses that content may supply, so none may climb out of the archive.
    private static string? CheckEntry(string entry)
    {
        if (entry.Length == 0) return "is empty";
        // A leading "/" would make Path.Combine drop the archive folder and use the entry alone as
        // the path.
        if (entry.StartsWith('/') || entry.Contains('\\') || entry.Contains('\0')) return "is not a relative path inside the archive";
        // Whole segments are compared, so a name such as "a..b" is allowed while "a/../b" is
        // refused.
        foreach (var segment in entry.Split('/'))
            if (segment == "..") return "climbs out of the archive with \"..\"";
        return null;
    }

    // The local path an address names, or none when it names none.
    private static string? ToPath(string afterScheme)
    {
        string path = Uri.UnescapeDataString(afterScheme);
        // Only the host name is cut and its slash stays: "localhost/tmp/a" becomes "/tmp/a".
        if (path.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase)) path = path.Substring("localhost".Length);
        if (path.Length == 0 || path.Contains('\0')) return null;
        return Path.GetFullPath(path);
    }
}
