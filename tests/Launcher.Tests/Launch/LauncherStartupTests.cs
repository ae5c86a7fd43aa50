using System.IO.Compression;
using Launcher.Tests.Bridge;

namespace Launcher.Tests.Launch;

public sealed class LauncherStartupTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("startup-").FullName;
    private LauncherHost? test;

    public void Dispose()
    {
        test?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private LauncherHost Host(string? config, int width = 1080, int height = 2400, PlatformId platform = PlatformId.AndroidPlayer)
    {
        string archive = Path.Combine(folder, "app.zip");
        using (var zip = ZipFile.Open(archive, ZipArchiveMode.Create))
        {
            if (config != null)
            {
                using var writer = new StreamWriter(zip.CreateEntry("assets/GameConfig.json").Open());
                writer.Write(config);
            }
        }
        test = new LauncherHost(platform, width, height, archive);
        return test;
    }

    /// <summary>
    /// The canvas serves as the signal for the end of start-up, so the assertions that follow a
    /// wait rely on the rest being in place by then.
    /// </summary>
    private static bool Started(GameLauncher launcher) => launcher.MainCanvas != null;

    [Fact]
    public void Start_up_reads_the_configuration_then_builds_the_event_system_and_the_main_canvas()
    {
        var host = Host("""{"GAME_NAME":"Mist","GAME_FRAME":30,"STAGE_W":1080,"STAGE_H":2341}""").Host;
        var launcher = LaunchSceneText.Load(host.Scene);

        Assert.Same(launcher, GameLauncher.Instance);
        // Loading sets the instance at once, but the canvas waits for the configuration and
        // therefore for later frames.
        Assert.Null(launcher.MainCanvas);
        Assert.True(host.RunUntil(() => Started(launcher), 500));

        Assert.Equal(30, host.Time.TargetFrameRate);
        var eventSystem = host.Scene.Find("EventSystem")!;
        Assert.NotNull(eventSystem.GetComponent<EventSystem>());
        Assert.NotNull(eventSystem.GetComponent<PointerInputModule>());
        var canvasObject = host.Scene.Find("MainCanvas")!;
        var canvas = canvasObject.GetComponent<Canvas>()!;
        Assert.Same(launcher.MainCanvas, canvas);
        Assert.Equal(CanvasRenderMode.ScreenSpaceCamera, canvas.RenderMode);
        Assert.Same(host.Scene.FirstCamera, canvas.WorldCamera);
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(Vector3.Zero, canvasObject.Transform.Position);
        Assert.NotNull(canvasObject.GetComponent<GraphicRaycaster>());
        var scaler = canvasObject.GetComponent<CanvasScaler>()!;
        Assert.Same(launcher.MainCanvasScaler, scaler);
        // Match 0 follows the width: the screen (2400 / 1080 = 2.22) is more elongated than the
        // stage (2341 / 1080 = 2.17), so the width is the tighter side.
        Assert.Equal((CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0f), (scaler.ScaleMode, scaler.MatchMode, scaler.Match));
        Assert.Equal(new Vector2(1080, 2341), scaler.ReferenceResolution);
        // Roots are compared in scene order, which shows that the event system is created before
        // the canvas.
        Assert.Equal(["EventSystem", "MainCanvas"], host.Scene.Roots.Select(r => r.Name).Where(n => n is "EventSystem" or "MainCanvas"));
        // The stage scale is the canvas height over the stage height: 2400 / 2341 = 1.0252.
        Assert.Contains(host.Capture.Messages(LogLevel.Info), m => m == "screen 1080 x 2400: canvas 1080 x 2400, stage scale 1.0252029");
        Assert.Same(host.MainThread, GameLauncher._context);
    }

    [Fact]
    public void The_scaler_matches_the_full_screen_while_the_published_size_is_capped()
    {
        var host = Host("""{"STAGE_W":1080,"STAGE_H":2341,"GAME_FRAME":60}""", width: 1536, height: 2048).Host;
        var launcher = LaunchSceneText.Load(host.Scene);
        Assert.True(host.RunUntil(() => Started(launcher), 500));

        // The screen is 1536 / 2048 = 0.75 wide against 0.46 for the stage, so the height decides.
        // Its scale is 2048 / 2341 = 0.875, which makes the canvas 1536 / 0.875, about 1756 units
        // wide; the published width stops at 1180.
        Assert.Equal(1f, launcher.MainCanvasScaler!.Match);
        Assert.Equal((1180f, 2341f), (GameLauncherUtil.CANVAS_W, GameLauncherUtil.CANVAS_H));
        // the canvas itself spans the whole screen at the height's scale: wider than the capped value
        Assert.True(launcher.MainCanvas!.RectTransform.Size.X > 1180f);
    }

    [Fact]
    public void Without_a_packaged_file_start_up_goes_on_with_the_defaults()
    {
        var host = Host(config: null).Host;
        var launcher = LaunchSceneText.Load(host.Scene);

        Assert.True(host.RunUntil(() => Started(launcher), 500));

        Assert.Contains("GameCofing.json is null.", host.Capture.Messages(LogLevel.Error));
        Assert.Equal(60, host.Time.TargetFrameRate);
        Assert.Equal(new Vector2(1080, 2341), launcher.MainCanvasScaler!.ReferenceResolution);
    }

    [Fact]
    public void A_file_without_a_stage_size_falls_back_to_the_built_in_stage_with_an_error()
    {
        var host = Host("""{"GAME_NAME":"Mist"}""").Host;
        var launcher = LaunchSceneText.Load(host.Scene);

        Assert.True(host.RunUntil(() => Started(launcher), 500));

        // The file is applied as a whole, so the absent keys set the stage to 0 x 0. Start-up
        // reports that size and restores 1080 x 2341 before the scaler takes it as its reference.
        Assert.Contains(host.Capture.Messages(LogLevel.Error), m => m.Contains("STAGE_W x STAGE_H", StringComparison.Ordinal) && m.Contains("0 x 0", StringComparison.Ordinal));
        Assert.Equal((1080f, 2341f), (GameLauncherUtil.STAGE_W, GameLauncherUtil.STAGE_H));
        Assert.Equal(new Vector2(1080, 2341), launcher.MainCanvasScaler!.ReferenceResolution);
    }

    [Fact]
    public void Without_a_camera_the_canvas_gets_none()
    {
        var host = Host(null).Host;
        var launcher = LaunchSceneText.Load(host.Scene, camera: false);

        Assert.True(host.RunUntil(() => Started(launcher), 500));

        Assert.Null(launcher.MainCanvas!.WorldCamera);
    }

    [Fact]
    public void The_bridge_starts_after_the_context_so_a_message_right_after_start_up_is_handled_on_the_main_thread()
    {
        var host = Host(null).Host;
        // Installed before the scene loads, so that the bridge finds an activity to register its
        // listener with during start-up.
        var activity = FakeHostActivity.Install();
        var launcher = LaunchSceneText.Load(host.Scene);
        Assert.True(host.RunUntil(() => Started(launcher), 500));
        var calls = new List<int>();
        Utils.AddNativeCallBackEventListener("GetReadPhonePermissionResult", _ => calls.Add(Environment.CurrentManagedThreadId));

        // Sent from a foreign thread. The handler runs in the frame stepped next, and the recorded
        // thread id proves that it ran on the main thread.
        activity.SendFromHostThread("GetReadPhonePermissionResult", "1");
        host.Step();

        Assert.Single(activity.Listeners);
        Assert.Equal([host.MainThread.MainThreadId], calls);
    }

    [Fact]
    public void A_later_launcher_replaces_the_instance()
    {
        var host = Host(null).Host;
        var first = LaunchSceneText.Load(host.Scene);
        var second = LaunchSceneText.Load(host.Scene);

        Assert.NotSame(first, second);
        // No frame has been stepped: the instance is taken over during loading, not when start-up
        // ends.
        Assert.Same(second, GameLauncher.Instance);
    }
}
