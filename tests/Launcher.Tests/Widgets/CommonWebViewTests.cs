/*
 * Checks CommonWebView against pages from a local development server: its settings, the log lines
 * it writes for page events, and which of those events reach registered listeners. Loading is
 * asynchronous, so a test starts a load and then runs the host until the expected log line
 * appears. Listeners add their event name to the journal, which therefore shows both the order of
 * events and any event that was held back. The log and the journal are separate on purpose, as
 * some events are logged without being passed on.
 */
using System.Net;
using System.Net.Sockets;
using Engine.WebView;

namespace Launcher.Tests.Widgets;

/// <summary>
/// xUnit creates one PolicyServer for the whole class and passes it to each test's instance, so the
/// server starts once while scene and journal are new for every test.
/// </summary>
public sealed class CommonWebViewTests : IClassFixture<PolicyServer>, IDisposable
{
    private const string Policy = "mobileyinsi2022531.html";
    private readonly PolicyServer server;
    private readonly WidgetScene scene = new(540, 1170);
    private readonly List<string> journal = new();

    public CommonWebViewTests(PolicyServer server) => this.server = server;

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Registers a listener for the four page events. A test that needs its own set of listeners
    /// has to create the widget itself.
    /// </summary>
    private CommonWebView Widget(int height = 900)
    {
        var widget = scene.Add<CommonWebView>("WebView");
        widget.Create(500, height);
        foreach (var name in new[] { CommonWebView.ON_PAGE_START, CommonWebView.ON_PAGE_FINISH, CommonWebView.ON_PAGE_ERROR, CommonWebView.ON_PAGE_SHOULD_CLOSE })
            widget.AddWebViewEventListener(name, () => journal.Add(name));
        return widget;
    }

    // a widget that has loaded the policy page, its journal emptied of that load
    private CommonWebView WidgetShowingThePolicy()
    {
        var widget = Widget();
        widget.LoadUrl(server.PageUrl(Policy));
        WaitForLog("WebView-OnPageFinished");
        journal.Clear();
        return widget;
    }

    private IReadOnlyList<string> Info => scene.Host.Capture.Messages(LogLevel.Info);

    /// <summary>
    /// Runs the host until some info line begins with the given text, or fails and lists the log.
    /// The search covers the whole log of the test, so a line from an earlier load satisfies it at
    /// once; to wait for a second load, include its address in the text.
    /// </summary>
    private void WaitForLog(string start)
    {
        Assert.True(scene.Host.RunUntil(() => Info.Any(l => l.StartsWith(start, StringComparison.Ordinal)), 3000),
            $"no log line \"{start}\"; the log has: {string.Join("; ", Info)}");
    }

    [Fact]
    public void Create_places_the_web_view_over_the_widget_with_the_settings_and_schemes()
    {
        var widget = Widget();

        var view = widget.webView!;
        Assert.Same(widget.SceneObject.GetComponent<WebView>(), view);
        Assert.Same(widget.rectTransform, view.ReferenceRectTransform);
        Assert.Equal((true, false, true, true, true, true), (view.AllowFileAccessFromFileUrls, view.ShowSpinnerWhileLoading, view.HorizontalScrollBarEnabled,
            view.VerticalScrollBarEnabled, view.LoadWithOverviewMode, view.UseWideViewPort));
        Assert.Equal(Engine.Color.White, view.BackgroundColor);
        Assert.Equal(new[] { "http", "https" }, view.UrlSchemes);
        Assert.Equal((500f, 900f), (widget.GetWidth(), widget.GetHeight()));
        // Creating the view does not show it; that happens with a load.
        Assert.False(view.IsShowing);
    }

    [Fact]
    public void A_policy_page_from_the_server_finishes_with_200_and_is_shown_over_the_widget()
    {
        var widget = Widget();
        string url = server.PageUrl(Policy);

        widget.LoadUrl(url);
        WaitForLog("WebView-OnPageFinished");

        // Comparing the whole list also rules out repeated events and an error beside the success.
        Assert.Equal(new[] { "onPageStart", "onPageFinish" }, journal);
        Assert.Contains("WebView-OnPageStarted - " + url, Info);
        Assert.Contains($"WebView-OnPageFinished - {url} statusCode:200", Info);
        Assert.True(widget.webView!.IsShowing);
        Assert.Equal("迷雾小镇·隐私政策", widget.webView.Title);
        Assert.Contains(widget.webView.PageTexts, t => t.Text.Contains("隐私政策", StringComparison.Ordinal));
        // The page is placed during a host step, so its corners are compared only after one.
        scene.Host.Step();
        var page = new Vector3[4];
        widget.webView.PageRoot!.GetWorldCorners(page);
        var own = new Vector3[4];
        widget.rectTransform!.GetWorldCorners(own);
        Assert.Equal(own.Select(Round), page.Select(Round));
    }

    /// <summary>
    /// Rounds to two decimals to absorb float error and drops Z, since only the position on the
    /// screen plane matters.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), 0);

    [Fact]
    public void A_refused_connection_is_logged_with_its_code_and_reaches_the_error_listeners()
    {
        var widget = Widget();
        // Stays in scope until the test ends, so the address goes on refusing connections during
        // the wait.
        using var closed = new ClosedPort();
        string url = closed.Url("/tarn/html/" + Policy);

        widget.LoadUrl(url);
        WaitForLog("WebView-OnPageErrorReceived");

        // A refused load still reports its start, and the error takes the place of the finish
        // event.
        Assert.Equal(new[] { "onPageStart", "onPageError" }, journal);
        var line = Info.Single(l => l.StartsWith("WebView-OnPageErrorReceived", StringComparison.Ordinal));
        Assert.Contains($"errorCode:{WebViewErrorCode.Connect} errorMessage:", line, StringComparison.Ordinal);
        Assert.Contains(url, line, StringComparison.Ordinal);
    }

    [Fact]
    public void Closing_hides_and_blanks_the_page_quietly_and_the_next_load_is_heard_again()
    {
        var widget = WidgetShowingThePolicy();

        widget.CloseWebView();
        // Closing loads about:blank. The address is part of the wait because the finish line of
        // the policy page is already in the log.
        WaitForLog("WebView-OnPageFinished - about:blank");

        // The start and finish of the blank page are logged but kept from the listeners, which
        // would otherwise take it for a real page.
        Assert.Empty(journal);
        Assert.Contains("WebView-OnPageStarted - about:blank", Info);
        Assert.Contains("WebView-OnPageFinished - about:blank statusCode:200", Info);
        Assert.False(widget.webView!.IsShowing);
        Assert.Empty(widget.webView.PageTexts);
        Assert.False(widget.webView.PageRoot!.SceneObject.ActiveSelf);

        widget.LoadUrl(server.PageUrl("mobilexieyi.html"));
        WaitForLog("WebView-OnPageFinished - " + server.PageUrl("mobilexieyi.html"));
        // The next real load ends that silence, so both events arrive again and the view is shown.
        Assert.Equal(new[] { "onPageStart", "onPageFinish" }, journal);
        Assert.True(widget.webView.IsShowing);
    }

    [Fact]
    public void An_error_while_blanked_still_reaches_the_error_listeners()
    {
        var widget = Widget();
        widget.CloseWebView();
        // Gives the blank page a few steps to load before the failing request is made.
        scene.Host.Step(3);

        // Goes to the inner view directly, because LoadUrl on the widget would end the blanked
        // state. Only start and finish are held back in that state; errors pass.
        widget.webView!.Load("not a url");
        WaitForLog("WebView-OnPageErrorReceived");

        Assert.Equal(new[] { "onPageError" }, journal);
    }

    [Fact]
    public void Should_close_runs_its_listeners_first_and_agrees()
    {
        var widget = WidgetShowingThePolicy();

        bool closed = widget.webView!.RequestClose();

        // The result is the widget's answer to the close request; true lets the view close, and it
        // is hidden afterwards.
        Assert.True(closed);
        Assert.Equal(new[] { "onPageShouldClose" }, journal);
        Assert.Contains("WebView-OnShouldClose", Info);
        Assert.False(widget.webView.IsShowing);
    }

    [Fact]
    public void A_tapped_link_of_the_policy_page_is_a_message_that_is_only_logged()
    {
        // the page's first link stands below what a view of 900 shows
        var widget = Widget(2000);
        string url = server.PageUrl("childernYinsi2022531.html");
        widget.LoadUrl(url);
        WaitForLog("WebView-OnPageFinished");
        var font = widget.webView!.PageTexts.First().ResolvedFont!;
        // Reading Layout in every round makes the texts ask for the glyphs they need, and the font
        // is idle once these are ready. Link areas measured earlier could still move, and the
        // click would miss.
        Assert.True(scene.Host.RunUntil(() => { foreach (var t in widget.webView.PageTexts) _ = t.Layout; return font.IsIdle; }, 2000));
        scene.Host.Step();
        var text = widget.webView.PageTexts.First(t => t.Links.Count > 0);
        // The link area is in the text's own coordinates, while the pointer works in screen
        // coordinates.
        Assert.True(Canvas.LocalToScreen(text.Transform, text.Links[0].Areas[0].Center, out var point));
        journal.Clear();

        scene.Pointer.Click(point);
        scene.Host.Step(3);

        Assert.Contains("WebView-OnMessageReceived", Info);
        Assert.Empty(journal);
        // The unchanged address shows that the tap did not navigate, and the empty journal that no
        // page event was raised.
        Assert.Equal(url, widget.webView.Url);
    }

    [Fact]
    public void A_listener_is_registered_once_per_name_and_an_other_name_stores_nothing()
    {
        var widget = scene.Add<CommonWebView>("WebView");
        widget.Create(500, 900);
        // The same delegate is added twice yet must run once. The two later names differ from the
        // real ones only in letter case and must not match, so neither "start" nor "other"
        // appears.
        Action listener = () => journal.Add("finish");
        widget.AddWebViewEventListener(CommonWebView.ON_PAGE_FINISH, listener);
        widget.AddWebViewEventListener(CommonWebView.ON_PAGE_FINISH, listener);
        widget.AddWebViewEventListener("OnPageStart", () => journal.Add("start"));
        widget.AddWebViewEventListener("onpagefinish", () => journal.Add("other"));

        widget.LoadUrl(server.PageUrl(Policy));
        WaitForLog("WebView-OnPageFinished");

        Assert.Equal(new[] { "finish" }, journal);
    }
}
