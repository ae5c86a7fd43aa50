/*
 * Answers a small XML POST with a configurable XML reply. ServeAsync checks the method and size,
 * ReadBodyAsync collects and decodes the body, and Parse turns it into a ServerInfoRequest that
 * goes to the record callback before the status is chosen. Requests refused for their method or
 * size end before that callback. The reply delegate is called anew for each accepted request, so a
 * changed configuration applies from the next one.
 */
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace DevServer;

/// <summary>Answers POST "/web/GetIOSServerInfo.do" with the configured XML reply and records every request it gets.</summary>
internal sealed class ServerInfoEndpoint
{
    public const string Path = "/web/GetIOSServerInfo.do";
    private const int MaxBodyBytes = 64 * 1024;
    private readonly ResponseSender sender;
    private readonly Func<ServerInfoReply> reply;
    private readonly Action<ServerInfoRequest> record;

    public ServerInfoEndpoint(ResponseSender sender, Func<ServerInfoReply> reply, Action<ServerInfoRequest> record)
    {
        this.sender = sender;
        this.reply = reply;
        this.record = record;
    }

    public async Task ServeAsync(HttpContext context, Fault? fault, RequestTally tally)
    {
        var request = context.Request;
        if (!HttpMethods.IsPost(request.Method))
        {
            context.Response.Headers.Allow = "POST";
            await Texts.SendAsync(context, sender, StatusCodes.Status405MethodNotAllowed, $"{request.Method} is not served here: {Path} answers POST", fault, tally);
            return;
        }
        // A body sent without Content-Length compares as false here and passes; ReadBodyAsync then
        // enforces the same limit on the bytes that arrive.
        if (request.ContentLength > MaxBodyBytes)
        {
            await Texts.SendAsync(context, sender, StatusCodes.Status413PayloadTooLarge, $"the request body of {request.ContentLength} bytes is over the {MaxBodyBytes} this endpoint takes", fault, tally);
            return;
        }
        string? body = await ReadBodyAsync(request, context.RequestAborted);
        if (body == null)
        {
            await Texts.SendAsync(context, sender, StatusCodes.Status413PayloadTooLarge, $"the request body is over the {MaxBodyBytes} bytes this endpoint takes", fault, tally);
            return;
        }

        var received = Parse(body, request.ContentType);
        // Recorded before the problem check, so malformed bodies reach the callback too, with
        // Problem set.
        record(received);
        if (received.Problem != null)
        {
            await Texts.SendAsync(context, sender, StatusCodes.Status400BadRequest, received.Problem, fault, tally);
            return;
        }
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "text/xml; charset=utf-8";
        await sender.SendAsync(context, Encoding.UTF8.GetBytes(reply().ToXml()), fault, tally);
    }

    /// <summary>
    /// Returns null only when the body exceeds the limit; an empty body gives an empty string,
    /// which Parse then reports as malformed XML.
    /// </summary>
    private static async Task<string?> ReadBodyAsync(HttpRequest request, CancellationToken token)
    {
        using var bytes = new MemoryStream();
        var buffer = new byte[8192];
        int read;
        while ((read = await request.Body.ReadAsync(buffer, token)) > 0)
        {
            // Checked before the write, so the stream never grows past the limit: exactly 65536
            // bytes pass, one more is refused.
            if (bytes.Length + read > MaxBodyBytes) return null;
            bytes.Write(buffer, 0, read);
        }
        // Decoding waits for the complete body, because a multi-byte character may be split
        // between two reads. GetBuffer can be longer than the data, so the length is passed
        // explicitly.
        return CharsetOf(request.ContentType).GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
    }

    private static Encoding CharsetOf(string? contentType)
    {
        // the launcher's header is not a well-formed media type ("...;charset=UTF-8;text/html"), so read the parameter by hand
        if (contentType != null)
        {
            foreach (string part in contentType.Split(';'))
            {
                string trimmed = part.Trim();
                if (!trimmed.StartsWith("charset=", StringComparison.OrdinalIgnoreCase)) continue;
                try
                {
                    return Encoding.GetEncoding(HeaderUtilities.RemoveQuotes(trimmed["charset=".Length..]).ToString());
                }
                catch (ArgumentException)
                {
                    // An unknown charset name ends the search and falls back to UTF-8 rather than
                    // failing the request.
                    break;
                }
            }
        }
        return Encoding.UTF8;
    }

    /// <summary>
    /// Reports bad input through Problem instead of throwing, so the caller can record it and
    /// answer 400.
    /// </summary>
    private static ServerInfoRequest Parse(string body, string? contentType)
    {
        const string Expected = "expected <ROOT><getServerInfo> holding gameName, clientType and gameVersion";
        XDocument document;
        try
        {
            // With DTDs prohibited, a DOCTYPE raises XmlException and takes the same path as
            // broken XML.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(body), settings);
            document = XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            return new ServerInfoRequest(body, contentType, null, null, null, $"the request body is not well-formed XML ({e.Message}); {Expected}");
        }
        // The names are case-sensitive and have no namespace, so <root> or a ROOT with a default
        // xmlns is refused.
        var info = document.Root?.Name == "ROOT" ? document.Root.Element("getServerInfo") : null;
        if (info == null) return new ServerInfoRequest(body, contentType, null, null, null, $"the request body's root is <{document.Root?.Name}>; {Expected}");
        // A missing child only leaves its value null; Problem stays null and the request is still
        // answered with 200.
        return new ServerInfoRequest(body, contentType, info.Element("gameName")?.Value, info.Element("clientType")?.Value, info.Element("gameVersion")?.Value, null);
    }
}
