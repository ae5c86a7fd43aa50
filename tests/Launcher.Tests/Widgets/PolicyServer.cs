namespace Launcher.Tests.Widgets;

/// <summary>The development server with its sample policy pages, shared by the web view widget tests.</summary>
public sealed class PolicyServer : IDisposable
{
    public PolicyServer() =>
        // started off the calling thread, which may carry a host's main-thread context
        Server = Task.Run(() => DevServerHost.StartAsync(new DevServerOptions { PolicyRoot = DevServerOptions.SamplePolicyRoot })).GetAwaiter().GetResult();

    public DevServerHost Server { get; }

    public string PageUrl(string file) => Server.BaseUrl + DevServerHost.PolicyPathPrefix + file;

    public void Dispose() => Task.Run(() => Server.StopAsync()).GetAwaiter().GetResult();
}
