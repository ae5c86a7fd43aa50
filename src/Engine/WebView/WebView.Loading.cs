using System.Text;
using Engine.Logging;
using Engine.Net;

namespace Engine.WebView;

// Loading: the fetch, the reading of the page off the main thread, and the notifications of each load.
public sealed partial class WebView
{
    private const string BlankAddress = "about:blank";

    /// <summary>
    /// The longest page a load reads. Pages are text shown in full (a long policy runs to a few hundred kilobytes),
    /// and laid out text costs some hundred times its bytes: a longer page fails to load instead.
    /// </summary>
    public const long MaxPageBytes = 2L << 20;

    /// <summary>The seconds a load may take from its request to the page's last byte; a slower one fails with a time-out.</summary>
    public const int PageTimeoutSeconds = 30;
    private int loadNumber;
    private WebRequest? request;

    /// <summary>The address of the page shown or loading; empty before the first load.</summary>
    public string Url { get; private set; } = "";

    /// <summary>True from a load's start until its page is shown or it fails.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>Forgets the pages fetched before, so the next load of an address asks its server again.</summary>
    public void CleanCache() => WebPageCache.Of(SceneObject.Scene.Host).Clear();

    /// <summary>
    /// Loads an address: http://, https://, file:// or jar:file://. Without <paramref name="skipEncoding"/>,
    /// characters that may not stand in a URL (spaces, non-ASCII) are percent-encoded first; with it the address is
    /// taken as already encoded. For a file:// page, <paramref name="readAccessUrl"/> names the folder it may be read
    /// from. Started, then finished or error follow on later frames.
    /// </summary>
    public void Load(string url, bool skipEncoding = false, string? readAccessUrl = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        int number = BeginLoad(url);
        string address = skipEncoding ? url : EncodeUrl(url);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            Fail(number, WebViewErrorCode.BadUrl, $"cannot load \"{url}\": not an absolute URL (expected http://, https://, file:// or jar:file://)");
            return;
        }
        bool jar = address.StartsWith("jar:file://", StringComparison.OrdinalIgnoreCase);
        bool local = jar || uri.IsFile;
        if (!local && uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            Fail(number, WebViewErrorCode.UnsupportedScheme, $"cannot load \"{url}\": the scheme \"{uri.Scheme}\" is not one a web view loads (expected http, https, file or jar:file)");
            return;
        }
        if (uri.IsFile && readAccessUrl != null && !IsUnder(uri, readAccessUrl))
        {
            Fail(number, WebViewErrorCode.File, $"cannot load \"{url}\": it lies outside the folder \"{readAccessUrl}\" the page may read from");
            return;
        }
        string key = jar ? address : uri.AbsoluteUri;
        var cache = WebPageCache.Of(SceneObject.Scene.Host);
        if (!local && cache.TryGet(key, out var cached))
        {
            Read(number, cached.Html, (int)cached.StatusCode);
            return;
        }
        var fetch = WebRequest.Get(key);
        fetch.MaxResponseBytes = MaxPageBytes;
        fetch.TimeoutSeconds = PageTimeoutSeconds;
        request = fetch;
        fetch.Send().Completed += _ => Fetched(number, fetch, key, local);
    }

    /// <summary>
    /// Shows a page from HTML text. Links in it resolve against <paramref name="baseUrl"/>; an empty one makes the
    /// page "about:blank". Started, then finished with status 200 follow on later frames.
    /// </summary>
    public void LoadHtmlString(string htmlString, string baseUrl, bool skipEncoding = false)
    {
        ArgumentNullException.ThrowIfNull(htmlString);
        ArgumentNullException.ThrowIfNull(baseUrl);
        string address = baseUrl.Length == 0 ? BlankAddress : skipEncoding ? baseUrl : EncodeUrl(baseUrl);
        int number = BeginLoad(address);
        Read(number, htmlString, 200);
    }

    /// <summary>Stops the load in flight, if any: its notifications no longer come and the page shown stays.</summary>
    public void StopLoading()
    {
        loadNumber++;
        CancelRequest();
        IsLoading = false;
    }

    private int BeginLoad(string url)
    {
        int number = ++loadNumber;
        CancelRequest();
        Url = url;
        IsLoading = true;
        EnsureView();
        Post(number, () => Notify(PageStarted, "page-started", l => l(this, url)));
        return number;
    }

    private void CancelRequest()
    {
        request?.Dispose();
        request = null;
    }

    private void Fetched(int number, WebRequest fetch, string key, bool local)
    {
        if (number != loadNumber || fetch != request)
        {
            fetch.Dispose();
            return;
        }
        request = null;
        using (fetch)
        {
            if (fetch.Result == WebRequestResult.ConnectionError)
            {
                Fail(number, WebViewErrors.CodeOf(fetch.Error, local), fetch.Error);
                return;
            }
            int status = (int)fetch.StatusCode;
            string html = fetch.Text;
            if (!local && status == 200 && fetch.Result == WebRequestResult.Success) WebPageCache.Of(SceneObject.Scene.Host).Store(key, new WebPageCache.CachedPage(status, html));
            Read(number, html, status);
        }
    }

    // The page is read on a worker thread and shown on the main thread; a newer load makes the result moot.
    private void Read(int number, string html, int status)
    {
        var host = SceneObject.Scene.Host;
        string url = Url;
        host.IoStarted();
        _ = Task.Run(() =>
        {
            try
            {
                WebPage page;
                Exception? failure = null;
                try
                {
                    page = WebPageReader.Read(html);
                }
                catch (Exception e)
                {
                    failure = e;
                    page = WebPage.Blank;
                }
                host.MainThread.Post(() =>
                {
                    if (failure != null) Log.Exception(failure, $"reading the page {url} failed; it shows blank");
                    Present(number, page, status);
                });
            }
            finally
            {
                host.IoFinished();
            }
        });
    }

    private void Present(int number, WebPage page, int status)
    {
        if (number != loadNumber || IsDestroyed) return;
        IsLoading = false;
        EnsureView().Present(page);
        string url = Url;
        Notify(PageFinished, "page-finished", l => l(this, status, url));
    }

    private void Fail(int number, int code, string message)
    {
        Post(number, () =>
        {
            IsLoading = false;
            EnsureView().Present(ErrorPage(Url, message));
            Notify(PageErrorReceived, "page-error", l => l(this, code, message));
        });
    }

    private static WebPage ErrorPage(string url, string message) =>
        WebPageReader.Read($"<h2>网页无法打开</h2><p>{System.Net.WebUtility.HtmlEncode(url)}</p><p>{System.Net.WebUtility.HtmlEncode(message)}</p>");

    // Notifications wait for the next frame, as a native view's would; those of a replaced load are dropped.
    private void Post(int number, Action notification) =>
        SceneObject.Scene.Host.MainThread.Post(() =>
        {
            if (number == loadNumber && !IsDestroyed) notification();
        });

    private static bool IsUnder(Uri file, string folderUrl)
    {
        string folder = Uri.TryCreate(folderUrl, UriKind.Absolute, out var folderUri) && folderUri.IsFile ? folderUri.LocalPath : folderUrl;
        string full = Path.GetFullPath(file.LocalPath);
        string root = Path.GetFullPath(folder);
        if (!root.EndsWith(Path.DirectorySeparatorChar)) root += Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) || full == root.TrimEnd(Path.DirectorySeparatorChar);
    }

    // Percent-encodes what may not stand in a URL as written, leaving reserved characters and existing escapes alone.
    internal static string EncodeUrl(string url)
    {
        var builder = new StringBuilder(url.Length);
        foreach (byte b in Encoding.UTF8.GetBytes(url.Trim()))
        {
            char c = (char)b;
            bool keep = b < 0x80 && c > ' ' && c != 0x7F && c is not ('"' or '<' or '>' or '\\' or '^' or '`' or '{' or '|' or '}');
            if (keep) builder.Append(c);
            else builder.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return builder.ToString();
    }
}
