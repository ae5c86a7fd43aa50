using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace DevServer;

/// <summary>
/// The local game server, content server and policy-page server on 127.0.0.1, for the demo and the tests. Its reply,
/// faults and records can be changed and read from any thread while it runs.
/// </summary>
public sealed partial class DevServerHost : IAsyncDisposable
{
    /// <summary>Where the policy pages are served.</summary>
    public const string PolicyPathPrefix = "/tarn/html/";

    private readonly WebApplication app;
    private readonly CancellationTokenSource stopping = new();
    private readonly Lock gate = new();
    private readonly List<RequestRecord> requests = new();
    private readonly List<ServerInfoRequest> serverInfoRequests = new();
    private readonly Action<string>? requestLog;
    private ServedFolder? content;
    private ServedFolder? policy;
    private ServerInfoEndpoint? serverInfo;
    private ServerInfoReply? reply;
    private int stopped;

    private DevServerHost(WebApplication app, DevServerOptions options)
    {
        this.app = app;
        requestLog = options.RequestLog;
        reply = options.Reply;
    }

    /// <summary>The server's address: "http://127.0.0.1:" and the port, without a trailing "/".</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>The port it listens on.</summary>
    public int Port { get; private set; }

    /// <summary>The path prefix of the content root.</summary>
    public string ContentPathPrefix { get; private set; } = "";

    /// <summary>What "/web/GetIOSServerInfo.do" answers from now on.</summary>
    public ServerInfoReply Reply
    {
        get => Volatile.Read(ref reply) ?? ServerInfoReply.For(BaseUrl);
        set => Volatile.Write(ref reply, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The failures to inject, by path.</summary>
    public FaultTable Faults { get; } = new();

    /// <summary>Requests and body bytes per path.</summary>
    public TrafficCounter Traffic { get; } = new();

    /// <summary>Every request finished so far, in arrival order; a request is listed once the server is done with it, which can be a moment after its client got the last byte.</summary>
    public IReadOnlyList<RequestRecord> Requests
    {
        get { lock (gate) return requests.ToArray(); }
    }

    /// <summary>Every request that reached "/web/GetIOSServerInfo.do", in arrival order.</summary>
    public IReadOnlyList<ServerInfoRequest> ServerInfoRequests
    {
        get { lock (gate) return serverInfoRequests.ToArray(); }
    }

    /// <summary>The content address of a file of a platform folder: BaseUrl + prefix + platform + "/" + file.</summary>
    public string ContentUrl(string platform, string file) => BaseUrl + ContentPathPrefix + platform + "/" + file;

    /// <summary>Forgets the records and the traffic counts (the faults stay).</summary>
    public void ClearRecords()
    {
        lock (gate)
        {
            requests.Clear();
            serverInfoRequests.Clear();
        }
        Traffic.Reset();
    }

    /// <summary>Starts a server and returns once it listens.</summary>
    /// <exception cref="ArgumentException">An option is out of range or names a folder that does not exist.</exception>
    /// <exception cref="IOException">The port cannot be bound.</exception>
    public static async Task<DevServerHost> StartAsync(DevServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Validate(options);
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port);
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxResponseBufferSize = 0;
        });
        // with both buffers at their least a flush returns only once the socket took every byte, so a connection
        // ended after N bytes has really sent those N first
        builder.WebHost.UseSockets(sockets => sockets.MaxWriteBufferSize = 1);
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(3));
        builder.Services.AddSingleton<IHostLifetime, SignalFreeLifetime>();
        var app = builder.Build();
        var server = new DevServerHost(app, options);
        server.Wire(options);
        try
        {
            await app.StartAsync();
        }
        catch (IOException e)
        {
            await app.DisposeAsync();
            throw new IOException($"the development server cannot listen on 127.0.0.1:{options.Port}: {e.Message.TrimEnd('.')}", e);
        }
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Port = new Uri(address).Port;
        server.BaseUrl = "http://127.0.0.1:" + server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return server;
    }

    /// <summary>Stops listening; stalled requests end and the connections close. Safe to call more than once.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0) return;
        await stopping.CancelAsync();
        await app.StopAsync();
        await app.DisposeAsync();
        stopping.Dispose();
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    private static void Validate(DevServerOptions options)
    {
        if (options.Port is < 0 or > 65535)
            throw new ArgumentException($"port {options.Port} is not a TCP port (0 to 65535; 0 takes any free one)");
        string prefix = options.ContentPathPrefix ?? "";
        if (!IsContentPathPrefix(prefix))
            throw new ArgumentException($"content path prefix \"{prefix}\" {ContentPathPrefixRule}");
        if (options.ContentRoot != null && !Directory.Exists(options.ContentRoot))
            throw new ArgumentException($"content folder \"{options.ContentRoot}\" does not exist");
        if (options.PolicyRoot != null && !Directory.Exists(options.PolicyRoot))
            throw new ArgumentException($"policy page folder \"{options.PolicyRoot}\" does not exist");
    }

    /// <summary>What a content path prefix must be, as the end of a sentence that names it.</summary>
    internal const string ContentPathPrefixRule = "must start and end with \"/\" and not be \"/\", \"" + PolicyPathPrefix + "\" or the server-information path";

    /// <summary>Whether content can be served under a path prefix without hiding the root, the policy pages or the server information.</summary>
    internal static bool IsContentPathPrefix(string prefix) =>
        prefix.StartsWith('/') && prefix.EndsWith('/') && prefix.Length >= 2 && prefix != PolicyPathPrefix && !prefix.StartsWith(ServerInfoEndpoint.Path, StringComparison.Ordinal);

    private void Wire(DevServerOptions options)
    {
        var sender = new ResponseSender(Traffic, stopping.Token);
        ContentPathPrefix = options.ContentPathPrefix;
        if (options.ContentRoot != null) content = new ServedFolder(options.ContentPathPrefix, options.ContentRoot, sender);
        if (options.PolicyRoot != null) policy = new ServedFolder(PolicyPathPrefix, options.PolicyRoot, sender);
        serverInfo = new ServerInfoEndpoint(sender, () => Reply, Record);
        app.Run(context => HandleAsync(context, sender));
    }

    private void Record(ServerInfoRequest request)
    {
        lock (gate) serverInfoRequests.Add(request);
    }
}
