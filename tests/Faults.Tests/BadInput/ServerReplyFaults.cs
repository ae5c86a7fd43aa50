/*
 * Sends the server-information request to a local server that answers with damaged XML, and checks
 * that the caller gets exactly one callback, success or error. Failures must leave the expected
 * log line, and a document that arrives is passed on to GameLauncher.ApplyServerReply to see
 * whether it gives usable settings or a notice. The server and the host are shared by the cases,
 * so the reply is replaced and the log cleared before each request.
 */
using System.Xml;
using Engine.Net;
using Faults.Tests.Fuzzing;

namespace Faults.Tests.BadInput;

/// <summary>The server-information reply damaged on the wire, answered by the development server over loopback.</summary>
public sealed class ServerReplyFaults : IDisposable
{
    private const string InfoPath = "/web/GetIOSServerInfo.do";
    private const string LeakPath = "/leak";
    private const string Body = "<ROOT><getServerInfo><gameName>Mist</gameName><clientType>android</clientType><gameVersion>1.66</gameVersion></getServerInfo></ROOT>";
    private readonly DevServerHost server;
    private readonly LauncherHost launch;

    // The server starts before the host: once the host runs, this thread's awaits resume only in its frames.
    public ServerReplyFaults()
    {

        server = DevServerHost.StartAsync(new DevServerOptions()).GetAwaiter().GetResult();
        launch = new LauncherHost(new AppSettings());
    }

    public void Dispose()
    {

        // The reverse of the start order: with the host gone, the blocking wait below does not
        // depend on frames that nobody would run.
        launch.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Fact]
    public void A_damaged_reply_reaches_the_exchange_as_a_document_or_as_a_failure_with_a_line_naming_the_address()
    {
        string url = server.BaseUrl + InfoPath;
        // The leak address is handed to the mutations so that a damaged reply can refer to it. A
        // request arriving there would show that reading the reply fetched something from outside.
        string sample = ServerInfoReply.For(server.BaseUrl).ToXml();
        string leak = server.BaseUrl + LeakPath;

        var states = FuzzRun.Run(seed: 1301, random => XmlMutations.Apply(random, sample, leak), input =>
        {
            // Bytes that are not valid UTF-8 become U+FFFD here, and this text is what the server
            // is given. The length check below therefore counts the bytes of the text and not of
            // the input: a single bad byte 0xFF becomes three.
            string text = Encoding.UTF8.GetString(input.Bytes);
            server.Reply = new ServerInfoReply { RawXml = text };
            launch.Host.Capture.Clear();
            var calls = new List<string>();
            XmlDocument? document = null;

            var routine = launch.Host.Routines.Start(null, Utils.SendHttpCoroutine(url, Body, (result, doc) =>
            {
                calls.Add("success " + result);
                document = doc;
            }, () => calls.Add("error")));
            Assert.True(HostFrames.RunUntil(launch.Host, () => routine.IsDone), "the request never ended");

            Assert.False(routine.Faulted, "the routine failed: " + string.Join("\n", launch.Host.Capture.Messages()));
            Assert.True(calls.Count == 1, "callbacks: " + string.Join(", ", calls) + "; log: " + string.Join("\n", launch.Host.Capture.Messages()));
            string call = calls[0];
            // The request list is not cleared between cases, so a fetch by any earlier reply would
            // still be seen.
            Assert.DoesNotContain(server.Requests, r => r.Path == LeakPath);
            var errors = launch.Host.Capture.Messages(LogLevel.Error);
            // Tested before the general error case because an overlong reply is reported
            // differently: no error-level line, only a message giving the limit.
            if (call == "error" && Encoding.UTF8.GetByteCount(text) > Utils.MaxReplyBytes)
            {
                Assert.Empty(errors);
                Assert.Contains(launch.Host.Capture.Messages(), m => m.Contains("POST request error", StringComparison.Ordinal) && m.Contains("longer than the " + Utils.MaxReplyBytes + " bytes allowed", StringComparison.Ordinal));
                return "too long";
            }
            if (call == "error")
            {
                string line = Assert.Single(errors);
                Assert.Contains(url, line);
                Assert.Contains("not well-formed XML", line);
                return "refused";
            }
            Assert.Empty(errors);
            if (document == null)
            {
                // Success without a document is accepted only for a reply that is empty once
                // leading byte order marks are dropped.
                Assert.Equal("", text.TrimStart('\uFEFF'));
                return "no document";
            }
            // A reply with a document type must not get this far, as it could declare entities.
            Assert.DoesNotContain(document.ChildNodes.Cast<XmlNode>(), n => n.NodeType == XmlNodeType.DocumentType);
            // what the exchange makes of it: the settings it carries, and a notice that stops at the prompt
            string notice = GameLauncher.ApplyServerReply(document);
            // The settings are static and carry over from case to case; a reply may leave them
            // unchanged or empty, but not null.
            Assert.All(new[] { GameLauncherUtil.SERVER_URL, GameLauncherUtil.REQUEST_URL, GameLauncherUtil.CDN_URL, GameLauncherUtil.CHECKING_FLG }, Assert.NotNull);
            return notice.Length > 0 ? "notice" : "usable";
        });

        // "too long" and "no document" are left out because the seed need not produce them.
        Assert.True(states.ContainsKey("usable") && states.ContainsKey("notice") && states.ContainsKey("refused"), "the cases reached only some ends: " + string.Join(", ", states.Keys));
    }
}
