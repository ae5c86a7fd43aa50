/*
 * Checks the course of a load in the web view: which notifications come, in which order, and what
 * page is left afterwards. Load only starts the work; the notifications arrive while the scene's
 * frames are stepped, and the scene writes them to its journal as lines such as "started <url>",
 * "finished <status> <url>" and "error <code>". The tests wait for a line and then compare the
 * journal, the page's text or the server's request count. The server is shared by the whole class,
 * so its gate is renewed before use and its counts are compared with an earlier value.
 */
using Engine.WebView;

namespace Engine.Tests.WebView;

public sealed class WebViewLoadingTests : IClassFixture<WebPagesServer>
{
    private readonly WebPagesServer server;

    public WebViewLoadingTests(WebPagesServer server) => this.server = server;

    [Fact]
    public void A_page_loads_with_started_then_finished_200_on_later_frames_and_shows_its_text()
    {
        using var scene = new WebViewScene();
        string url = server.Url("/page.html");
        // The test's own thread steps the frames, so a listener called on any other thread would
        // show up as a different id.
        int thread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        scene.View.PageFinished += (_, _, _) => threads.Add(Environment.CurrentManagedThreadId);

        scene.View.Load(url);
        // Load returns before any notification, so listeners may still be added after it.
        // IsLoading is already true by then.
        Assert.Empty(scene.Journal);
        Assert.True(scene.View.IsLoading);
        scene.WaitFor("finished");

        Assert.Equal(new[] { "started " + url, "finished 200 " + url }, scene.Journal);
        Assert.Equal(new[] { thread }, threads);
        Assert.False(scene.View.IsLoading);
        Assert.Equal("测试页", scene.View.Title);
        Assert.Equal(new[] { "标题", "第一段，有粗体。", "另一页" }, scene.PageLines());
    }

    [Fact]
    public void An_error_status_shows_the_server_page_and_finishes_with_that_status()
    {
        using var scene = new WebViewScene();
        string url = server.Url("/missing.html");

        scene.View.Load(url);
        scene.WaitFor("finished");

        // A 404 with a body is a finished load and not an error: the server did answer, and its
        // page is shown.
        Assert.Equal(new[] { "started " + url, "finished 404 " + url }, scene.Journal);
        Assert.Equal(new[] { "找不到" }, scene.PageLines());
    }

    [Fact]
    public void A_refused_connection_raises_the_connect_error_with_a_message_naming_the_address()
    {
        using var scene = new WebViewScene();
        using var closed = new ClosedPort();
        string url = closed.Url("/page.html");
        string? message = null;
        scene.View.PageErrorReceived += (_, _, m) => message = m;

        scene.View.Load(url);
        scene.WaitFor("error");

        Assert.Equal(new[] { "started " + url, $"error {WebViewErrorCode.Connect}" }, scene.Journal);
        Assert.Contains(url, message, StringComparison.Ordinal);
        // The address is also part of the page that the view shows in place of the one that
        // failed.
        Assert.Contains(url, string.Join("\n", scene.PageLines()), StringComparison.Ordinal);
        Assert.False(scene.View.IsLoading);
    }

    // address, expected error code
    public static TheoryData<string, int> BadAddresses => new()
    {
        { "not a url", WebViewErrorCode.BadUrl },
        { "ftp://127.0.0.1/file", WebViewErrorCode.UnsupportedScheme },
        { "mailto:someone@example.com", WebViewErrorCode.UnsupportedScheme },
        { "file:///no/such/folder/page.html", WebViewErrorCode.FileNotFound },
    };

    [Theory]
    [MemberData(nameof(BadAddresses))]
    public void An_address_that_cannot_be_loaded_raises_its_error_code(string url, int code)
    {
        using var scene = new WebViewScene();

        scene.View.Load(url);
        scene.WaitFor("error");

        Assert.Equal($"error {code}", scene.Journal[^1]);
        // "started" comes first even for an address that can never be fetched, so a listener can
        // count on it before an error.
        Assert.StartsWith("started ", scene.Journal[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_local_file_loads_and_the_read_access_folder_limits_it()
    {
        using var folder = new TempFolder();
        string file = Path.Combine(folder.Path, "local.html");
        File.WriteAllText(file, "<p>本地文件</p>");
        string url = new Uri(file).AbsoluteUri;
        using var scene = new WebViewScene();

        scene.View.Load(url);
        scene.WaitFor("finished");
        Assert.Equal(new[] { "本地文件" }, scene.PageLines());

        // The file lies somewhere below the temporary folder, so this wider read access still
        // covers it.
        scene.View.Load(url, readAccessUrl: new Uri(Path.GetTempPath()).AbsoluteUri);
        scene.WaitFor("finished");
        // "elsewhere" is a folder beside the file and doesn't contain it, so the same address that
        // loaded twice is now refused.
        scene.View.Load(url, readAccessUrl: new Uri(Path.Combine(folder.Path, "elsewhere")).AbsoluteUri);
        Assert.Equal($"error {WebViewErrorCode.File}", scene.WaitFor("error"));
    }

    [Fact]
    public void An_html_string_without_a_base_address_is_the_blank_page_finished_with_200()
    {
        using var scene = new WebViewScene();

        scene.View.LoadHtmlString("", "");
        scene.WaitFor("finished");

        // An empty base address is reported as about:blank, and the status is 200 although no
        // server was asked.
        Assert.Equal(new[] { "started about:blank", "finished 200 about:blank" }, scene.Journal);
        Assert.Empty(scene.PageLines());
        Assert.Equal("about:blank", scene.View.Url);
    }

    [Fact]
    public void A_newer_load_replaces_one_in_flight_whose_notifications_never_come()
    {
        using var scene = new WebViewScene();
        server.ResetGate();
        string slow = server.Url("/gated.html");
        string next = server.Url("/other.html");

        scene.View.Load(slow);
        // Two frames give the slow load time to get under way, so that the next one replaces a
        // load in flight and not one still waiting to start.
        scene.Host.Step(2);
        scene.View.Load(next);
        scene.WaitFor("finished");
        // Letting the old answer through is the point of the test: it now arrives late, and the
        // twenty frames give it time to do damage.
        server.Gate.SetResult();
        scene.Host.Step(20);

        // The slow page may or may not have raised its "started" by the time it was replaced, so
        // that one line is left out of the comparison.
        Assert.Equal(new[] { "started " + next, "finished 200 " + next }, scene.Journal.Where(j => !j.StartsWith("started " + slow, StringComparison.Ordinal)));
        // Any other line that ends with the slow address would be a late "finished" for a load
        // that was given up.
        Assert.DoesNotContain(scene.Journal, j => j.EndsWith(slow, StringComparison.Ordinal) && !j.StartsWith("started", StringComparison.Ordinal));
        Assert.Equal(new[] { "另一页的内容" }, scene.PageLines());
    }

    [Fact]
    public void A_fetched_page_comes_from_the_cache_until_the_cache_is_cleaned()
    {
        using var scene = new WebViewScene();
        string url = server.Url("/other.html");
        // Other tests fetch the same page from the shared server, so only the growth from this
        // count means anything.
        int before = server.Requests("/other.html");

        scene.View.Load(url);
        scene.WaitFor("finished");
        scene.View.Load(url);
        scene.WaitFor("finished");
        // Two loads, one request: the second was answered from the cache and still raised
        // "finished".
        Assert.Equal(before + 1, server.Requests("/other.html"));

        scene.View.CleanCache();
        scene.View.Load(url);
        scene.WaitFor("finished");
        Assert.Equal(before + 2, server.Requests("/other.html"));
    }

    [Fact]
    public void Stopping_a_load_keeps_the_page_shown_and_drops_its_notifications()
    {
        using var scene = new WebViewScene();
        scene.View.LoadHtmlString("<p>kept</p>", "");
        scene.WaitFor("finished");
        server.ResetGate();

        scene.View.Load(server.Url("/gated.html"));
        // Stopped before any frame has run, so not even "started" is raised for this load.
        scene.View.StopLoading();
        server.Gate.SetResult();
        scene.Host.Step(30);

        Assert.False(scene.View.IsLoading);
        Assert.Equal(new[] { "kept" }, scene.PageLines());
        // The two lines are the "started" and "finished" of the HTML string; the stopped load
        // added none.
        Assert.Equal(2, scene.Journal.Count);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_hear_the_notification()
    {
        using var scene = new WebViewScene();
        // This listener is added before the one that sets heard, so heard becomes true only if the
        // exception doesn't end the round of calls.
        scene.View.PageFinished += (_, _, _) => throw new InvalidOperationException("listener broke");
        bool heard = false;
        scene.View.PageFinished += (_, _, _) => heard = true;

        scene.View.LoadHtmlString("<p>x</p>", "");
        scene.WaitFor("finished");
        scene.Host.Step();

        Assert.True(heard);
        Assert.True(scene.Host.Capture.Contains("listener broke"));
    }

    [Fact]
    public void Addresses_are_percent_encoded_unless_encoding_is_skipped()
    {
        // The space and the quotes are escaped and 中 becomes its three UTF-8 bytes, while the
        // characters that divide the address, such as "/", "?" and "=", are kept.
        Assert.Equal("http://h/a%20b/%E4%B8%AD?q=%22x%22", Engine.WebView.WebView.EncodeUrl("http://h/a b/中?q=\"x\""));
        // Outer spaces are trimmed, and an escape already present isn't escaped twice: "%20" stays
        // and doesn't become "%2520".
        Assert.Equal("http://h/a%20b?x=1&y=%2F", Engine.WebView.WebView.EncodeUrl(" http://h/a%20b?x=1&y=%2F "));
    }
}
