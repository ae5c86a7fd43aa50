/*
 * Hosts a small web application inside the test process, so code under test can make real HTTP
 * requests. The constructor returns only once the server is listening, which makes BaseUrl, Port
 * and Url usable at once. Each request then goes through Dispatch, which records it and looks up
 * its handler.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Engine.Tests.Support;

/// <summary>A real HTTP server on 127.0.0.1 and a free port, answering each path with its handler (404 otherwise).</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly WebApplication app;
    private readonly Dictionary<string, RequestDelegate> routes;

    public LoopbackServer(Dictionary<string, RequestDelegate> routes)
    {
        this.routes = routes;
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        app = builder.Build();
        // Registers the last step of the request pipeline and returns; it does not start the
        // server.
        app.Run(Dispatch);
        // started off the calling thread, which may carry a host's main-thread context
        Task.Run(() => app.StartAsync()).GetAwaiter().GetResult();
        // Port 0 lets the system pick a port, so the real address is known only after the start.
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseUrl = address.TrimEnd('/');
        Port = new Uri(BaseUrl).Port;
    }

    public string BaseUrl { get; }

    public int Port { get; }

    /// <summary>Requests seen, as "METHOD /path", in arrival order.</summary>
    public List<string> Seen { get; } = new();

    public string Url(string path) => BaseUrl + path;

    private Task Dispatch(HttpContext context)
    {
        // Requests can arrive on several threads at once, and List is not made for concurrent
        // adds.
        lock (Seen) Seen.Add(context.Request.Method + " " + context.Request.Path);
        if (routes.TryGetValue(context.Request.Path.Value ?? "", out var handler)) return handler(context);
        context.Response.StatusCode = 404;
        return Task.CompletedTask;
    }

    public void Dispose() => Task.Run(async () => await app.DisposeAsync()).GetAwaiter().GetResult();
}
