namespace Engine.WebView;

/// <summary>
/// The host's store of fetched pages, shared by its web views: a page fetched once is shown again from here until
/// the cache is cleaned. Only complete replies of status 200 are kept.
/// </summary>
internal sealed partial class WebPageCache
{
    private readonly Dictionary<string, CachedPage> pages = new(StringComparer.Ordinal);

    public static WebPageCache Of(EngineHost host) => host.GetService(static _ => new WebPageCache());

    public int Count => pages.Count;

    public bool TryGet(string url, out CachedPage page) => pages.TryGetValue(url, out page!);

    public void Store(string url, CachedPage page) => pages[url] = page;

    public void Clear() => pages.Clear();
}
