using Engine.Native;

namespace Launcher.Tests.Support;

/// <summary>A fresh engine host and fresh launcher statics for one test; both are reset again on dispose.</summary>
internal sealed class LauncherTestHost : IDisposable
{
    public LauncherTestHost(PlatformId platform = PlatformId.AndroidPlayer, int screenWidth = 1080, int screenHeight = 2341, string dataPath = "")
    {
        LauncherStatics.Reset();
        NativeEntry.Clear();
        Host = new EngineHost(new EngineHostOptions
        {
            KeepLogLines = true,
            App = new AppSettings
            {
                Platform = platform,
                ScreenWidth = screenWidth,
                ScreenHeight = screenHeight,
                DataPath = dataPath,
                ResourcesPath = ResourcesPath,
            },
        }).Start();
    }

    /// <summary>The built-in resources copied next to the tests.</summary>
    public static string ResourcesPath => Path.Combine(AppContext.BaseDirectory, "resources");

    public EngineHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        LauncherStatics.Reset();
        NativeEntry.Clear();
    }
}
