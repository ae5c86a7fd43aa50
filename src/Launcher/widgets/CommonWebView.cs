using System.Globalization;
using Engine.WebView;

namespace entry.res;

/// <summary>
/// The web view widget: the embedded web view placed over the widget's own rectangle, loading and blanking pages,
/// with its page notifications logged and passed to four named listener lists.
/// </summary>
public class CommonWebView : BaseUI
{
    public static string ON_PAGE_START = "onPageStart";
    public static string ON_PAGE_FINISH = "onPageFinish";
    public static string ON_PAGE_ERROR = "onPageError";
    public static string ON_PAGE_SHOULD_CLOSE = "onPageShouldClose";

    private WebView? m_WebView;
    private readonly List<Action> onPageStartedEvent = new();
    private readonly List<Action> onPageFinishedEvent = new();
    private readonly List<Action> onPageErrorReceivedEvent = new();
    private readonly List<Action> onShouldCloseEvent = new();
    private bool isClearContent;

    /// <summary>The embedded web view; none before <see cref="Create(float, float)"/>.</summary>
    public WebView? webView => m_WebView;

    /// <summary>Builds the widget at a size with its web view: file access on, no spinner, both scroll bars, overview mode and wide viewport, white.</summary>
    public void Create(float width, float height)
    {
        base.Create();
        SetWidth(width);
        SetHeight(height);
        m_WebView = SceneObject.AddComponent<WebView>();
        m_WebView.ReferenceRectTransform = rectTransform;
        m_WebView.AllowFileAccessFromFileUrls = true;
        m_WebView.ShowSpinnerWhileLoading = false;
        m_WebView.HorizontalScrollBarEnabled = true;
        m_WebView.VerticalScrollBarEnabled = true;
        m_WebView.LoadWithOverviewMode = true;
        m_WebView.UseWideViewPort = true;
        m_WebView.BackgroundColor = new Color(1f, 1f, 1f, 1f);
        m_WebView.AddUrlScheme("http:");
        m_WebView.AddUrlScheme("https:");
        m_WebView.MessageReceived += OnMessageReceivedEvent;
        m_WebView.PageStarted += OnPageStartedEvent;
        m_WebView.PageFinished += OnPageFinishedEvent;
        m_WebView.PageErrorReceived += OnPageErrorReceivedEvent;
        m_WebView.ShouldClose += OnShouldClose;
    }

    /// <summary>Shows a page: the blanking ends, the cache is cleaned, the address loads and the web view shows.</summary>
    public void LoadUrl(string url)
    {
        if (m_WebView == null) return;
        isClearContent = false;
        m_WebView.CleanCache();
        m_WebView.Load(url, false, null);
        m_WebView.Show(false, WebViewTransitionEdge.None, 0.4f, null);
    }

    /// <summary>Hides the web view and blanks it; the blank page's own notifications reach no listener.</summary>
    public void CloseWebView()
    {
        if (m_WebView == null) return;
        m_WebView.Hide(false, WebViewTransitionEdge.None, 0.4f, null);
        isClearContent = true;
        m_WebView.LoadHtmlString("", "", false);
    }

    /// <summary>Registers a listener under "onPageStart", "onPageFinish", "onPageError" or "onPageShouldClose"; one there already moves to the end.</summary>
    public void AddWebViewEventListener(string eventName, Action eventFun)
    {
        var list = ListOf(eventName);
        if (list == null || eventFun == null) return;
        list.Remove(eventFun);
        list.Add(eventFun);
    }

    private List<Action>? ListOf(string? eventName)
    {
        if (eventName == null) return null;
        if (string.Equals(eventName, ON_PAGE_START, StringComparison.Ordinal)) return onPageStartedEvent;
        if (string.Equals(eventName, ON_PAGE_FINISH, StringComparison.Ordinal)) return onPageFinishedEvent;
        if (string.Equals(eventName, ON_PAGE_ERROR, StringComparison.Ordinal)) return onPageErrorReceivedEvent;
        if (string.Equals(eventName, ON_PAGE_SHOULD_CLOSE, StringComparison.Ordinal)) return onShouldCloseEvent;
        return null;
    }

    private void OnMessageReceivedEvent(WebView view, WebViewMessage message) => Log.Info("WebView-OnMessageReceived");

    private void OnPageStartedEvent(WebView view, string url)
    {
        Log.Info("WebView-OnPageStarted - " + url);
        if (!isClearContent) Invoke(onPageStartedEvent);
    }

    private void OnPageFinishedEvent(WebView view, int statusCode, string url)
    {
        Log.Info("WebView-OnPageFinished - " + url + " statusCode:" + statusCode.ToString(CultureInfo.InvariantCulture));
        if (!isClearContent) Invoke(onPageFinishedEvent);
    }

    private void OnPageErrorReceivedEvent(WebView view, int errorCode, string errorMessage)
    {
        Log.Info("WebView-OnPageErrorReceived - errorCode:" + errorCode.ToString(CultureInfo.InvariantCulture) + " errorMessage:" + errorMessage);
        Invoke(onPageErrorReceivedEvent);
    }

    private bool OnShouldClose(WebView view)
    {
        Log.Info("WebView-OnShouldClose");
        Invoke(onShouldCloseEvent);
        return true;
    }

    private void Invoke(List<Action> listeners) => ListenerCalls.Each(listeners, "a web view listener on", Name);

    internal static void ResetStatics()
    {
        ON_PAGE_START = "onPageStart";
        ON_PAGE_FINISH = "onPageFinish";
        ON_PAGE_ERROR = "onPageError";
        ON_PAGE_SHOULD_CLOSE = "onPageShouldClose";
    }
}
