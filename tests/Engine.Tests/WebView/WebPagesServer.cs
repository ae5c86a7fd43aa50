/*
 * Serves a fixed set of pages from a LoopbackServer, each path mapped to a handler that writes its
 * HTML through one shared method. One path waits for a gate that the test opens, which lets a test
 * hold a load in flight for as long as it needs. A test class shares one instance as its fixture,
 * so the gate and the request log carry over from test to test: call ResetGate before a load that
 * should be held, and compare request counts as differences.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Http;

namespace Engine.Tests.WebView;

/// <summary>The pages the web view tests load, served on loopback.</summary>
public sealed class WebPagesServer : IDisposable
{
    public const string Page =
        "<!DOCTYPE html><html><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\"><title>测试页</title></head>" +
        "<body><h1>标题</h1><p>第一段，有<strong>粗体</strong>。</p><p><a href=\"other.html\">另一页</a></p></body></html>";

    public WebPagesServer()
    {
        // Sixty paragraphs separate the link from its target, so the target starts well below the
        // visible part of the page.
        var longPage = new StringBuilder("<html><body><p><a href=\"#end\">到末尾</a></p>");
        for (int i = 0; i < 60; i++) longPage.Append("<p>第").Append(i).Append("段：这是一段用来滚动的文字。</p>");
        longPage.Append("<h2 id=\"end\">末尾</h2></body></html>");
        Server = new LoopbackServer(new Dictionary<string, RequestDelegate>
        {
            ["/page.html"] = c => Html(c, 200, Page),
            ["/other.html"] = c => Html(c, 200, "<html><head><title>另一页</title></head><body><p>另一页的内容</p></body></html>"),
            ["/long.html"] = c => Html(c, 200, longPage.ToString()),
            ["/missing.html"] = c => Html(c, 404, "<html><body><h1>找不到</h1></body></html>"),
            ["/wide.html"] = c => Html(c, 200, "<html><head><meta name=\"viewport\" content=\"width=1000\"></head><body><p>宽页面</p></body></html>"),
            ["/gated.html"] = async c =>
            {
                // The gate is read when the request arrives, so a later ResetGate doesn't affect a
                // request that is already waiting.
                await Gate.Task;
                await Html(c, 200, "<p>gated</p>");
            },
        });
    }

    public LoopbackServer Server { get; }

    /// <summary>Holds "/gated.html" until a test opens it.</summary>
    public TaskCompletionSource Gate { get; private set; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// A completed gate stays open and would let the next request straight through, so each test
    /// that holds a load needs a new one.
    /// </summary>
    public void ResetGate() => Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public string Url(string path) => Server.Url(path);

    public int Requests(string path)
    {
        // The lock is needed because the server can add requests while a test is counting.
        lock (Server.Seen) return Server.Seen.Count(s => s == "GET " + path);
    }

    private static async Task Html(HttpContext c, int status, string html)
    {
        c.Response.StatusCode = status;
        // The charset is named here because several of these pages have Chinese text and no meta
        // charset of their own.
        c.Response.ContentType = "text/html; charset=utf-8";
        await c.Response.Body.WriteAsync(Encoding.UTF8.GetBytes(html));
    }

    public void Dispose()
    {
        // TrySetResult, because a test has often opened the gate already and SetResult would then
        // throw. Opening it lets a handler that still waits run on before the server is disposed.
        Gate.TrySetResult();
        Server.Dispose();
    }
}
