using System.Text.Json.Nodes;
using Engine.Content;
using Launcher.Tests.Bridge;
using Launcher.Tests.Update;

namespace Launcher.Tests.Flow;

/// <summary>
/// Launches from the launch scene on a headless host against a development server: an installed package with the
/// code bundle (a small compiled game) and content whose next version the server serves, and the persistent data.
/// The test drives the pointer through the event system and reads what the screen shows.
/// </summary>
internal sealed class LaunchFlowFixture : IAsyncDisposable
{
    public const string EnteredLine = "flow game entered";
    private readonly ContentWorkspace workspace = new();
    private FullLaunch? launch;

    private LaunchFlowFixture(DevServerHost server, string gameAssembly)
    {
        Server = server;
        GameAssembly = gameAssembly;
    }

    public DevServerHost Server { get; private set; }

    /// <summary>The compiled game's assembly name; its entry type is FlowEntry.</summary>
    public string GameAssembly { get; }

    private FullLaunch Launch => launch ?? throw new InvalidOperationException("the launch has not started");

    public EngineHost Host => Launch.Host;

    public GameLauncher Launcher => Launch.Launcher;

    /// <summary>The Android host activity of the running launch; none on other platforms.</summary>
    public FakeHostActivity? Activity { get; private set; }

    public PointerDriver Pointer => new(Host);

    public string Persistent => workspace.Persistent;

    /// <summary>A package with the game and content version 1 installed, version 2 on the server.</summary>
    public static async Task<LaunchFlowFixture> CreateAsync()
    {
        string name = TestCompiler.UniqueName("FlowGame");
        var server = await DevServerHost.StartAsync(new DevServerOptions { PolicyRoot = DevServerOptions.SamplePolicyRoot });
        var fixture = new LaunchFlowFixture(server, name);
        await fixture.PublishAsync();
        return fixture;
    }

    private async Task PublishAsync()
    {
        byte[] game = LauncherCode.Compile(GameAssembly, $$"""
            using Engine.Logging;
            using Engine.Scenes;
            public sealed class FlowEntry : ScriptComponent
            {
                protected override void OnCreated() => Log.Info("{{EnteredLine}}");
            }
            """);
        workspace.Write("code/bundle.json", """{"labels": ["assembly"], "local": true}""");
        workspace.Write("code/AssemblyConfig.json", "[]");
        workspace.Write($"code/{GameAssembly}.dll.bytes", game);
        workspace.Write("extra/notice.txt", "version 1");
        workspace.BuildAndInstall();
        workspace.Write("extra/notice.txt", "version 2");
        workspace.Build();
        // the content is served from the same server that answers the exchange
        await Server.StopAsync();
        Server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = workspace.Served, PolicyRoot = DevServerOptions.SamplePolicyRoot });
    }

    /// <summary>
    /// Starts a launch (a fresh process for the launcher): the packaged configuration names the server and the given
    /// game name and client type; the launch scene enters the compiled game from its bytes.
    /// </summary>
    public GameLauncher Start(PlatformId platform = PlatformId.AndroidPlayer, string gameName = "Mist", string clientType = "android", string? serverUrl = null,
        string? enterStatement = null)
    {
        launch?.Dispose();
        var package = new LaunchPackage
        {
            ClientType = clientType,
            RequestUrl = "TARN",
            CdnUrl = Server.BaseUrl,
            HotUpdatePath = Server.ContentPathPrefix,
            ScreenWidth = 1080,
            ScreenHeight = 2341,
        };
        launch = new FullLaunch(serverUrl ?? Server.BaseUrl, platform, (assets, _) => ContentWorkspace.CopyFolder(workspace.Streaming, assets), gameName,
            enterStatement ?? GameAssembly + "_FlowEntry", enableHotAssembly: true, workspace.Persistent, package, started: _ =>
            {
                ContentSystem.Options.RetryDelay = TimeSpan.FromMilliseconds(20);
                Activity = platform == PlatformId.AndroidPlayer ? FakeHostActivity.Install() : null;
            });
        return launch.Launcher;
    }

    /// <summary>Flips one byte of the packaged code bundle, which no server can give again.</summary>
    public void DamagePackagedCode()
    {
        string bundle = Directory.GetFiles(Path.Combine(workspace.Streaming, "aa"), "code_*.bundle").Single();
        var bytes = File.ReadAllBytes(bundle);
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(bundle, bytes);
    }

    /// <summary>Runs frames until the condition holds; fails with the log when it does not within the bound.</summary>
    public void RunUntil(Func<bool> condition, string what, int maxFrames = 3000)
    {
        if (!Host.RunUntil(condition, maxFrames))
            throw new Xunit.Sdk.XunitException($"{what} did not happen within {maxFrames} frames; the log:\n{string.Join("\n", Host.Capture.Entries.Select(e => e.ToString()))}");
    }

    /// <summary>True when a text on an active object reads exactly this.</summary>
    public bool Shows(string text) => Launch.Shows(text);

    /// <summary>True when a text on an active object reads as the test wants.</summary>
    public bool Shows(Func<string, bool> text) => Launch.Shows(text);

    /// <summary>The active object of that name, or none.</summary>
    public SceneObject? Shown(string name) => Launch.Shown(name);

    /// <summary>Presses and releases the pointer on the centre of the named active object, through the event system.</summary>
    public void Click(string name)
    {
        var target = Shown(name) ?? throw new Xunit.Sdk.XunitException($"no active object \"{name}\" to click");
        Pointer.MoveTo(target.RectTransform).Press().Release();
    }

    public bool Logged(string text) => Host.Capture.Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public int LoggedCount(string text) => Host.Capture.Entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Requests that reached the server-information path, answered or failed.</summary>
    public long ServerInfoRequests => Server.Traffic.Of("/web/GetIOSServerInfo.do").Requests;

    /// <summary>Stores the consent flag as an earlier run would have left it.</summary>
    public void StoreConsent(string value) =>
        File.WriteAllText(Path.Combine(workspace.Persistent, "preferences.json"), new JsonObject { ["AgreeYinSiFlag"] = value }.ToJsonString());

    /// <summary>The consent flag in the saved preferences file once the save has reached the disk, or none.</summary>
    public string? SavedConsent()
    {
        string file = Path.Combine(workspace.Persistent, "preferences.json");
        string? Read() => File.Exists(file) ? JsonNode.Parse(File.ReadAllText(file))?["AgreeYinSiFlag"]?.GetValue<string>() : null;
        // the save is written off the main thread: frames run until it lands
        Host.RunUntil(() => Read() != null, TimeSpan.FromSeconds(10));
        return Read();
    }

    public async ValueTask DisposeAsync()
    {
        launch?.Dispose();
        await Server.StopAsync();
        workspace.Dispose();
    }
}
