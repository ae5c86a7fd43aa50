/*
 * Maps fixed paths to canned HTTP replies on a loopback server, so that web request tests meet
 * real status codes, charsets, stalls and dropped connections. Handlers with a ready byte array go
 * through Reply, which sends status, type and exact length; the others write, wait or abort for
 * themselves. The gate is state shared between tests and handlers: a test sends its request to
 * "/gated", checks what it needs while the reply is held, then completes the gate.
 */
using Microsoft.AspNetCore.Http;

namespace Engine.Tests.Net;

/// <summary>The server the web request tests share: one path per kind of reply.</summary>
public sealed class WebTestServer : IDisposable
{
    /// <summary>
    /// .NET knows GBK only once the code pages provider is registered; without this,
    /// GetEncoding("GBK") in "/gbk" would throw.
    /// </summary>
    static WebTestServer() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    public WebTestServer()
    {
        Server = new LoopbackServer(new Dictionary<string, RequestDelegate>
        {
            ["/hello"] = c => Reply(c, 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("hello world")),
            ["/empty"] = c => Reply(c, 200, null, Array.Empty<byte>()),
            ["/missing"] = c => Reply(c, 404, "text/plain", Encoding.UTF8.GetBytes("no such page")),
            ["/broken"] = c => Reply(c, 500, "text/html; charset=utf-8", Encoding.UTF8.GetBytes("<p>server broke</p>")),
            ["/gbk"] = c => Reply(c, 200, "text/plain; charset=GBK", Encoding.GetEncoding("GBK").GetBytes("取得服务器信息")),
            ["/latin1"] = c => Reply(c, 200, "text/plain; charset=\"iso-8859-1\"", Encoding.Latin1.GetBytes("café")),
            ["/utf8-unnamed"] = c => Reply(c, 200, "application/xml", Encoding.UTF8.GetBytes("<a>中文</a>")),
            ["/utf8-bom"] = c => Reply(c, 200, "application/json; charset=utf-8", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{}")]),
            ["/utf16"] = c => Reply(c, 200, "text/plain; charset=utf-16", [.. Encoding.Unicode.Preamble, .. Encoding.Unicode.GetBytes("中文")]),
            ["/unknown-charset"] = c => Reply(c, 200, "text/plain; charset=x-martian", Encoding.UTF8.GetBytes("hello")),
            ["/bad-utf8"] = c => Reply(c, 200, "text/plain; charset=utf-8", [0x68, 0x69, 0xFF, 0xFE]),
            ["/latin1-unnamed"] = c => Reply(c, 200, "text/html", Encoding.Latin1.GetBytes("caf\u00e9")),
            ["/binary"] = c => Reply(c, 200, "application/octet-stream", [0x00, 0xFF, 0xFE, 0x80]),
            ["/reset"] = c =>
            {
                // Aborting drops the connection before a status is sent, so the client meets a
                // transport failure and not an HTTP error.
                c.Abort();
                return Task.CompletedTask;
            },
            ["/unannounced"] = async c =>
            {
                // no length: the body goes out chunked, so only counting what arrives finds its size
                c.Response.Headers.ContentType = "text/plain; charset=utf-8";
                await c.Response.Body.WriteAsync(Encoding.UTF8.GetBytes("hello "));
                // The flush sends "hello " before "world" is written, so the body arrives in
                // pieces; the full count is 11 bytes.
                await c.Response.Body.FlushAsync();
                await c.Response.Body.WriteAsync(Encoding.UTF8.GetBytes("world"));
            },
            ["/echo"] = Echo,
            ["/slow"] = async c =>
            {
                try
                {
                    // The wait ends early when the client gives up, and the catch takes that as
                    // the normal ending. A client that stays gets an empty reply after 30 seconds.
                    await Task.Delay(TimeSpan.FromSeconds(30), c.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                }
            },
            ["/gated"] = async c =>
            {
                // The gate is looked up when the request arrives, so a request already waiting
                // stays tied to the old source after ResetGate.
                await Gate.Task;
                await Reply(c, 200, "text/plain", Encoding.UTF8.GetBytes("let through"));
            },
        });
    }

    public LoopbackServer Server { get; }

    /// <summary>Holds "/gated" replies until a test opens it.</summary>
    public TaskCompletionSource Gate { get; private set; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// A completed source cannot be closed again, so a fresh one takes its place. Asynchronous
    /// continuations keep the held reply from running inside the test's own call that opens the
    /// gate.
    /// </summary>
    public void ResetGate() => Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    private static async Task Echo(HttpContext c)
    {
        using var reader = new StreamReader(c.Request.Body, Encoding.UTF8);
        string body = await reader.ReadToEndAsync();
        // The body comes last, so line breaks inside it cannot be taken for another field. A
        // header that was not sent leaves nothing after its "=".
        string text = string.Join("\n",
            "method=" + c.Request.Method,
            "content-type=" + c.Request.Headers.ContentType,
            "x-game=" + c.Request.Headers["X-Game"],
            "host=" + c.Request.Host,
            "body=" + body);
        await Reply(c, 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(text));
    }

    private static async Task Reply(HttpContext c, int status, string? contentType, byte[] body)
    {
        c.Response.StatusCode = status;
        if (contentType != null) c.Response.Headers.ContentType = contentType;
        // The length counts encoded bytes, not characters, and must be set before the first write
        // sends the headers.
        c.Response.ContentLength = body.Length;
        await c.Response.Body.WriteAsync(body);
    }

    public void Dispose() => Server.Dispose();
}
