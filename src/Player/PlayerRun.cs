using System.Runtime.ExceptionServices;
using Engine;
using Engine.Logging;
using Engine.Loop;
using Engine.Net;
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
    // the package's policy pages served by their own site (--no-server); started with the scene's set-up
    private Task<Action>? policySite;

    public PlayerRun(PlayerOptions options) => this.options = options;

    /// <summary>The settings the host is made with; the scene seam may read them.</summary>
    public AppSettings Settings { get; } = new();

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Runs until the window closes, the host quits or the frame count is reached; the process exit code.</summary>
    public int Run()
    {
        using var signals = new StopSignals();
        using var folderLock = PlayerDataFolderLock.Acquire(options.DataPath);
        PlayerDataFolder.Prepare(options.DataPath, options.Reset);
        StartupJitProfile.Start(options.DataPath);
        string package = options.PackagePath ?? AppPackage.DefaultPath;
        // the server reads the package and loads its web stack: done on a worker while the window opens
        var server = options.NoServer ? null : DemoServer.StartInBackground(package, options.Port, DemoServer.DefaultContentRoot);
        Settings.Platform = options.Platform;
        Settings.ScreenWidth = options.Width;
        Settings.ScreenHeight = options.Height;
        Settings.PersistentDataPath = options.DataPath;
        Settings.ResourcesPath = Path.Combine(AppContext.BaseDirectory, "resources");
        bool ended = false;
        try
        {
            int code = RunFrames(server, signals);
            ended = true;
            return signals.Received ? signals.ExitCode : code;
        }
        finally
        {
            if (policySite != null) policySite.GetAwaiter().GetResult()();
            if (server != null) StopServer(server, report: ended);
        }
    }

    // A server that could not start ends the run with its reason, even when the run ended before it failed.
    private static void StopServer(Task<DemoServer> server, bool report)
    {
        try
        {
            server.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception) when (!report)
        {
            // the run is already failing with its own error
        }
    }

    private static void ThrowIfServerFailed(Task<DemoServer>? server)
    {
        if (server is { IsFaulted: true }) server.GetAwaiter().GetResult();
    }

    // One loop for both runs: the headless one differs only in its window, which shows nothing, and its clock,
    // which moves a target frame each frame.
    private int RunFrames(Task<DemoServer>? server, StopSignals signals)
    {
        var (opened, started) = options.Headless ? StartHeadless() : OpenWhileSettingUp();
        // the host stops before the window closes, so what it frees on the GPU goes while the GL context is there
        using var window = opened;
        using var host = started;
        host.Renderer = window.Renderer;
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
            ThrowIfServerFailed(server);
            window.ReadPointer(host.Pointer);
            bool last = options.Frames == FramesRun + 1;
            if (last && options.ScreenshotFile != null)
            {
                window.RequestCapture();
                captured = true;
            }
            bool presentedBefore = host.HasPresented;
            // the first complete picture is shown by its frame's end: the launch screen's animations start from it
            window.ShowFramesLater(presentedBefore);
            host.Step();
            window.Present(host);
            FramesRun++;
            if (!presentedBefore && host.HasPresented) Log.Info($"first complete picture presented in frame {FramesRun}");
            window.WaitForNextFrame(host);
        }
        if (options.ScreenshotFile != null)
        {
            if (!captured)
            {
                // closed or quit before the frame count: the screenshot shows one more frame of the scene as it stands
                window.RequestCapture();
                host.Step();
                window.Present(host);
            }
            SaveScreenshot(window.LastCapture);
        }
        LogStop(signals);
        return 0;
    }

    private (IPlayerWindow, EngineHost) StartHeadless()
    {
        StartPolicySite();
        var host = new EngineHost(HostOptions(new ManualClock()));
        try
        {
            host.Start();
            PlayerScene.Setup(host, options);
        }
        catch
        {
            host.Dispose();
            throw;
        }
        return (new HeadlessWindow(options.Width, options.Height), host);
    }

    // Served from the package's own server address (for its links), which the launcher's requests wait for.
    private void StartPolicySite()
    {
        if (!options.NoServer) return;
        string package = options.PackagePath ?? AppPackage.DefaultPath;
        policySite = Task.Run(() => DemoServer.ServePolicySiteFromPackageServer(package));
        HostOverrides.HoldUntil(policySite);
    }

    private void LogStop(StopSignals signals)
    {
        if (signals.Name is { } signal) Log.Info($"player stopped by {signal} after {FramesRun} frames");
        else Log.Info($"player stopped after {FramesRun} frames");
    }

    // The scene needs no window: the host is made and the scene set up on a thread of its own while this one opens
    // the window and its GL context, so the launcher's first reads (the packaged settings) are done by the first
    // frame, which can then show the launch screen. No frame runs before this thread takes the host over.
    private (IPlayerWindow, EngineHost) OpenWhileSettingUp()
    {
        ExceptionDispatchInfo? failure = null;
        string? title = null;
        EngineHost? host = null;
        var setup = new Thread(() =>
        {
            try
            {
                StartPolicySite();
                // made here, the host's main thread is this one until the window is open, as the one thread of a
                // headless run
                host = new EngineHost(HostOptions(new RealClock()));
                host.Start();
                PlayerScene.Setup(host, options);
                title = PlayerWindowTitle.For(options.PackagePath ?? AppPackage.DefaultPath);
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        }) { Name = "scene set-up", IsBackground = true };
        setup.Start();
        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(options.Width, options.Height, Settings.ProductName);
        }
        catch
        {
            setup.Join();
            host?.Dispose();
            throw;
        }
        setup.Join();
        if (failure != null)
        {
            window.Dispose();
            host?.Dispose();
            failure.Throw();
        }
        window.SetTitle(title!);
        host!.AdoptCallingThread();
        return (new DesktopPlayerWindow(window), host);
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

    private EngineHostOptions HostOptions(IClock clock) => new()
    {
        Clock = clock,
        App = Settings,
        LogToConsole = true,
        LogFile = Path.Combine(options.DataPath, "player.log"),
    };
}
