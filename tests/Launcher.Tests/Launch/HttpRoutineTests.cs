using System.Xml;
using Engine.Net;
using Engine.Routines;

namespace Launcher.Tests.Launch;

public sealed class HttpRoutineTests : IDisposable
{
    private const string InfoPath = "/web/GetIOSServerInfo.do";
    private readonly DevServerHost server;
    private readonly LauncherHost test;
    private readonly List<string> calls = new();
    private XmlDocument? document;

    // The server starts before the host: once the host runs, this thread's awaits resume only in its frames.
    public HttpRoutineTests()
    {
        server = DevServerHost.StartAsync(new DevServerOptions()).GetAwaiter().GetResult();
        test = new LauncherHost();
    }

    public void Dispose()
    {
        // The reverse of the construction order: blocking on the server's shutdown while the host
        // still runs could wait for a frame that nobody steps.
        test.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private Routine Post(string path = InfoPath, string body = "<ROOT><getServerInfo><gameName>Mist</gameName></getServerInfo></ROOT>")
    {
        var owner = new SceneObject("Launcher").AddComponent<Owner>();
        var routine = owner.StartRoutine(Utils.SendHttpCoroutine(
            server.BaseUrl + path,
            body,
            (result, doc) =>
            {
                calls.Add("success " + result);
                document = doc;
            },
            () => calls.Add("error")));
        return routine;
    }

    /// <summary>
    /// The reply comes over a real connection, so frames are stepped until the routine ends, with a
    /// limit that turns a hang into a failure.
    /// </summary>
    private void Finish(Routine routine) => Assert.True(test.Host.RunUntil(() => routine.IsDone, 3000), "the request never ended");

    [Fact]
    public void A_reply_of_xml_reaches_the_caller_as_a_document_and_the_body_went_out_as_given()
    {
        // The non-ASCII name shows that the body is encoded so that the server reads back the same
        // characters.
        Finish(Post(body: "<ROOT><getServerInfo><gameName>迷雾</gameName></getServerInfo></ROOT>"));

        Assert.Equal(["success " + WebRequestResult.Success], calls);
        Assert.Equal(server.BaseUrl, document!.SelectSingleNode("/ROOT/login/serveUrl")!.InnerText);
        var request = Assert.Single(server.ServerInfoRequests);
        Assert.Equal("迷雾", request.GameName);
        Assert.Equal("application/x-www-form-urlencoded;charset=UTF-8;text/html", request.ContentType);
    }

    [Fact]
    public void An_empty_reply_is_a_success_without_document()
    {
        // An empty body is not treated as broken XML: the caller gets success with a null document
        // and has to allow for that.
        server.Reply = new ServerInfoReply { RawXml = "" };

        Finish(Post());

        Assert.Equal(["success " + WebRequestResult.Success], calls);
        Assert.Null(document);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void An_error_status_reaches_the_caller_only_as_the_error_callback(int status)
    {
        server.Faults.Add(InfoPath, Fault.ErrorStatus(status));

        Finish(Post());

        Assert.Equal(["error"], calls);
        // The error callback takes no argument, so the status code is found only in this log line,
        // written at Info level.
        string line = Assert.Single(test.Host.Capture.Messages(LogLevel.Info), m => m.StartsWith("POST request error: ", StringComparison.Ordinal));
        Assert.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_path_the_server_does_not_have_is_an_error()
    {
        Finish(Post(path: "/web/NoSuchThing.do"));

        Assert.Equal(["error"], calls);
    }

    /// <summary>
    /// The third body is well-formed, but it declares a document type. It is refused with the same
    /// log text as the malformed ones, so its entity does not reach the caller as content.
    /// </summary>
    [Theory]
    [InlineData("<ROOT><login><serveUrl>x</login></ROOT>")]
    [InlineData("not xml")]
    [InlineData("<!DOCTYPE ROOT [<!ENTITY e \"boom\">]><ROOT>&e;</ROOT>")]
    public void A_reply_that_is_not_well_formed_xml_or_declares_a_document_type_is_logged_and_reported_as_an_error(string body)
    {
        server.Reply = new ServerInfoReply { RawXml = body };

        Finish(Post());

        Assert.Equal(["error"], calls);
        Assert.Contains(test.Host.Capture.Messages(LogLevel.Error), m => m.Contains("is not well-formed XML", StringComparison.Ordinal) && m.Contains(InfoPath, StringComparison.Ordinal));
    }

    [Fact]
    public void A_reply_nested_past_the_limit_is_refused_before_a_document_is_built()
    {
        // Far past the limit of 256 levels. The text is well-formed, so the message checked below
        // tells this refusal apart from an ordinary parse error.
        const int Depth = 10_000;
        server.Reply = new ServerInfoReply { RawXml = "<ROOT><login><message>" + string.Concat(Enumerable.Repeat("<a>", Depth)) + "x" + string.Concat(Enumerable.Repeat("</a>", Depth)) + "</message></login></ROOT>" };

        Finish(Post());

        Assert.Equal(["error"], calls);
        Assert.Contains(test.Host.Capture.Messages(LogLevel.Error), m => m.Contains("nested deeper than 256 levels", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reply_nested_to_the_limit_is_read()
    {
        // the root holds login, which holds message: 253 more levels fit under the limit
        server.Reply = new ServerInfoReply { RawXml = "<ROOT><login><message>" + string.Concat(Enumerable.Repeat("<a>", 253)) + "x" + string.Concat(Enumerable.Repeat("</a>", 253)) + "</message></login></ROOT>" };

        Finish(Post());

        Assert.Equal(["success " + WebRequestResult.Success], calls);
        // InnerText joins the text of all descendants, so "x" shows that the innermost of the 256
        // levels was read.
        Assert.Equal("x", document!.SelectSingleNode("/ROOT/login/message")!.InnerText);
    }

    [Fact]
    public void A_refused_connection_is_an_error()
    {
        var owner = new SceneObject("Launcher").AddComponent<Owner>();
        using var closed = new ClosedPort();
        var routine = owner.StartRoutine(Utils.SendHttpCoroutine(closed.Url(InfoPath), "", (_, _) => calls.Add("success"), () => calls.Add("error")));

        Finish(routine);

        Assert.Equal(["error"], calls);
    }

    [Fact]
    public void A_routine_stopped_before_the_reply_calls_neither_callback()
    {
        server.Faults.Add(InfoPath, Fault.Delay(TimeSpan.FromMilliseconds(300)));
        var routine = Post();

        routine.Stop();
        // A second request, sent after the first and delayed as it is, is answered after the first could have
        // been: by the time it reaches its caller, a callback of the stopped routine would have come.
        Finish(Post());
        Assert.True(SpinWait.SpinUntil(() => server.Requests.Count == server.Traffic.Of(InfoPath).Requests, TimeSpan.FromSeconds(10)),
            $"the server ended {server.Requests.Count} of the {server.Traffic.Of(InfoPath).Requests} requests it received");

        Assert.Equal(["success " + WebRequestResult.Success], calls);
        // the first one either never went out or ended at the server before the second was answered
        Assert.Equal(200, server.Requests[^1].StatusCode);
    }

    private sealed class Owner : ScriptComponent
    {
    }
}
