using System.Text.Json.Nodes;
using Engine.Native;
using Engine.Text;

namespace Faults.Tests.Support;

/// <summary>
/// One launch from the launch scene on a headless host, as a fresh process: a package folder whose GameConfig.json
/// names the given game server, the persistent data, and the launcher with its saved settings.
/// </summary>
internal sealed class FullLaunch : IDisposable
{
    private readonly TempFolder root = new("full-launch-");

    /// <param name="prepare">Runs before the host starts, with the package's assets folder and the persistent-data folder.</param>
    /// <param name="gameName">The packaged GAME_NAME, which decides the variant.</param>
    /// <param name="enterStatement">The launch scene's saved entry statement; the launcher's default when none.</param>
    /// <param name="enableHotAssembly">The launch scene's saved choice of where the entry assembly comes from.</param>
    /// <param name="persistentData">The persistent data to run over, such as a player's data folder; none for a fresh one.</param>
    public FullLaunch(string serverUrl, PlatformId platform = PlatformId.AndroidPlayer, Action<string, string>? prepare = null,
        string gameName = "Mist", string? enterStatement = null, bool enableHotAssembly = false, string? persistentData = null)
    {
        string data = persistentData ?? root.Combine("data");
        LauncherStatics.Reset();
        NativeEntry.Clear();
        string assets = root.Combine("package", "assets");
        Directory.CreateDirectory(assets);
        var config = new JsonObject
        {
            ["GAME_NAME"] = gameName,
            ["GAME_VERSION"] = "1.0",
            ["RUN_MOBILE_OS"] = "android",
            ["SERVER_URL"] = serverUrl,
            ["CDN_URL"] = serverUrl,
            ["HOT_UPDATE_PATH"] = "/web/resources/mist/",
            ["STAGE_W"] = 1080,
            ["STAGE_H"] = 2341,
            ["GAME_FRAME"] = 60,
        };
        File.WriteAllText(Path.Combine(assets, "GameConfig.json"), config.ToJsonString());
        Directory.CreateDirectory(data);
        prepare?.Invoke(assets, data);
        Host = new EngineHost(new EngineHostOptions
        {
            KeepLogLines = true,
            App = new AppSettings
            {
                Platform = platform,
                ScreenWidth = 540,
                ScreenHeight = 1170,
                DataPath = root.Combine("package"),
                StreamingAssetsPath = assets,
                PersistentDataPath = data,
                ResourcesPath = LaunchHost.ResourcesPath,
            },
        }).Start();
        var values = new JsonObject { ["enableHotAssembly"] = enableHotAssembly };
        if (enterStatement != null) values["enterStatement"] = enterStatement;
        string scene = $$"""
            {"objects": [
              {"name": "Main Camera", "components": [{"type": "Engine.Scenes.Camera, Engine"}]},
              {"name": "GameLauncher", "components": [{"type": "entry.GameLauncher, Launcher", "values": {{values.ToJsonString()}} }]}
            ]}
            """;
        Launcher = SceneFile.LoadText(Host.Scene, scene, "fault launch scene")[^1].GetComponent<GameLauncher>()!;
    }

    public EngineHost Host { get; }

    public GameLauncher Launcher { get; }

    /// <summary>Runs frames until the condition holds; false when a minute of real time passed first.</summary>
    public bool RunUntil(Func<bool> condition) => HostFrames.RunUntil(Host, condition);

    /// <summary>The active object of that name, or none.</summary>
    public SceneObject? Shown(string name) => Host.Scene.Roots.Select(r => Find(r.Transform, name)).FirstOrDefault(o => o != null);

    /// <summary>True when a text on an active object reads exactly this.</summary>
    public bool Shows(string text) =>
        Host.Scene.FindComponents<SdfText>(includeInactive: false).Any(t => t.Text == text && t.SceneObject.ActiveInHierarchy);

    private static SceneObject? Find(Transform transform, string name)
    {
        var o = transform.SceneObject;
        if (o.IsDestroyed || !o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        return transform.Children.Select(c => Find(c, name)).FirstOrDefault(f => f != null);
    }

    public void Dispose()
    {
        Host.Dispose();
        LauncherStatics.Reset();
        NativeEntry.Clear();
        root.Dispose();
    }
}
