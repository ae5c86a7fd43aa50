using System.Diagnostics;
using System.Globalization;
using DevServer;
using Engine;
using Engine.Loop;
using Engine.Platform;
using Engine.Render;
using Player;

namespace Launch.Bench;

/// <summary>
/// The standard launch screen in download mode, in a window: the player's own scene set-up in this process (the
/// launch scene, the package, the phone host), a first-run update served by an in-process development server over a
/// slow line so that download mode lasts, and frames drawn as fast as they go. Each round runs frames of the launcher
/// and then frames of a bare raylib loop drawing what one launcher frame drew; the ratio is the median of the rounds'.
/// Bytes allocated on the main thread are counted per frame on each screen the run passes through: the launch screen
/// fading in, download mode, and the retry prompt once the server has stopped and the download failed.
/// </summary>
internal static class DownloadModeFrames
{
    private const int Rounds = 20;
    private const int FramesPerRound = 60;

    public static void Run(FigureTable table, string work)
    {
        var update = ScaledUpdate.Build(Path.Combine(work, "frames-content"), BenchFiles.SampleContent, files: 80, bytesPerFile: 1 << 20);
        // started before any host runs: afterwards this thread's awaits would resume only in the host's frames
        var server = DevServerHost.StartAsync(new DevServerOptions { ContentRoot = update.ContentRoot, ContentPathPrefix = ScaledUpdate.ContentPath }).GetAwaiter().GetResult();
        try
        {
            server.Faults.Add(ScaledUpdate.ContentPath + "*", Fault.Throttle(64 << 10));
            string package = update.WritePackage(server.BaseUrl, Path.Combine(work, "app-frames.zip"));
            string data = BenchFiles.FreshData(Path.Combine(work, "frames-data"));
            // stopping the server fails the download, which shows the retry prompt
            Measure(table, package, data, () => _ = Task.Run(server.StopAsync));
        }
        finally
        {
            server.StopAsync().GetAwaiter().GetResult();
        }
    }

    private static void Measure(FigureTable table, string package, string data, Action failDownloads)
    {
        using var window = DesktopWindow.Open(540, 1170, "Launcher");
        var settings = new AppSettings
        {
            Platform = PlatformId.AndroidPlayer,
            ScreenWidth = window.Width,
            ScreenHeight = window.Height,
            PersistentDataPath = data,
            ResourcesPath = Path.Combine(AppContext.BaseDirectory, "resources"),
        };
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true, Clock = new RealClock(), Renderer = window.Renderer, App = settings });
        host.Start();
        PlayerScene.Setup(host, PlayerOptions.Parse(["--package", package, "--data", data, "--no-server"]));
        window.SetTargetFrameRate(0);
        void Frame()
        {
            window.ReadPointer(host.Pointer);
            host.RunFrame();
        }

        // the launch screen alone while it fades in: the 1 s fade starts from the first complete picture (before it,
        // frames still build the screen and upload its first glyphs); its first frames start the next steps, so
        // the frames counted are those from 0.3 s to 0.9 s into the fade
        var clock = Stopwatch.StartNew();
        while (!host.HasPresented)
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(1)) throw new InvalidOperationException("the launch screen never showed a complete picture:\n" + string.Join("\n", host.Capture.Messages().TakeLast(30)));
            Frame();
        }
        var fade = Stopwatch.StartNew();
        long fadeBytes = 0;
        int fadeFrames = 0;
        while (fade.Elapsed < TimeSpan.FromMilliseconds(900))
        {
            bool counted = fade.Elapsed > TimeSpan.FromMilliseconds(300);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame();
            if (!counted) continue;
            fadeBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            fadeFrames++;
        }
        table.Add("bytes allocated per frame on the main thread: the standard launch screen fading in", "warm", (fadeBytes / (double)Math.Max(1, fadeFrames)).ToString("0", CultureInfo.InvariantCulture), "", "", "0", fadeBytes == 0);
        while (!InDownloadMode())
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(1)) throw new InvalidOperationException("the launch never reached download mode:\n" + string.Join("\n", host.Capture.Messages().TakeLast(30)));
            Frame();
        }
        for (int i = 0; i < 120; i++) Frame();

        var capture = new FrameCapture(window.Renderer);
        host.Renderer = capture;
        Frame();
        host.Renderer = window.Renderer;
        int drawCalls = window.Renderer.DrawCallsLastFrame;
        using var bare = new BareReplay(capture.Draws);
        for (int i = 0; i < 60; i++) bare.Frame();

        var ratios = new List<double>();
        var ours = new List<double>();
        var theirs = new List<double>();
        long allocated = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // timestamps, not a stopwatch object: the count covers the launcher's frames and nothing of the bench
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < FramesPerRound; i++) Frame();
            double launcher = Stopwatch.GetElapsedTime(start).TotalMilliseconds / FramesPerRound;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            start = Stopwatch.GetTimestamp();
            for (int i = 0; i < FramesPerRound; i++) bare.Frame();
            double reference = Stopwatch.GetElapsedTime(start).TotalMilliseconds / FramesPerRound;
            ours.Add(launcher);
            theirs.Add(reference);
            ratios.Add(launcher / reference);
        }
        string mode = InDownloadMode() ? "" : " (download mode ended during the rounds)";
        var paired = new PairedRounds();
        for (int i = 0; i < ours.Count; i++)
        {
            paired.Ours.Add(ours[i]);
            paired.Reference.Add(theirs[i]);
            paired.Ratio.Add(ratios[i]);
        }
        table.Add($"frame of the standard launch screen in download mode{mode} ({drawCalls} draw calls), against a bare raylib loop drawing the same quads", "warm",
            paired, "0.00", " ms", "", "at most 1.3x", 1.3, atMost: true);
        table.Add("bytes allocated per frame on the main thread: download mode", "warm", (allocated / (double)(Rounds * FramesPerRound)).ToString("0", CultureInfo.InvariantCulture), "", "", "0", allocated == 0);

        failDownloads();
        clock.Restart();
        while (AssetsUpdate.UpdateState != UpdateState.DownloadException)
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(2)) throw new InvalidOperationException("the failing download never ended:\n" + string.Join("\n", host.Capture.Messages().TakeLast(30)));
            Frame();
        }
        for (int i = 0; i < 120; i++) Frame();
        long promptBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Rounds * FramesPerRound; i++) Frame();
        long promptBytes = GC.GetAllocatedBytesForCurrentThread() - promptBefore;
        table.Add("bytes allocated per frame on the main thread: the retry prompt after a failed download", "warm", (promptBytes / (double)(Rounds * FramesPerRound)).ToString("0", CultureInfo.InvariantCulture), "", "", "0", promptBytes == 0);
    }

    private static bool InDownloadMode() => AssetsUpdate.UpdateState == UpdateState.Updateing && AssetsUpdate.GetDownloadProgress().TotalBytes > 0;
}
