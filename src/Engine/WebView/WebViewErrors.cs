/*
 * Sorts the text of a failed fetch into a WebViewErrorCode by searching it for known phrases, with
 * separate rules for local files and network requests.
 */
namespace Engine.WebView;

// The error code of a failed fetch, read from the web request's error text, which names the socket error.
internal static class WebViewErrors
{
    public static int CodeOf(string error, bool local)
    {
        if (local) return error.Contains("not found", StringComparison.Ordinal) ? WebViewErrorCode.FileNotFound : WebViewErrorCode.File;
        // The first match wins and case is ignored, so a text with both "timed out" and
        // "ConnectionRefused" gives Timeout.
        if (Has(error, "timed out") || Has(error, "TimedOut")) return WebViewErrorCode.Timeout;
        if (Has(error, "HostNotFound") || Has(error, "No such host") || Has(error, "Name or service not known") || Has(error, "TryAgain"))
            return WebViewErrorCode.HostLookup;
        if (Has(error, "ConnectionRefused") || Has(error, "ConnectionReset") || Has(error, "NetworkUnreachable")
            || Has(error, "HostUnreachable") || Has(error, "Connection refused") || Has(error, "ConnectionAborted"))
            return WebViewErrorCode.Connect;
        return WebViewErrorCode.Unknown;
    }

    private static bool Has(string text, string part) => text.Contains(part, StringComparison.OrdinalIgnoreCase);
}
