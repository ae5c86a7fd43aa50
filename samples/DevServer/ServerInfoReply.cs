using System.Xml.Linq;

namespace DevServer;

/// <summary>
/// What "/web/GetIOSServerInfo.do" answers: a root element holding one "login" element whose children carry the
/// values. A value of none leaves its element out; <see cref="RawXml"/>, when set, is sent as it stands instead.
/// </summary>
public sealed record ServerInfoReply
{
    /// <summary>The document element's name; the client reads any.</summary>
    public string RootName { get; init; } = "ROOT";

    /// <summary>"serveUrl": the game server's address.</summary>
    public string? ServeUrl { get; init; }

    /// <summary>"requestURL": the request address.</summary>
    public string? RequestUrl { get; init; }

    /// <summary>"CDNUrl": the content server's base address (scheme and host, no trailing "/").</summary>
    public string? CdnUrl { get; init; }

    /// <summary>"checkingflg": the checking flag.</summary>
    public string? CheckingFlag { get; init; }

    /// <summary>"message": a notice; any text but empty stops the launch at a retry prompt.</summary>
    public string? Message { get; init; }

    /// <summary>A body sent exactly as given (for replies the values cannot express, such as two login elements or broken XML).</summary>
    public string? RawXml { get; init; }

    /// <summary>The reply of a server at this address that serves its own content and has no notice.</summary>
    public static ServerInfoReply For(string baseUrl) => new()
    {
        ServeUrl = baseUrl,
        RequestUrl = "TARN",
        CdnUrl = baseUrl,
        CheckingFlag = "0",
        Message = "",
    };

    /// <summary>The body as sent.</summary>
    public string ToXml()
    {
        if (RawXml != null) return RawXml;
        var login = new XElement("login");
        Add(login, "serveUrl", ServeUrl);
        Add(login, "requestURL", RequestUrl);
        Add(login, "CDNUrl", CdnUrl);
        Add(login, "checkingflg", CheckingFlag);
        Add(login, "message", Message);
        return new XElement(RootName, login).ToString(SaveOptions.DisableFormatting);
    }

    private static void Add(XElement login, string name, string? value)
    {
        if (value != null) login.Add(new XElement(name, value));
    }
}
