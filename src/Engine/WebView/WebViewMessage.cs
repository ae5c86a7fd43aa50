using System.Net;

namespace Engine.WebView;

/// <summary>
/// A message from a page: an address with one of the web view's registered schemes that the page tried to open.
/// The address is split into its scheme, its path (host and path, without slashes at either end) and its query
/// arguments.
/// </summary>
public sealed class WebViewMessage
{
    public WebViewMessage(string rawMessage)
    {
        RawMessage = rawMessage ?? throw new ArgumentNullException(nameof(rawMessage));
        int colon = rawMessage.IndexOf(':');
        Scheme = colon > 0 ? rawMessage[..colon].ToLowerInvariant() : "";
        string rest = colon > 0 ? rawMessage[(colon + 1)..] : rawMessage;
        int hash = rest.IndexOf('#');
        if (hash >= 0) rest = rest[..hash];
        int question = rest.IndexOf('?');
        string query = question >= 0 ? rest[(question + 1)..] : "";
        Path = WebUtility.UrlDecode((question >= 0 ? rest[..question] : rest).Trim('/'));
        var args = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int equals = pair.IndexOf('=');
            string key = WebUtility.UrlDecode(equals >= 0 ? pair[..equals] : pair);
            string value = equals >= 0 ? WebUtility.UrlDecode(pair[(equals + 1)..]) : "";
            args[key] = value;
        }
        Args = args;
    }

    /// <summary>The address as the page gave it.</summary>
    public string RawMessage { get; }

    /// <summary>The scheme in lower case, without the colon.</summary>
    public string Scheme { get; }

    public string Path { get; }

    /// <summary>The query's arguments by name; a name given twice keeps its last value.</summary>
    public IReadOnlyDictionary<string, string> Args { get; }

    public override string ToString() => RawMessage;
}
