using System.Xml;
using Engine.Net;

namespace entry.utils;

public static partial class Utils
{
    private const string FormContentType = "application/x-www-form-urlencoded;charset=UTF-8;text/html";

    // The server-information reply is a few hundred bytes; a notice of pages still fits, a reply without end does not.
    internal const long MaxReplyBytes = 1L << 20;

    // A server that takes the connection and then answers slowly or never ends in the failure routing, not a wait
    // without end. Long enough for a slow mobile line's first request (connect and TLS included).
    internal const int ReplyTimeoutSeconds = 15;

    // far deeper than any reply the launcher reads, far shallower than what would exhaust the stack
    private const int MaxReplyDepth = 256;

    /// <summary>
    /// The routine that posts text and reads an XML reply. Success calls the first callback with the result and the
    /// document (none for an empty body); a failed request, one that took longer than <see cref="ReplyTimeoutSeconds"/>,
    /// a reply longer than <see cref="MaxReplyBytes"/> or one that is not well-formed XML calls the second.
    /// Stopped before the reply, it calls neither.
    /// </summary>
    public static IEnumerator SendHttpCoroutine(string url, string reqData, Action<WebRequestResult, XmlDocument?>? onRequestSuccessEvent, Action? onRequestErrorEvent)
    {
        using var request = WebRequest.Post(url, reqData, FormContentType);
        request.TimeoutSeconds = ReplyTimeoutSeconds;
        request.MaxResponseBytes = MaxReplyBytes;
        yield return request.Send();
        if (request.Result != WebRequestResult.Success)
        {
            Log.Info("POST request error: " + request.Error);
            onRequestErrorEvent?.Invoke();
            yield break;
        }
        string text = request.Text;
        XmlDocument? document = null;
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                document = ReadXml(text);
            }
            catch (XmlException e)
            {
                Log.Error($"the reply of {url} is not well-formed XML: {e.Message}");
                onRequestErrorEvent?.Invoke();
                yield break;
            }
        }
        onRequestSuccessEvent?.Invoke(request.Result, document);
    }

    /// <summary>
    /// Loads and sets up the XML reading of a reply on a reply of its own, read as the exchange reads one; nothing is
    /// sent and no setting changes. For time the process has to spare before the first exchange.
    /// </summary>
    internal static void PrepareReplyReading()
    {
        var document = ReadXml("<ROOT><login><serveUrl>http://localhost/</serveUrl><message></message></login></ROOT>");
        foreach (XmlNode login in document.DocumentElement!.ChildNodes)
            foreach (XmlNode child in login.ChildNodes)
                _ = child is XmlElement element ? element.Name + element.InnerText : null;
    }

    // No document type declarations and no outside resolution: the reply comes from the network. Nesting is capped
    // before the document is built, since reading an element's text walks its children recursively and a reply
    // nested a million deep would overflow the stack.
    private static XmlDocument ReadXml(string text)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using (var scan = XmlReader.Create(new StringReader(text), settings))
        {
            while (scan.Read())
            {
                if (scan.Depth > MaxReplyDepth)
                    throw new XmlException($"elements are nested deeper than {MaxReplyDepth} levels", null, (scan as IXmlLineInfo)?.LineNumber ?? 0, (scan as IXmlLineInfo)?.LinePosition ?? 0);
            }
        }
        var document = new XmlDocument { XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        document.Load(reader);
        return document;
    }
}
