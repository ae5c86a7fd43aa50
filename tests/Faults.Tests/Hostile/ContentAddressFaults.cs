namespace Faults.Tests.Hostile;

/// <summary>
/// A game server whose reply names a content address that is not on the web: a device, a pipe, another scheme, a
/// path of this machine. The launch refuses the address, says so, and stops where an unreachable server leaves it;
/// the retry asks again, and an honest reply then goes on.
/// </summary>
public sealed class ContentAddressFaults : IAsyncLifetime
{
    private const string Failed = "取得服务器信息失败，请检查网络是否已经连接";
    private const string CheckNetwork = "请检查您的网络连接";
    private readonly TempFolder root = new("content-address-");
    private DevServerHost server = null!;

    public async ValueTask InitializeAsync() => server = await DevServerHost.StartAsync(new DevServerOptions());

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        root.Dispose();
    }

    public static TheoryData<string> Addresses => new()
    {
        // the size limits read a length, and a device's is 0
        "file:///dev/zero?",
        // a pipe nobody writes to: a read of it never ends
        "file://{pipe}",
        "jar:file://{pipe}!/assets",
        "ftp://127.0.0.1/content",
        "/etc",
        "",
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void A_content_address_off_the_web_is_refused_and_the_launch_stops_as_for_an_unreachable_server(string address)
    {
        string pipe = root.Combine("pipe");
        if (address.Contains("{pipe}", StringComparison.Ordinal)) NamedPipe.Make(pipe);
        address = address.Replace("{pipe}", pipe, StringComparison.Ordinal);
        server.Reply = new ServerInfoReply { CdnUrl = address, ServeUrl = server.BaseUrl };
        using var full = new FullLaunch(server.BaseUrl);

        Assert.True(full.RunUntil(() => full.Shown("RetryPromptForm") != null), "no retry prompt: " + string.Join("\n", full.Host.Capture.Messages()));

        Assert.True(full.Shows(Failed) && full.Shows(CheckNetwork), "the failure status and the prompt");
        Assert.Equal("GetJSInfoError", full.Launcher.View!.GetErrorFlg());
        Assert.Contains(full.Host.Capture.Messages(LogLevel.Warning), m => m.Contains($"CDNUrl \"{address}\" is refused", StringComparison.Ordinal));
        Assert.Equal(server.BaseUrl, GameLauncherUtil.CDN_URL);
        Assert.Null(full.Shown("YinSiGaiYaoUI"));

        server.Reply = ServerInfoReply.For(server.BaseUrl);
        full.Shown("RetryBtn")!.GetComponent<Engine.UI.Button>()!.OnPointerClick(new Engine.UI.PointerEventRecord());
        Assert.True(full.RunUntil(() => full.Shown("YinSiGaiYaoUI") != null), "the retried exchange did not go on to the consent dialog");
    }
}
