using Engine;
using Engine.Text;

namespace Player;

/// <summary>The seam where the player sets up the scene it runs.</summary>
public static class PlayerScene
{
    // the most the set-up waits for the glyph cache before it asks for the launch screen's glyphs; past it they are
    // asked for by the first frame that draws them, as without the wait
    private static readonly TimeSpan GlyphCacheWait = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Builds the scene on the started host before the first frame: the app package as the data path, the native
    /// host shell as the phone host, then the launch scene, whose launcher starts the launch; and the default font,
    /// with the glyphs of the launch screen the package's game shows.
    /// </summary>
    public static void Setup(EngineHost host, PlayerOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        string package = options.PackagePath ?? AppPackage.DefaultPath;
        AppPackage.Apply(host.App, package);
        // a service of the host, so it closes with it; "backButtonQD" ends the run after the current frame
        var shell = new NativeHostShell(options.Permission, () => host.MainThread.Post(host.RequestQuit));
        host.SetService(shell);
        shell.Install(host);
        LaunchScene.Load(host);
        // the launch screen's font, read while the window opens (the scene is set up beside it) rather than in the
        // first frame; the screen's glyphs are then placed from the glyph cache, or started on workers on a first
        // run, before that frame asks for them
        if (DefaultFont.Get() is { } font && font.WaitForCacheRead(GlyphCacheWait))
            entry.ui.ScreenGlyphs.RequestLaunchScreen(font, PackageConfig.GameName(package));
    }
}
