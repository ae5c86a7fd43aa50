/*
 * Checks WebRequest over real HTTP against a local test server, along with the HostOverrides table
 * that redirects host names. A test starts a host, sends a request and runs frames until the
 * operation is done, mostly through Finish, because a result is delivered only inside a frame. It
 * then compares result class, status, text, raw bytes and error message. The server is shared by
 * the tests of the class and the overrides are static, so a test that changes the server's gate or
 * the overrides has to reset them itself.
 */
using System.Collections;
using System.Net.Sockets;
using Engine.Net;

namespace Engine.Tests.Net;

public sealed class WebRequestHttpTests : IClassFixture<WebTestServer>
{
    private readonly WebTestServer fixture;

    public WebRequestHttpTests(WebTestServer fixture) => this.fixture = fixture;

    // path, result, status, text the reply decodes to (none: not checked), text the error contains (none: empty)
    public static TheoryData<string, WebRequestResult, long, string?, string?> Replies => new()
    {
        { "/hello", WebRequestResult.Success, 200, "hello world", null },
        { "/empty", WebRequestResult.Success, 200, "", null },
        { "/missing", WebRequestResult.ProtocolError, 404, "no such page", "HTTP 404" },
        { "/broken", WebRequestResult.ProtocolError, 500, "<p>server broke</p>", "HTTP 500" },
        { "/gbk", WebRequestResult.Success, 200, "取得服务器信息", null },
        { "/latin1", WebRequestResult.Success, 200, "café", null },
        { "/utf8-unnamed", WebRequestResult.Success, 200, "<a>中文</a>", null },
        { "/utf8-bom", WebRequestResult.Success, 200, "{}", null },
        { "/utf16", WebRequestResult.Success, 200, "中文", null },
        { "/unknown-charset", WebRequestResult.DataProcessingError, 200, null, "x-martian" },
        { "/bad-utf8", WebRequestResult.DataProcessingError, 200, null, "utf-8" },
        { "/latin1-unnamed", WebRequestResult.Success, 200, "caf\uFFFD", null },
        { "/binary", WebRequestResult.Success, 200, null, null },
        { "/reset", WebRequestResult.ConnectionError, 0, "", "GET" },
    };

    // path, limit: "hello world" is 11 bytes, announced on "/hello" and only counted on "/unannounced"
    [Theory]
    [InlineData("/hello", 11, false)]
    [InlineData("/hello", 10, true)]
    [InlineData("/unannounced", 11, false)]
    [InlineData("/unannounced", 10, true)]
    public void A_reply_longer_than_the_limit_ends_as_too_large(string path, long limit, bool tooLarge)
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        string url = fixture.Server.Url(path);
        using var request = WebRequest.Get(url);
        request.MaxResponseBytes = limit;

        Finish(host, request.Send());

        // The limit is inclusive: 11 bytes pass at a limit of 11 and fail at 10, whether the
        // length was announced or had to be counted while reading.
        Assert.Equal(tooLarge, request.IsTooLarge);
        if (!tooLarge)
        {
            Assert.Equal(WebRequestResult.Success, request.Result);
            Assert.Equal("hello world", request.Text);
            return;
        }
        // An oversized reply has no result class of its own. It counts as a connection error
        // without any data, and IsTooLarge tells it from the others.
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Empty(request.Data);
        Assert.Contains(url, request.Error);
        Assert.Contains($"longer than the {limit} bytes", request.Error);
    }

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_lands_as_its_result_class(string path, WebRequestResult result, long status, string? text, string? error)
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        string url = fixture.Server.Url(path);
        using var request = WebRequest.Get(url);

        var operation = request.Send();
        // This holds however fast the server answers, because no frame has run since Send and only
        // a frame can deliver the result.
        Assert.Equal(WebRequestResult.InProgress, request.Result);
        Finish(host, operation);

        Assert.True(request.IsDone);
        Assert.Equal(result, request.Result);
        Assert.Equal(status, request.StatusCode);
        // Rows without a text are those whose bytes cannot be decoded or are not meant as text;
        // the others must decode exactly.
        if (text != null) Assert.Equal(text, request.Text);
        if (error == null)
        {
            Assert.Equal("", request.Error);
        }
        else
        {
            Assert.Contains(error, request.Error);
            Assert.Contains(url, request.Error);
        }
    }

    [Fact]
    public void Bodies_are_kept_byte_for_byte()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        using var binary = WebRequest.Get(fixture.Server.Url("/binary"));
        using var error = WebRequest.Get(fixture.Server.Url("/missing"));
        using var empty = WebRequest.Get(fixture.Server.Url("/empty"));
        // The three requests are in flight at the same time, so their bodies must not get mixed up
        // either.
        var operations = new[] { binary.Send(), error.Send(), empty.Send() };

        Assert.True(host.RunUntil(() => operations.All(o => o.IsDone), 20000));

        // These bytes are not valid UTF-8, so a detour through a string would change them.
        Assert.Equal(new byte[] { 0x00, 0xFF, 0xFE, 0x80 }, binary.Data);
        // The body of an error reply is kept as well: a 404 fails the request but still hands over
        // what the server sent.
        Assert.Equal("no such page"u8.ToArray(), error.Data);
        Assert.Empty(empty.Data);
    }

    [Fact]
    public void A_post_sends_its_body_and_content_type_unchanged_and_a_routine_can_wait_for_it()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var owner = new SceneObject("poster").AddComponent<Support.HookProbe>();
        // The last part is not a name=value pair, so a strict header parser could reject or
        // rewrite the value; it has to reach the server as written.
        const string contentType = "application/x-www-form-urlencoded;charset=UTF-8;text/html";
        // The body is not form encoded in spite of its content type. The Chinese text, the
        // ampersand and the space would all change if Post encoded it.
        const string body = "<root><gameName>迷雾</gameName>&a=b c</root>";
        string? reply = null;

        IEnumerator Send()
        {
            // The request is disposed when the routine runs to its end, so the text is copied to
            // the outer variable before that.
            using var request = WebRequest.Post(fixture.Server.Url("/echo"), body, contentType);
            request.SetRequestHeader("X-Game", "Mist");
            // Yielding the operation suspends the routine until the reply has landed, so Text can
            // be read on the next line.
            yield return request.Send();
            reply = request.Text;
        }

        var routine = owner.StartRoutine(Send());
        Assert.True(host.RunUntil(() => routine.IsDone, 20000));

        Assert.Equal(
            string.Join("\n", "method=POST", "content-type=" + contentType, "x-game=Mist", "host=127.0.0.1:" + fixture.Server.Port, "body=" + body),
            reply);
    }

    [Fact]
    public void The_result_lands_on_the_main_thread_in_a_frame()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        int mainThread = Environment.CurrentManagedThreadId;
        using var request = WebRequest.Get(fixture.Server.Url("/hello"));
        var operation = request.Send();
        var heard = new List<(int Thread, bool Done)>();
        // The handler notes IsDone at the moment it is called, which shows that the request is
        // already complete when its listeners hear of it.
        operation.Completed += o => heard.Add((Environment.CurrentManagedThreadId, o.Request.IsDone));

        // the reply arrives and waits for a frame; until one runs, nothing has changed
        Assert.True(SpinWait.SpinUntil(() => host.PendingIo == 0 && host.MainThread.PendingCount > 0, TimeSpan.FromSeconds(20)));
        // The wait above spins and does not use RunUntil, since that would run frames and deliver
        // the very result that must still be outstanding here.
        Assert.False(operation.IsDone);
        Assert.False(request.IsDone);
        Assert.Empty(heard);

        host.Step();

        Assert.True(operation.IsDone);
        Assert.Equal(new[] { (mainThread, true) }, heard);

        // a handler added afterwards hears at once
        operation.Completed += o => heard.Add((Environment.CurrentManagedThreadId, o.IsDone));
        // The count went from 1 to 2 without another step, so the late handler ran while it was
        // being added.
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void A_request_disposed_while_it_waits_is_aborted_and_calls_nothing()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        // The gate belongs to the shared server and may have been opened before, so it is closed
        // again before the request goes out.
        fixture.ResetGate();
        // There is no using here, because disposing the request in the middle of its wait is the
        // step under test.
        var request = WebRequest.Get(fixture.Server.Url("/gated"));
        var operation = request.Send();
        int heard = 0;
        operation.Completed += _ => heard++;
        host.Step(3);

        request.Dispose();
        // The server may answer only after the request was disposed, so a late reply gets its
        // chance to do harm.
        fixture.Gate.SetResult();
        Assert.True(host.RunUntil(() => host.PendingIo == 0, 20000));
        // Once no I/O is pending, a delivery could still sit in the main thread's queue; these
        // frames would run it and raise the count.
        host.Step(3);

        Assert.Equal(0, heard);
        // Disposing completes the operation without calling its handlers, so code that polls
        // IsDone does not wait for ever.
        Assert.True(operation.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains("aborted", request.Error);
        Assert.Empty(request.Data);
        Assert.Throws<ObjectDisposedException>(() => request.Send());
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error_naming_the_address()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        using var closed = new ClosedPort();
        string url = closed.Url("/anything");
        using var request = WebRequest.Get(url);

        Finish(host, request.Send());

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // No reply was received, so there is no HTTP status to report and the code stays 0.
        Assert.Equal(0, request.StatusCode);
        Assert.Contains(url, request.Error);
        Assert.Contains("refused", request.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Running_out_of_time_is_a_connection_error()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        using var request = WebRequest.Get(fixture.Server.Url("/slow"));
        // The limit is one second of real time, far below the bound that Finish sets, so the
        // request's own time-out is what ends the wait.
        request.TimeoutSeconds = 1;

        Finish(host, request.Send());

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains("timed out after 1 s", request.Error);
    }

    [Fact]
    public void A_host_override_sends_a_fixed_host_name_to_loopback()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        // A connection to game.example on port 80 now goes to the test server's own port on
        // loopback, so the name never needs to resolve.
        HostOverrides.Set("game.example", 80, "127.0.0.1", fixture.Server.Port);
        try
        {
            using var request = WebRequest.Post("http://game.example/echo", "ping", "text/plain");

            Finish(host, request.Send());

            Assert.Equal(WebRequestResult.Success, request.Result);
            // The Host header keeps the name and port of the address, not those of the target. The
            // line break in the expected text rules out a port after the name.
            Assert.Contains("host=game.example\n", request.Text);
            Assert.EndsWith("body=ping", request.Text);
        }
        finally
        {
            // The table is static and would otherwise redirect requests of later tests.
            HostOverrides.Clear();
        }
    }

    [Fact]
    public async Task A_held_host_override_is_resolved_only_once_the_hold_ends_however_it_ends()
    {
        try
        {
            var serverStarted = new TaskCompletionSource();
            HostOverrides.HoldUntil(serverStarted.Task);
            // Resolving starts before the override exists. It can only return the new address if
            // it looks the table up after the hold has ended.
            var resolving = HostOverrides.ResolveAsync("held.example", 80, CancellationToken.None).AsTask();
            Assert.False(resolving.IsCompleted, "a connection went out while the override was still being set up");
            HostOverrides.Set("held.example", 80, "127.0.0.1", 9);
            serverStarted.SetResult();
            // Only the resolved pair is compared; nothing connects to it.
            Assert.Equal(("127.0.0.1", 9), await resolving);

            // a server that failed to start releases the connections too; a connection's own cancellation ends its wait
            var failedStart = new TaskCompletionSource();
            HostOverrides.HoldUntil(failedStart.Task);
            using var cancel = new CancellationTokenSource();
            var cancelled = HostOverrides.ResolveAsync("held.example", 80, cancel.Token).AsTask();
            // This name has no override, so once released it must come back unchanged, with its
            // own port.
            var released = HostOverrides.ResolveAsync("other.example", 80, CancellationToken.None).AsTask();
            // The hold is still in force here, so only the token can end this wait, and the other
            // connection goes on waiting.
            await cancel.CancelAsync();
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cancelled);
            // A faulted hold counts as ended. Its exception must not reach the waiting connection,
            // which would then fail for a reason that is not its own.
            failedStart.SetException(new IOException("address already in use"));
            Assert.Equal(("other.example", 80), await released);
        }
        finally
        {
            HostOverrides.Clear();
        }
    }

    [Fact]
    public void Misuse_fails_at_once_with_what_was_wrong()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        using var request = WebRequest.Get(fixture.Server.Url("/hello"));

        Assert.Contains("Bad Name", Assert.Throws<ArgumentException>(() => request.SetRequestHeader("Bad Name", "x")).Message);
        // A line break inside a value would start a second header line in the request, so the
        // setter refuses it before anything is sent.
        Assert.Contains("X-Injected", Assert.Throws<ArgumentException>(() => request.SetRequestHeader("X-Injected", "a\r\nEvil: 1")).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => request.TimeoutSeconds = -1);
        Assert.Throws<ArgumentNullException>(() => WebRequest.Get(null!));

        Finish(host, request.Send());
        // A request is good for one send, even after it has finished, and from then on its headers
        // are fixed too.
        Assert.Contains("already sent", Assert.Throws<InvalidOperationException>(() => request.Send()).Message);
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "1"));
    }

    [Fact]
    public void Sending_needs_a_running_host()
    {
        // Building a request works without a host; only Send needs one, as the result has to be
        // delivered in a frame.
        using var request = WebRequest.Get(fixture.Server.Url("/hello"));

        var error = Assert.Throws<InvalidOperationException>(() => request.Send());

        Assert.Contains("no engine host is running", error.Message);
    }

    /// <summary>
    /// Runs frames until the operation is done and fails the test, naming the request, if the bound
    /// of 20000 is reached first. WebRequestLocalTests uses it as well.
    /// </summary>
    internal static void Finish(EngineHost host, WebRequestOperation operation) =>
        Assert.True(host.RunUntil(() => operation.IsDone, 20000), $"{operation.Request} did not finish");
}
