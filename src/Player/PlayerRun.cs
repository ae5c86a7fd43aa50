using Engine;
using Engine.Logging;
using Engine.Loop;
using Engine.Platform;
using Engine.Render;

namespace Player;

/// <summary>
/// One run of the player: the data folder, the host, the window (or none when headless), the frame loop and the
/// screenshot after the last frame.
/// </summary>
public sealed class PlayerRun
{
    private readonly PlayerOptions options;

    public PlayerRun(PlayerOptions options) => this.options = options;

    /// <summary>The settings the host is made with; the scene seam may read them.</summary>
    public AppSettings Settings { get; } = new();

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Runs until the window closes, the host quits or the frame count is reached; the process exit code.</summary>
    public int Run()
    {
        using var signals = new StopSignals();
        PlayerDataFolder.Prepare(options.DataPath, options.Reset);
        string package = options.PackagePath ?? AppPackage.DefaultPath;
        using var server = options.NoServer ? null : DemoServer.Start(package, options.Port, DemoServer.DefaultContentRoot);
        var undoPolicySite = options.NoServer ? DemoServer.ServePolicySiteFromPackageServer(package) : null;
        Settings.Platform = options.Platform;
        Settings.ScreenWidth = options.Width;
        Settings.ScreenHeight = options.Height;
        Settings.PersistentDataPath = options.DataPath;
        Settings.ResourcesPath = Path.Combine(AppContext.BaseDirectory, "resources");
        try
        {
            int code = options.Headless ? RunHeadless(signals) : RunWindowed(signals);
            return signals.Received ? signals.ExitCode : code;
        }
        finally
        {
            undoPolicySite?.Invoke();
        }
    }

    private int RunHeadless(StopSignals signals)
    {
        using var host = new EngineHost(HostOptions(new ManualClock(), new RecordingRenderer()));
        host.Start();
        PlayerScene.Setup(host, options);
        while (!ShouldStop(host, signals))
        {
            host.Step();
            FramesRun++;
        }
        LogStop(signals);
        return 0;
    }

    private int RunWindowed(StopSignals signals)
    {
        using var window = DesktopWindow.Open(options.Width, options.Height, Settings.ProductName);
        using var host = new EngineHost(HostOptions(new RealClock(), window.Renderer));
        host.Start();
        PlayerScene.Setup(host, options);
        int frameRate = -1;
        bool captured = false;
        while (!window.CloseRequested && !ShouldStop(host, signals))
        {
            Settings.ScreenWidth = window.Width;
            Settings.ScreenHeight = window.Height;
            if (host.Time.TargetFrameRate != frameRate)
            {
                frameRate = host.Time.TargetFrameRate;
                window.SetTargetFrameRate(frameRate > 0 ? frameRate : 60);
            }
            window.ReadPointer(host.Pointer);
            bool last = options.Frames == FramesRun + 1;
            if (last && options.ScreenshotFile != null)
            {
                window.Renderer.RequestCapture();
                captured = true;
            }
            host.RunFrame();
            FramesRun++;
        }
        if (options.ScreenshotFile != null)
        {
            if (!captured)
            {
                // closed or quit before the frame count: the screenshot shows one more frame of the scene as it stands
                window.Renderer.RequestCapture();
                host.RunFrame();
            }
            SaveScreenshot(window.Renderer.LastCapture);
        }
        LogStop(signals);
        return 0;
    }

    private void LogStop(StopSignals signals)
    {
        if (signals.Name is { } signal) Log.Info($"player stopped by {signal} after {FramesRun} frames");
        else Log.Info($"player stopped after {FramesRun} frames");
    }

    private void SaveScreenshot(PixelImage? image)
    {
        if (image == null) throw new InvalidOperationException("the last frame could not be read back for the screenshot");
        image.SavePng(options.ScreenshotFile!);
        Log.Info($"screenshot saved to {options.ScreenshotFile} ({image.Width} x {image.Height})");
    }

    private bool ShouldStop(EngineHost host, StopSignals signals) =>
        signals.Received || host.QuitRequested || (options.Frames is int frames && FramesRun >= frames)
        || (options.ExitWhenEntered && GameEntryWatch.HasEntered(host.Scene));

    private EngineHostOptions HostOptions(IClock clock, IRenderer renderer) => new()
    {
        Clock = clock,
        Renderer = renderer,
        App = Settings,
        LogToConsole = true,
        LogFile = Path.Combine(options.DataPath, "player.log"),
    };
}
