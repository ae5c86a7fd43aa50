namespace entry.ui;

/// <summary>
/// The policy web site that the policy page loads its four documents from. The host name is a launcher setting,
/// public so that a build or the demo can point it elsewhere; the paths are fixed.
/// </summary>
public static class PolicySite
{
    /// <summary>The host name the launcher ships with.</summary>
    public const string DEFAULT_HOST = "policy.qinghe-games.example";

    /// <summary>The folder of the documents on the site.</summary>
    public const string HTML_PATH = "/tarn/html/";

    /// <summary>The host name of the policy site (no scheme, no port, no path).</summary>
    public static string HOST = DEFAULT_HOST;

    /// <summary>The plain-HTTP address of a document file on the site.</summary>
    public static string Address(string pageFile) => "http://" + HOST + HTML_PATH + pageFile;

    /// <summary>Back to the shipped host name.</summary>
    internal static void ResetToDefaults() => HOST = DEFAULT_HOST;
}
