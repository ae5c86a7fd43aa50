/*
 * Answers a GET or HEAD for a path below the prefix from one file on disk. ServeAsync runs its
 * checks in a fixed order (method, path, existence, preconditions, range), and the first one that
 * settles the answer ends the request with its own status. The validators it computes from the
 * open file feed both Preconditions and UsableRange, and Resolve turns the chosen range into an
 * offset and a count. File bodies and error texts go out through the shared ResponseSender, which
 * applies the fault and counts the bytes; a 304 has no body and bypasses it.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Headers;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Net.Http.Headers;

namespace DevServer;

/// <summary>
/// Serves the files of one folder under a path prefix, as a static content server does: strong ETags, Last-Modified,
/// conditional requests, single byte ranges with If-Range, HEAD, and Content-Length on every reply.
/// </summary>
/// <remarks>A request for several ranges gets the whole file (a server may ignore Range); invalid Range syntax is ignored too.</remarks>
internal sealed class ServedFolder
{
    private static readonly FileExtensionContentTypeProvider ContentTypes = new();
    private readonly string root;
    private readonly ResponseSender sender;

    public ServedFolder(string prefix, string root, ResponseSender sender)
    {
        Prefix = prefix;
        this.root = root;
        this.sender = sender;
    }

    /// <summary>The path prefix, starting and ending with "/".</summary>
    public string Prefix { get; }

    public async Task ServeAsync(HttpContext context, Fault? fault, RequestTally tally)
    {
        var request = context.Request;
        var response = context.Response;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            response.Headers.Allow = "GET, HEAD";
            await Texts.SendAsync(context, sender, StatusCodes.Status405MethodNotAllowed, $"{request.Method} is not served here: files answer GET and HEAD", fault, tally);
            return;
        }
        // The slice relies on the caller having matched the prefix: with "/files/" the path
        // "/files/a/b.txt" leaves "a/b.txt", while a path shorter than the prefix would throw.
        string relative = (request.Path.Value ?? "/")[Prefix.Length..];
        string? full = ServedPath.Map(root, relative, out string? refusal);
        if (full == null)
        {
            await Texts.SendAsync(context, sender, StatusCodes.Status400BadRequest, $"refused path \"{request.Path.Value}\": {refusal}", fault, tally);
            return;
        }
        if (!File.Exists(full))
        {
            await Texts.SendAsync(context, sender, StatusCodes.Status404NotFound, $"no file \"{relative}\" under {Prefix}", fault, tally);
            return;
        }

        // The share flags let other processes write, replace or delete the file during a download.
        // The handle closes when this method ends, so the final send has to be awaited here.
        using var file = File.OpenHandle(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, FileOptions.Asynchronous);
        // the validators come from the open file, so they describe the very bytes that are sent
        long length = RandomAccess.GetLength(file);
        var modified = File.GetLastWriteTimeUtc(file);
        // HTTP dates carry whole seconds. A file written at 10:00:05.7 is reported as 10:00:05, so
        // the date a client echoes back compares equal; with the fraction kept, the file would
        // look newer than its own Last-Modified.
        var lastModified = new DateTimeOffset(modified.Ticks - modified.Ticks % TimeSpan.TicksPerSecond, TimeSpan.Zero);
        // Length and full-precision ticks in hex, so a 255-byte file's tag starts with "ff-". Two
        // writes within one second share a Last-Modified but still differ here when their ticks
        // do.
        var etag = new EntityTagHeaderValue("\"" + length.ToString("x", CultureInfo.InvariantCulture) + "-" + modified.Ticks.ToString("x", CultureInfo.InvariantCulture) + "\"");

        var headers = response.GetTypedHeaders();
        headers.ETag = etag;
        headers.LastModified = lastModified;
        response.Headers.AcceptRanges = "bytes";
        response.ContentType = ContentTypeOf(full);

        var requested = request.GetTypedHeaders();
        int? precondition = Preconditions(requested, etag, lastModified);
        if (precondition is int status)
        {
            response.StatusCode = status;
            // Drops the file's type: a 304 carries no body, and Texts sets its own type for a 412.
            response.ContentType = null;
            if (status == StatusCodes.Status304NotModified) return;
            await Texts.SendAsync(context, sender, status, $"the precondition failed for \"{relative}\"", fault, tally);
            return;
        }

        long offset = 0, count = length;
        var range = UsableRange(requested, etag, lastModified);
        if (range != null)
        {
            if (!Resolve(range, length, out offset, out count))
            {
                response.Headers.ContentRange = "bytes */" + length.ToString(CultureInfo.InvariantCulture);
                response.ContentType = null;
                await Texts.SendAsync(context, sender, StatusCodes.Status416RangeNotSatisfiable, $"the range \"{request.Headers.Range}\" lies outside the {length} bytes of \"{relative}\"", fault, tally);
                return;
            }
            response.StatusCode = StatusCodes.Status206PartialContent;
            // The end is inclusive, hence the minus one: offset 100 and count 50 of 1000 bytes
            // give "bytes 100-149/1000".
            headers.ContentRange = new ContentRangeHeaderValue(offset, offset + count - 1, length);
        }
        else
        {
            response.StatusCode = StatusCodes.Status200OK;
        }
        long start = offset;
        // The sender counts positions from the start of the body, not of the file, so the range's
        // start is added to each read. Passing count as the length makes Content-Length that of
        // the range.
        await sender.SendAsync(context, count, (buffer, position, token) => RandomAccess.ReadAsync(file, buffer, start + position, token), fault, tally);
    }

    /// <summary>
    /// Gives the status that ends the request, or null to go on. The 412 checks come before the 304
    /// checks, and in each pair a tag header, when present, makes the date header irrelevant.
    /// </summary>
    private static int? Preconditions(RequestHeaders requested, EntityTagHeaderValue etag, DateTimeOffset lastModified)
    {
        var ifMatch = requested.IfMatch;
        if (ifMatch.Count > 0)
        {
            // "*" matches because the file is known to exist by now. The strong comparison rejects
            // weak tags.
            if (!ifMatch.Any(t => t.Equals(EntityTagHeaderValue.Any) || t.Compare(etag, useStrongComparison: true))) return StatusCodes.Status412PreconditionFailed;
        }
        else if (requested.IfUnmodifiedSince is DateTimeOffset unmodifiedSince && lastModified > unmodifiedSince)
        {
            return StatusCodes.Status412PreconditionFailed;
        }

        var ifNoneMatch = requested.IfNoneMatch;
        if (ifNoneMatch.Count > 0)
        {
            // The weak comparison ignores the W/ prefix, so a cache that stored the tag as weak
            // still gets its 304.
            if (ifNoneMatch.Any(t => t.Equals(EntityTagHeaderValue.Any) || t.Compare(etag, useStrongComparison: false))) return StatusCodes.Status304NotModified;
        }
        else if (requested.IfModifiedSince is DateTimeOffset modifiedSince && lastModified <= modifiedSince)
        {
            return StatusCodes.Status304NotModified;
        }
        return null;
    }

    /// <summary>The one range to answer, or none when the whole file goes (no Range, several ranges, or a stale If-Range).</summary>
    private static RangeItemHeaderValue? UsableRange(RequestHeaders requested, EntityTagHeaderValue etag, DateTimeOffset lastModified)
    {
        RangeHeaderValue? range;
        try
        {
            range = requested.Range;
        }
        catch (FormatException)
        {
            return null;
        }
        if (range == null || !string.Equals(range.Unit.Value, "bytes", StringComparison.OrdinalIgnoreCase) || range.Ranges.Count != 1) return null;
        var condition = requested.IfRange;
        if (condition != null)
        {
            // A tag must match strongly and a date must be equal, not merely later. Otherwise a
            // resumed download could join bytes of two versions of the file; a mismatch sends the
            // whole file with 200 instead.
            bool current = condition.EntityTag != null
                ? !condition.EntityTag.IsWeak && condition.EntityTag.Compare(etag, useStrongComparison: true)
                : condition.LastModified == lastModified;
            if (!current) return null;
        }
        return range.Ranges.Single();
    }

    /// <summary>
    /// Turns a range into an offset and a count of at least 1, or returns false for a 416. Of 1000
    /// bytes, "900-" gives 900 and 100, "990-2000" is cut to 990 and 10, and "1000-" fails. An
    /// empty file satisfies no range.
    /// </summary>
    private static bool Resolve(RangeItemHeaderValue range, long length, out long offset, out long count)
    {
        offset = 0;
        count = 0;
        if (range.From is long from)
        {
            if (from >= length) return false;
            long to = range.To is long end ? Math.Min(end, length - 1) : length - 1;
            offset = from;
            count = to - from + 1;
            return true;
        }
        // With no start, the end value counts bytes from the file's tail: "-200" of 1000 gives
        // offset 800, and "-5000" gives the whole file.
        if (range.To is long suffix && suffix > 0 && length > 0)
        {
            count = Math.Min(suffix, length);
            offset = length - count;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Adds the charset to textual types, so "page.html" becomes "text/html; charset=utf-8" while a
    /// PNG keeps its bare type. An unknown extension falls back to plain bytes.
    /// </summary>
    private static string ContentTypeOf(string file)
    {
        if (!ContentTypes.TryGetContentType(file, out string? type)) return "application/octet-stream";
        bool text = type.StartsWith("text/", StringComparison.Ordinal) || type is "application/json" or "application/javascript" or "application/xml";
        return text ? type + "; charset=utf-8" : type;
    }
}
