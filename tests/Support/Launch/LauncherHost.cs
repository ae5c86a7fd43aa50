using Engine;
using Engine.Native;
using Engine.Platform;
using Engine.Render;
using entry;

namespace TestSupport;

/// <summary>
/// A fresh headless engine host that keeps its log lines, with the launcher's statics and the native entry as a new
/// process has them; both are reset again on dispose.
/// </summary>
public sealed class LauncherHost : IDisposable
{
    /// <param name="app">The host's settings; with no resources path the host reads the built-in resources copied next to the tests.</param>
    /// <param name="renderer">Where frames are drawn; a recording renderer when none.</param>
    public LauncherHost(AppSettings app, IRenderer? renderer = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        LauncherStatics.Reset();
        NativeEntry.Clear();
        Host = new EngineHost(new EngineHostOptions { KeepLogLines = true, App = app, Renderer = renderer }).Start();
    }

    /// <summary>A host on a phone of the design stage's size (or the given one) and the given platform and package folder.</summary>
    public LauncherHost(PlatformId platform = PlatformId.AndroidPlayer, int screenWidth = 1080, int screenHeight = 2341, string dataPath = "")
        : this(new AppSettings { Platform = platform, ScreenWidth = screenWidth, ScreenHeight = screenHeight, DataPath = dataPath })
    {
    }

    public EngineHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        LauncherStatics.Reset();
        NativeEntry.Clear();
    }
}
