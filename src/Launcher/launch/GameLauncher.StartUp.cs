using System.Globalization;
using Engine.Platform;

namespace entry;

public partial class GameLauncher
{
    private const float BuiltinStageWidth = 1080f;
    private const float BuiltinStageHeight = 2341f;

    // The engine's creation hook: the launch starts once the packaged settings are final.
    protected override void OnCreated()
    {
        Log.Info("GameLauncher created: reading the packaged configuration");
        Instance = this;
        StartRoutine(GameConfig.InitializationSync(InitLauncher));
    }

    // Runs once, as the completion of the configuration routine: frame rate, event system, main canvas, the main
    // thread's context and the native bridge.
    private void InitLauncher()
    {
        // the configuration is final here, and with it the variant
        variant = LaunchVariant.For(GameLauncherUtil.GAME_NAME);
        Log.Info($"{variant.Name} launch of \"{GameLauncherUtil.GAME_NAME}\"");
        App.TargetFrameRate = GameLauncherUtil.GAME_FRAME;

        var eventSystem = new SceneObject("EventSystem");
        eventSystem.AddComponent<EventSystem>();
        eventSystem.AddComponent<PointerInputModule>();

        var camera = SceneObject.Scene.FirstCamera;
        var canvasObject = SceneObject.CreateWithRect("MainCanvas");
        mainCanvas = canvasObject.AddComponent<Canvas>();
        mainCanvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        mainCanvas.WorldCamera = camera;
        canvasObject.Transform.LocalPosition = Vector3.Zero;
        mainCanvas.OverrideSorting = true;
        canvasObject.AddComponent<GraphicRaycaster>();
        canvasScaler = canvasObject.AddComponent<CanvasScaler>();
        canvasScaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        KeepStageDrawable();
        canvasScaler.ReferenceResolution = new Vector2(GameLauncherUtil.STAGE_W, GameLauncherUtil.STAGE_H);
        canvasScaler.MatchMode = ScreenMatchMode.MatchWidthOrHeight;

        int screenWidth = App.ScreenWidth;
        int screenHeight = App.ScreenHeight;
        canvasScaler.Match = SizeCanvas(screenWidth, screenHeight);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "screen {0} x {1}: canvas {2} x {3}, stage scale {4}",
            screenWidth, screenHeight, GameLauncherUtil.CANVAS_W, GameLauncherUtil.CANVAS_H, GameLauncherUtil.SCALE_STAGE));

        // before the bridge starts: it posts every host message to this context
        _context = SynchronizationContext.Current;
        Utils.InitNativeBridge();
        InitLauncherLaunchStart();
    }

    // A stage without size (a packaged file lacking STAGE_W or STAGE_H) would leave nothing drawable.
    private static void KeepStageDrawable()
    {
        float w = GameLauncherUtil.STAGE_W;
        float h = GameLauncherUtil.STAGE_H;
        if (w > 0f && h > 0f && float.IsFinite(w) && float.IsFinite(h)) return;
        Log.Error(string.Format(CultureInfo.InvariantCulture,
            "the design stage {0} x {1} (STAGE_W x STAGE_H of GameConfig.json) is not a positive size; the built-in {2} x {3} is used",
            w, h, BuiltinStageWidth, BuiltinStageHeight));
        GameLauncherUtil.STAGE_W = BuiltinStageWidth;
        GameLauncherUtil.STAGE_H = BuiltinStageHeight;
    }
}
