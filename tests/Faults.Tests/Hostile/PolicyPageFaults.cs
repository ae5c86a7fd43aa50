/*
 * Drives a CommonWebView inside a launcher host against a HostileServer and checks how each page
 * load ends. Widget() builds the view and attaches listeners that write its page events into one
 * shared journal. A test then calls LoadUrl and pumps frames with HostFrames.RunUntil until the
 * journal or the scene shows an outcome. The widget must therefore exist before the load starts,
 * and the journal must be cleared before a second load is watched.
 */
using Engine.Text;
using entry.res;

namespace Faults.Tests.Hostile;

/// <summary>
/// The launcher's web view widget (the policy pages) against a page server that sends what no page should: a page
/// without end, a page nested a hundred thousand deep, links out of the web.
/// </summary>
public sealed class PolicyPageFaults : IDisposable
{
    private readonly LauncherHost launch = new(new AppSettings { Platform = PlatformId.AndroidPlayer, ScreenWidth = 540, ScreenHeight = 1170 });
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so the journal starts empty and holds
    /// the events of one case alone.
    /// </summary>
    private readonly List<string> journal = new();

    public void Dispose() => launch.Dispose();

    /// <summary>
    /// The listeners are attached before the widget is handed back, so a caller's first LoadUrl
    /// cannot raise an event that the journal misses.
    /// </summary>
    private CommonWebView Widget()
    {
        var widget = new SceneObject("WebView").AddComponent<CommonWebView>();
        widget.Create(500, 900);
        widget.AddWebViewEventListener(CommonWebView.ON_PAGE_FINISH, () => journal.Add("finished"));
        widget.AddWebViewEventListener(CommonWebView.ON_PAGE_ERROR, () => journal.Add("error"));
        widget.AddWebViewEventListener(CommonWebView.ON_PAGE_START, () => journal.Add("started"));
        return widget;
    }

    /// <summary>
    /// Inactive objects are left out, so text that exists in the scene but is hidden does not count
    /// as shown.
    /// </summary>
    private bool Shows(string text) =>
        launch.Host.Scene.FindComponents<SdfText>(includeInactive: false).Any(t => t.Text.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_page_without_end_fails_to_load_and_is_not_buffered()
    {
        using var server = new HostileServer(HostileBehaviour.EndlessBody, contentType: "text/html; charset=utf-8");
        var memory = new MemoryPeak();
        var widget = Widget();

        widget.LoadUrl(server.BaseUrl + "/tarn/html/endless.html");

        // Sample() stands first in the condition, so memory is measured at every check while the
        // page is still arriving, not once after it failed.
        Assert.True(HostFrames.RunUntil(launch.Host, () => memory.Sample() || journal.Contains("error")), "the page never failed: " + string.Join(", ", journal));
        Assert.DoesNotContain("finished", journal);
        Assert.Contains(launch.Host.Capture.Messages(LogLevel.Info), m => m.StartsWith("WebView-OnPageErrorReceived", StringComparison.Ordinal) && m.Contains("bytes allowed", StringComparison.Ordinal));
        memory.AssertBounded("a page without end");
        // 64L << 20 is 67,108,864 bytes, or 64 MB; the shift right by 20 in the message turns
        // bytes back into whole megabytes.
        Assert.True(server.BodyBytesSent < 64L << 20, $"the client read {server.BodyBytesSent >> 20} MB of an endless page");
    }

    [Fact]
    public void A_page_server_that_never_answers_ends_the_load_with_a_time_out()
    {
        using var server = new HostileServer(HostileBehaviour.NeverAnswers);
        var widget = Widget();

        widget.LoadUrl(server.BaseUrl + "/tarn/html/silent.html");

        Assert.True(HostFrames.RunUntil(launch.Host, () => journal.Contains("error")), "the load never failed: " + string.Join(", ", journal));
        // The space after the error code ends the match, so a longer code that merely begins with
        // the same text does not pass.
        Assert.Contains(launch.Host.Capture.Messages(LogLevel.Info), m => m.StartsWith($"WebView-OnPageErrorReceived - errorCode:{Engine.WebView.WebViewErrorCode.Timeout} ", StringComparison.Ordinal));
        Assert.False(widget.webView!.IsLoading);
    }

    [Fact]
    public void A_page_nested_a_hundred_thousand_deep_is_shown_with_its_text()
    {
        const int Depth = 100_000;
        // Each repeat opens two elements, so the text sits 200,000 elements deep. The tags alone
        // come to 100,000 × (8 + 10) = 1,800,000 characters.
        string html = "<html><body>" + string.Concat(Enumerable.Repeat("<div><b>", Depth)) + "深处的文字" + string.Concat(Enumerable.Repeat("</b></div>", Depth)) + "</body></html>";
        using var server = new HostileServer(HostileBehaviour.FixedBody, Encoding.UTF8.GetBytes(html), "text/html; charset=utf-8");
        var memory = new MemoryPeak();
        var widget = Widget();

        widget.LoadUrl(server.BaseUrl + "/tarn/html/deep.html");

        // the bound is a hang guard: the unbounded layout of this page took over a minute of one core
        Assert.True(HostFrames.RunUntil(launch.Host, () => memory.Sample() || journal.Contains("finished") || journal.Contains("error")), "the page never finished");
        // The wait above ends on success and on failure alike; the last journal entry tells which
        // it was.
        Assert.Equal("finished", journal[^1]);
        // The finish event is not taken as proof that the text is already in the scene, so the
        // text gets a wait of its own.
        Assert.True(HostFrames.RunUntil(launch.Host, () => Shows("深处的文字"), TimeSpan.FromSeconds(10)), "the deepest text is not shown");
        memory.AssertBounded("a deeply nested page");
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("jar:file:///etc/passwd!/x")]
    [InlineData("data:text/html,<p>inline</p>")]
    public void A_link_out_of_the_web_is_not_followed_and_is_logged(string href)
    {
        string html = $"<html><body><p>政策</p><p><a href=\"{href}\">link</a></p></body></html>";
        using var server = new HostileServer(HostileBehaviour.FixedBody, Encoding.UTF8.GetBytes(html), "text/html; charset=utf-8");
        var widget = Widget();
        string page = server.BaseUrl + "/tarn/html/links.html";
        widget.LoadUrl(page);
        Assert.True(HostFrames.RunUntil(launch.Host, () => journal.Contains("finished")), "the page never finished: " + string.Join(", ", journal));
        // Without this the first load's "finished" would satisfy the next wait at once, and the
        // exact comparison of events below would fail.
        journal.Clear();

        widget.webView!.OpenLink(href);
        // a load after it: its notifications come in order behind any the link would have caused
        widget.LoadUrl(page);
        Assert.True(HostFrames.RunUntil(launch.Host, () => journal.Contains("finished")), "the second load never finished");

        Assert.Equal(new[] { "started", "finished" }, journal);
        Assert.Equal(page, widget.webView.Url);
        Assert.True(Shows("政策"), "the page shown changed");
        // On Unix systems /etc/passwd normally has a line starting with "root:", so this text
        // would give away that the file was read.
        Assert.False(Shows("root:"), "a local file is shown");
        Assert.Contains(launch.Host.Capture.Messages(LogLevel.Warning), m => m.Contains(href, StringComparison.Ordinal) && m.Contains("is not followed", StringComparison.Ordinal));
    }
}
