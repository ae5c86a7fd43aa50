namespace Engine.WebView;

/// <summary>The error codes of the page-error notification, as phone web views number them.</summary>
public static class WebViewErrorCode
{
    /// <summary>A failure of no known kind.</summary>
    public const int Unknown = -1;

    /// <summary>The server's host name could not be resolved.</summary>
    public const int HostLookup = -2;

    /// <summary>The server could not be reached: refused, reset or unreachable.</summary>
    public const int Connect = -6;

    /// <summary>The request timed out.</summary>
    public const int Timeout = -8;

    /// <summary>The address uses a scheme the web view cannot load.</summary>
    public const int UnsupportedScheme = -10;

    /// <summary>The address is not a valid URL.</summary>
    public const int BadUrl = -12;

    /// <summary>A local file could not be read, or the page may not open it.</summary>
    public const int File = -13;

    /// <summary>A local file does not exist.</summary>
    public const int FileNotFound = -14;
}
