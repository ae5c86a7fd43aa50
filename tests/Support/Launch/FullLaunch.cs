using System.Text.Json.Nodes;
using Engine;
using Engine.Platform;
using Engine.Scenes;
using Engine.Testing;
using Engine.Text;
using entry;

namespace TestSupport;

/// <summary>
/// One launch from the launch scene on a headless host, as a fresh process: a package folder whose GameConfig.json
/// names the given game server, the persistent data, and the launcher with its saved settings.
/// </summary>
public sealed class FullLaunch : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(1);
    private readonly TempFolder root = new("full-launch-");
    private readonly LauncherHost launcher;

    /// <param name="serverUrl">The packaged SERVER_URL, and the CDN_URL unless <see cref="LaunchPackage.CdnUrl"/> names another.</param>
    /// <param name="platform">The platform the launcher believes it runs on.</param>
    /// <param name="prepare">Runs before the host starts, with the package's assets folder and the persistent-data folder.</param>
    /// <param name="gameName">The packaged GAME_NAME, which decides the variant.</param>
    /// <param name="enterStatement">The launch scene's saved entry statement; the launcher's default when none.</param>
    /// <param name="enableHotAssembly">The launch scene's saved choice of where the entry assembly comes from.</param>
    /// <param name="persistentData">The persistent data to run over, such as a player's data folder; none for a fresh one.</param>
    /// <param name="package">The rest of what the packaged configuration and the screen say; the defaults when none.</param>
    /// <param name="started">Runs once the host has started, before the launch scene is loaded.</param>
    public FullLaunch(string serverUrl, PlatformId platform = PlatformId.AndroidPlayer, Action<string, string>? prepare = null,
        string gameName = "Mist", string? enterStatement = null, bool enableHotAssembly = false, string? persistentData = null,
        LaunchPackage? package = null, Action<EngineHost>? started = null)
    {
        package ??= new LaunchPackage();
        string data = persistentData ?? root.Combine("data");
        string assets = root.Combine("package", "assets");
        Directory.CreateDirectory(assets);
        File.WriteAllText(Path.Combine(assets, "GameConfig.json"), package.GameConfig(gameName, serverUrl).ToJsonString());
        Directory.CreateDirectory(data);
        prepare?.Invoke(assets, data);
        launcher = new LauncherHost(new AppSettings
        {
            Platform = platform,
            ScreenWidth = package.ScreenWidth,
            ScreenHeight = package.ScreenHeight,
            DataPath = root.Combine("package"),
            StreamingAssetsPath = assets,
            PersistentDataPath = data,
        });
        started?.Invoke(Host);
        Launcher = LaunchSceneText.Load(Host.Scene, enterStatement: enterStatement, enableHotAssembly: enableHotAssembly);
    }

    public EngineHost Host => launcher.Host;

    public GameLauncher Launcher { get; }

    /// <summary>Runs frames until the condition holds; false when a minute of real time passed first.</summary>
    public bool RunUntil(Func<bool> condition) => Host.RunUntil(condition, Bound);

    /// <summary>The active object of that name, or none.</summary>
    public SceneObject? Shown(string name) => Host.Scene.Roots.Select(r => Find(r.Transform, name)).FirstOrDefault(o => o != null);

    /// <summary>True when a text on an active object reads exactly this.</summary>
    public bool Shows(string text) => Shows(t => t == text);

    /// <summary>True when a text on an active object reads as the test wants.</summary>
    public bool Shows(Func<string, bool> text) =>
        Host.Scene.FindComponents<SdfText>(includeInactive: false).Any(t => text(t.Text) && t.SceneObject.ActiveInHierarchy);

    private static SceneObject? Find(Transform transform, string name)
    {
        var o = transform.SceneObject;
        if (o.IsDestroyed || !o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        return transform.Children.Select(c => Find(c, name)).FirstOrDefault(f => f != null);
    }

    public void Dispose()
    {
        launcher.Dispose();
        root.Dispose();
    }
}
