using Engine.Net;
using entry.ui;

namespace Launcher.Tests.Screens;

/// <summary>
/// The development server with the sample policy pages, and the policy site's host name sent to it through the
/// host-override table, as the demo does.
/// </summary>
/// <remarks>Start it before the test's engine host, which takes over the thread's synchronization context.</remarks>
internal sealed class PolicyServer : IDisposable
{
    private PolicyServer(DevServerHost server) => Server = server;

    public DevServerHost Server { get; }

    /// <summary>The paths of the policy pages the server was asked for, in order.</summary>
    public IReadOnlyList<string> PagesAsked =>
        Server.Requests.Where(r => r.Path.StartsWith(DevServerHost.PolicyPathPrefix, StringComparison.Ordinal)).Select(r => r.Path).ToList();

    public static PolicyServer Start()
    {
        var server = DevServerHost.StartAsync(new DevServerOptions { PolicyRoot = RepositoryFolders.PolicyPages }).GetAwaiter().GetResult();
        HostOverrides.Set(PolicySite.HOST, 80, "127.0.0.1", server.Port);
        return new PolicyServer(server);
    }

    public void Dispose()
    {
        HostOverrides.Remove(PolicySite.HOST, 80);
        Server.StopAsync().GetAwaiter().GetResult();
    }
}
