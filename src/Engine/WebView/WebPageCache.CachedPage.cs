namespace Engine.WebView;

internal sealed partial class WebPageCache
{
    /// <summary>A fetched page as it came: its status and its HTML.</summary>
    public sealed record CachedPage(long StatusCode, string Html);
}
