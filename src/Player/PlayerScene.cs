using Engine;
using Engine.Text;

namespace Player;

/// <summary>The seam where the player sets up the scene it runs.</summary>
public static class PlayerScene
{
    /// <summary>
    /// Builds the scene on the started host before the first frame: the app package as the data path, the native
    /// host shell as the phone host, then the launch scene, whose launcher starts the launch; and the default font.
    /// </summary>
    public static void Setup(EngineHost host, PlayerOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        AppPackage.Apply(host.App, options.PackagePath ?? AppPackage.DefaultPath);
        // a service of the host, so it closes with it; "backButtonQD" ends the run after the current frame
        var shell = new NativeHostShell(options.Permission, () => host.MainThread.Post(host.RequestQuit));
        host.SetService(shell);
        shell.Install(host);
        LaunchScene.Load(host);
        // the launch screen's font, read while the window opens (the scene is set up beside it) rather than in the
        // first frame; its glyph cache is then read early enough to place the first screen's glyphs in that frame
        _ = DefaultFont.Get();
    }
}
