using System.Collections;
using System.Diagnostics;
using Engine.Content;
using Engine.Routines;

namespace Launcher.Tests.Update;

/// <summary>
/// One launch of the app on a workspace: a fresh headless host (a fresh process for the launcher's statics) with the
/// workspace's package and persistent data, and the content server of the configuration pointing at the given one.
/// </summary>
internal sealed class UpdateLaunch : IDisposable
{
    private readonly LauncherHost launcher;

    public UpdateLaunch(ContentWorkspace workspace, string contentServer)
    {
        launcher = new LauncherHost(new AppSettings
        {
            Platform = PlatformId.AndroidPlayer,
            StreamingAssetsPath = workspace.Streaming,
            PersistentDataPath = workspace.Persistent,
        });
        GameLauncherUtil.CDN_URL = contentServer;
        ContentSystem.Options.RetryDelay = TimeSpan.FromMilliseconds(20);
    }

    public EngineHost Host => launcher.Host;

    /// <summary>Runs a routine to its end; fails when it failed or never ended (a hang guard, not a timing check).</summary>
    public void Run(IEnumerator body, Action? eachFrame = null)
    {
        var routine = Host.Routines.Start(null, body);
        var clock = Stopwatch.StartNew();
        while (!routine.IsDone)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(120)) throw new TimeoutException("the routine never ended");
            eachFrame?.Invoke();
            Host.Step();
        }
        Assert.False(routine.Faulted, "the routine failed: " + string.Join("\n", Host.Capture.Messages(LogLevel.Error)));
    }

    /// <summary>What launch control runs: initialisation, then the check and the download.</summary>
    public void RunUpdate()
    {
        Run(AssetsUpdate.InitializeAsync());
        Host.Capture.Clear();
        RunCheckAndDownload();
    }

    /// <summary>One hot-update attempt: the check, then the download step.</summary>
    public void RunCheckAndDownload()
    {
        Run(AssetsUpdate.CheckUpdate());
        Run(AssetsUpdate.DownloadAssets());
    }

    /// <summary>The launcher's own lines, without the content system's and the location transform's.</summary>
    public IReadOnlyList<string> UpdateLines(LogLevel? level = null) => Host.Capture.Messages(level)
        .Where(m => !m.StartsWith("content: ", StringComparison.Ordinal) && !m.StartsWith("Catlog重定向", StringComparison.Ordinal))
        .ToArray();

    /// <summary>Runs frames until the condition holds; false when it never did within the bound.</summary>
    public bool RunFramesUntil(Func<bool> condition) => Host.RunUntil(condition, TimeSpan.FromSeconds(30));

    public void Dispose()
    {
        launcher.Dispose();
    }
}
