using DevServer;
using Engine.Net;

namespace Player;

/// <summary>
/// The development server the demo runs in-process: the game server, the content server with the sample content's
/// version 2 and the policy pages, on 127.0.0.1 at the port the package's GameConfig.json names (or --port). When
/// the package names another host or port, connections to it are sent to the server instead.
/// </summary>
public sealed class DemoServer : IDisposable
{
    /// <summary>The served content's folder next to the player: one platform folder each.</summary>
    public const string ContentFolderName = "content";

    private readonly DevServerHost server;
    private readonly List<(string Host, int Port)> redirected = new();

    private DemoServer(DevServerHost server) => this.server = server;

    /// <summary>The server's own address.</summary>
    public string BaseUrl => server.BaseUrl;

    /// <summary>Starts the server for a package and returns once it listens.</summary>
    /// <exception cref="InvalidDataException">The package's GameConfig.json is missing or names no usable server address.</exception>
    /// <exception cref="IOException">The port cannot be bound; the message says how to choose another.</exception>
    public static DemoServer Start(string packagePath, int? port, string contentRoot)
    {
        var (serverUrl, cdnUrl, contentPath) = ReadAddresses(packagePath);
        int listenPort = port ?? serverUrl.Port;
        DevServerHost host;
        try
        {
            host = DevServerHost.StartAsync(new DevServerOptions
            {
                Port = listenPort,
                ContentRoot = Directory.Exists(contentRoot) ? contentRoot : null,
                ContentPathPrefix = contentPath,
                PolicyRoot = Directory.Exists(DevServerOptions.SamplePolicyRoot) ? DevServerOptions.SamplePolicyRoot : null,
                RequestLog = line => Console.WriteLine("DevServer: " + line),
            }).GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            throw new IOException($"{e.Message}; is another player running? Choose a free port with --port N, or start none with --no-server", e);
        }
        var demo = new DemoServer(host);
        demo.Redirect(serverUrl, host.Port);
        if (cdnUrl != null) demo.Redirect(cdnUrl, host.Port);
        // the policy pages keep the launcher's fixed site name; here that site is this server
        demo.Redirect(new Uri(PolicySiteAddress), host.Port);
        // the package's address is only where the launcher sends its requests; said apart from the listening port, so
        // that a chosen --port does not read as if the package's port were in use
        string serves = host.Port == serverUrl.Port && serverUrl.Host == "127.0.0.1"
            ? "the package's game server address"
            : $"the launcher's requests to the package's game server {serverUrl} are sent here";
        Console.WriteLine($"DevServer: listening on {host.BaseUrl} ({serves}); content under {host.BaseUrl}{contentPath}");
        return demo;
    }

    /// <summary>
    /// Starts the server on a worker, off the way to the first frame; connections of the process wait until it
    /// listens (or failed to), so no request reaches the packaged address before the redirection is in place.
    /// </summary>
    public static Task<DemoServer> StartInBackground(string packagePath, int? port, string contentRoot)
    {
        var started = Task.Run(() => Start(packagePath, port, contentRoot));
        HostOverrides.HoldUntil(started);
        return started;
    }

    /// <summary>The policy site the launcher's consent dialog loads its pages from.</summary>
    public static string PolicySiteAddress => "http://" + entry.ui.PolicySite.HOST + "/";

    /// <summary>
    /// Without the in-process server the package's game server is taken to serve the policy pages too, as the
    /// development server does; the returned action undoes it. A package without a usable server address leaves
    /// the policy site as it is.
    /// </summary>
    public static Action ServePolicySiteFromPackageServer(string packagePath)
    {
        Uri serverUrl;
        try
        {
            serverUrl = ServerAddress(PackageConfig.Read(packagePath), packagePath);
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine($"player: the policy pages are not redirected: {e.Message}");
            return () => { };
        }
        var policy = new Uri(PolicySiteAddress);
        HostOverrides.Set(policy.Host, policy.Port, serverUrl.Host, serverUrl.Port);
        return () => HostOverrides.Remove(policy.Host, policy.Port);
    }

    public void Dispose()
    {
        foreach (var (host, port) in redirected) HostOverrides.Remove(host, port);
        server.StopAsync().GetAwaiter().GetResult();
    }

    private void Redirect(Uri url, int listenPort)
    {
        if (url.Host == "127.0.0.1" && url.Port == listenPort) return;
        HostOverrides.Set(url.Host, url.Port, "127.0.0.1", listenPort);
        redirected.Add((url.Host, url.Port));
    }

    // The addresses the launcher starts with, before the server's reply replaces them.
    private static (Uri Server, Uri? Cdn, string ContentPath) ReadAddresses(string packagePath)
    {
        var config = PackageConfig.Read(packagePath);
        var server = ServerAddress(config, packagePath);
        Uri? cdn = Uri.TryCreate(PackageConfig.Text(config, "CDN_URL"), UriKind.Absolute, out var c) && c.Scheme == Uri.UriSchemeHttp ? c : null;
        string contentPath = PackageConfig.Text(config, "HOT_UPDATE_PATH");
        if (contentPath.Length == 0) contentPath = new DevServerOptions().ContentPathPrefix;
        if (!contentPath.StartsWith('/')) contentPath = "/" + contentPath;
        if (!contentPath.EndsWith('/')) contentPath += "/";
        return (server, cdn, contentPath);
    }

    // Read apart from the other addresses, so that a run without the server never loads the server's code.
    private static Uri ServerAddress(System.Text.Json.JsonElement config, string packagePath)
    {
        string serverText = PackageConfig.Text(config, "SERVER_URL");
        if (!Uri.TryCreate(serverText, UriKind.Absolute, out var server) || server.Scheme != Uri.UriSchemeHttp)
            throw new InvalidDataException($"{PackageConfig.Entry} of {packagePath} has SERVER_URL \"{serverText}\"; the development server needs an http:// address with a port, such as http://127.0.0.1:8480");
        return server;
    }

    /// <summary>The served content folder next to the player.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, ContentFolderName);
}
