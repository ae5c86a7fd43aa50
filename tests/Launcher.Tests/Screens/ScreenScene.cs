using Engine.Render;
using entry.ui;

namespace Launcher.Tests.Screens;

/// <summary>
/// A live headless scene laid out as the launcher lays out its own: a camera, the event system and "MainCanvas"
/// scaled against the design stage for the screen's size, with the shipped resources, persistent data in a
/// temporary folder, fresh launcher statics and a pointer driver.
/// </summary>
internal sealed class ScreenScene : IDisposable
{
    private readonly string dataFolder = Directory.CreateTempSubdirectory("screens-tests-").FullName;
    private readonly LauncherHost launcher;

    public ScreenScene(int screenWidth = 1080, int screenHeight = 2400, PlatformId platform = PlatformId.AndroidPlayer)
    {
        Renderer = new RecordingRenderer();
        launcher = new LauncherHost(new AppSettings
        {
            Platform = platform,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            ResourcesPath = RepositoryFolders.Resources,
            PersistentDataPath = dataFolder,
        }, Renderer);
        (Camera, _, Canvas) = CanvasScene.Create("MainCanvas", "Main Camera");
        Canvas.OverrideSorting = true;
        CanvasScene.ScaleWithScreen(Canvas, new Vector2(GameLauncherUtil.STAGE_W, GameLauncherUtil.STAGE_H), GameLauncher.SizeCanvas(screenWidth, screenHeight));
        Pointer = new PointerDriver(Host);
    }

    public EngineHost Host => launcher.Host;

    public RecordingRenderer Renderer { get; }

    public Camera Camera { get; }

    public Canvas Canvas { get; }

    public PointerDriver Pointer { get; }

    /// <summary>The standard variant's launch folder of pictures.</summary>
    public const string AppPictures = "APP/launch/";

    /// <summary>The mini-program variant's launch folder of pictures.</summary>
    public const string XcxPictures = "XCX/launch/";

    /// <summary>Loads the launcher's font, as the standard start does before it builds its screens.</summary>
    public void LoadFont() => Utils.LoadFontStaticAsset();

    /// <summary>Runs the mini-program variant from now on: its name is the configured game name.</summary>
    public void UseMiniProgramVariant() => GameLauncherUtil.GAME_NAME = GameLauncherUtil.GAME_NAME_XCX_WECHAT;

    /// <summary>
    /// A screen as its owner makes one: a named object with the screen component under the main canvas, then built
    /// by the given creation and shown.
    /// </summary>
    public T Show<T>(string name, Action<T> create) where T : BaseUI
    {
        var node = SceneObject.CreateWithRect(name);
        var screen = node.AddComponent<T>();
        node.Transform.SetParent(Canvas.Transform);
        create(screen);
        node.SetActive(true);
        node.Transform.SetAsLastSibling();
        return screen;
    }

    /// <summary>The launcher view as launch control makes it: "MainLauncerView" under the main canvas, at the centre, built and shown.</summary>
    public MainLauncerView ShowView() => Show<MainLauncerView>("MainLauncerView", view => view.Create());

    /// <summary>Lays the screen out, clicks a node of it through the pointer and gives what the listener heard.</summary>
    public List<T> ClickHeard<T>(Component root, string node, Action<Action<T>> listen)
    {
        var heard = new List<T>();
        listen(heard.Add);
        Host.Step();
        Pointer.Click(Node(root, node).RectTransform);
        return heard;
    }

    /// <summary>The object at a path of names below a root; fails naming the path when it is missing.</summary>
    public static SceneObject Node(Component root, string path) =>
        NodeTable.Find(root.SceneObject, path) ?? throw new InvalidOperationException($"no \"{path}\" under \"{root.Name}\"");

    /// <summary>The world x of a rectangle's left edge.</summary>
    public static float LeftEdge(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return Math.Min(corners[0].X, corners[2].X);
    }

    /// <summary>The screen point over a local point of a node, after the frame that laid it out.</summary>
    public static Vector2 ScreenPointOf(Transform node, Vector2 localPoint)
    {
        if (!Canvas.LocalToScreen(node, localPoint, out var point)) throw new InvalidOperationException($"\"{node.Name}\" is on no canvas");
        return point;
    }

    public void Dispose()
    {
        launcher.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }
}
