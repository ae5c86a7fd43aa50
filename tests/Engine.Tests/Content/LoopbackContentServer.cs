/*
 * Serves a folder over HTTP on the loopback address and lets a test spoil chosen responses. Each
 * request first enters Intercept, which uses up one count of any fault set for its path, then
 * either answers with an error itself or wraps the body in a FaultStream and passes the request on
 * to the static files. Each handled request ends in Record. Requests arrive in parallel with the
 * test's own calls, so faults and records are held in concurrent collections.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Engine.Tests.Content;

/// <summary>
/// A static file server on 127.0.0.1 with ranges and ETags (ASP.NET Core's static files), faults switched per
/// path for a number of requests, and a record of every request.
/// </summary>
public sealed class LoopbackContentServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentDictionary<string, (ServedFault Fault, int Times)> faults = new();
    private readonly ConcurrentQueue<ServedRequest> requests = new();

    private LoopbackContentServer(WebApplication app) => this.app = app;

    public string BaseUrl { get; private set; } = "";

    /// <summary>
    /// Returns a snapshot; requests that finish later do not appear in a list already taken.
    /// </summary>
    public IReadOnlyList<ServedRequest> Requests => requests.ToArray();

    /// <summary>Serves the folder under "/".</summary>
    public static async Task<LoopbackContentServer> StartAsync(string root)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, which is known only after StartAsync; BaseUrl
        // is therefore filled in afterwards.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var server = new LoopbackContentServer(app);
        // Must be registered before the static files: middleware runs in order, and they would
        // otherwise answer without passing through Intercept.
        app.Use(server.Intercept);
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(root),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
        await app.StartAsync();
        var addresses = app.Services.GetService(typeof(IServer)) is IServer s ? s.Features.Get<IServerAddressesFeature>()! : throw new InvalidOperationException("no server");
        server.BaseUrl = addresses.Addresses.First().TrimEnd('/');
        return server;
    }

    /// <summary>The next requests for the path (for example "/Android/x.bundle") show the fault.</summary>
    public void AddFault(string path, ServedFault fault, int times = 1) => faults[path] = (fault, times);

    public void ClearFaults() => faults.Clear();

    public void ClearRequests() => requests.Clear();

    public IReadOnlyList<ServedRequest> RequestsFor(string path) => Requests.Where(r => r.Path == path).ToArray();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    private async Task Intercept(HttpContext context, RequestDelegate next)
    {
        string path = context.Request.Path.Value ?? "";
        ServedFault? fault = null;
        if (faults.TryGetValue(path, out var entry))
        {
            fault = entry.Fault;
            // With a count of 2, the first request stores 1, the second removes the entry, and the
            // third is served normally.
            if (entry.Times <= 1) faults.TryRemove(path, out _);
            else faults[path] = (entry.Fault, entry.Times - 1);
        }
        if (fault?.Kind == ServedFaultKind.ErrorStatus)
        {
            context.Response.StatusCode = fault.Status;
            await context.Response.WriteAsync("injected failure");
            // Recorded as 0 bytes sent, although the response carries the short error text.
            Record(context, path, 0);
            return;
        }
        // Wraps the body even without a fault, because FaultStream also counts the bytes for the
        // record.
        var body = new FaultStream(context.Response.Body, fault, context.Abort, context.RequestAborted);
        context.Response.Body = body;
        try
        {
            await next(context);
        }
        catch (OperationCanceledException)
        {
            // the fault cut or the client left
        }
        finally
        {
            // In the finally block so that cut transfers are recorded too, with the bytes that got
            // through. A stalled request appears only once it has ended.
            Record(context, path, body.Sent);
        }
    }

    private void Record(HttpContext context, string path, long sent) =>
        requests.Enqueue(new ServedRequest(path, context.Request.Headers.Range.FirstOrDefault(), context.Request.Headers.IfRange.FirstOrDefault(), context.Response.StatusCode, sent));
}
