using System.Numerics;
using Engine;
using Engine.Native;
using Engine.Platform;
using Engine.Render;
using Engine.Scenes;
using Engine.UI;
using entry;
using entry.utils;
using Launcher.Tests.Support;

namespace Launcher.Tests.Screens;

/// <summary>
/// A live headless scene laid out as the launcher lays out its own: a camera, the event system and "MainCanvas"
/// scaled against the design stage for the screen's size, with the shipped resources, persistent data in a
/// temporary folder, fresh launcher statics and a pointer driver.
/// </summary>
internal sealed class ScreenScene : IDisposable
{
    private readonly string dataFolder = Directory.CreateTempSubdirectory("screens-tests-").FullName;

    public ScreenScene(int screenWidth = 1080, int screenHeight = 2400, PlatformId platform = PlatformId.AndroidPlayer)
    {
        LauncherStatics.Reset();
        NativeEntry.Clear();
        Renderer = new RecordingRenderer();
        Host = new EngineHost(new EngineHostOptions
        {
            Renderer = Renderer,
            App = new AppSettings
            {
                Platform = platform,
                ScreenWidth = screenWidth,
                ScreenHeight = screenHeight,
                ResourcesPath = RepositoryFolders.Resources,
                PersistentDataPath = dataFolder,
            },
        }).Start();
        Camera = new SceneObject("Main Camera").AddComponent<Camera>();
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();
        var canvasObject = SceneObject.CreateWithRect("MainCanvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        Canvas.WorldCamera = Camera;
        Canvas.OverrideSorting = true;
        canvasObject.AddComponent<GraphicRaycaster>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(GameLauncherUtil.STAGE_W, GameLauncherUtil.STAGE_H);
        scaler.MatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.Match = GameLauncher.SizeCanvas(screenWidth, screenHeight);
        Pointer = new PointerDriver(Host);
    }

    public EngineHost Host { get; }

    public RecordingRenderer Renderer { get; }

    public Camera Camera { get; }

    public Canvas Canvas { get; }

    public PointerDriver Pointer { get; }

    public void Dispose()
    {
        Host.Dispose();
        LauncherStatics.Reset();
        NativeEntry.Clear();
        Directory.Delete(dataFolder, recursive: true);
    }
}
