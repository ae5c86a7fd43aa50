using Engine.Native;

namespace Faults.Tests.Support;

/// <summary>A fresh headless engine host with the launcher's statics as a new process has them; both reset again on dispose.</summary>
internal sealed class LaunchHost : IDisposable
{
    public LaunchHost(AppSettings app)
    {
        LauncherStatics.Reset();
        NativeEntry.Clear();
        if (string.IsNullOrEmpty(app.ResourcesPath)) app.ResourcesPath = ResourcesPath;
        Host = new EngineHost(new EngineHostOptions { KeepLogLines = true, App = app }).Start();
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
