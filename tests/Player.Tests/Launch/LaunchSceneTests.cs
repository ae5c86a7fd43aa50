/*
 * Loads the launch scene into a host built for the test and checks its roots, its camera and the
 * saved settings of the launcher component.
 */
using Engine;
using Engine.Platform;
using Engine.Scenes;
using entry;
using Player;

namespace Player.Tests.Launch;

public sealed class LaunchSceneTests : IDisposable
{
    private readonly LauncherHost launcher = new(new AppSettings());

    private readonly EngineHost host;

    /// <summary>
    /// A field initialiser cannot read another instance field, so the host is taken here, once the
    /// launcher exists.
    /// </summary>
    public LaunchSceneTests() => host = launcher.Host;

    public void Dispose() => launcher.Dispose();

    [Fact]
    public void The_shipped_launch_scene_holds_a_camera_and_the_launcher_with_its_saved_settings()
    {
        var roots = LaunchScene.Load(host);

        Assert.Equal(["Main Camera", "GameLauncher"], roots.Select(r => r.Name));
        Assert.NotNull(host.Scene.FirstCamera);
        var launcher = roots[1].GetComponent<GameLauncher>()!;
        Assert.Same(launcher, GameLauncher.Instance);
        Assert.Equal("HotUpdate_GameEntry_Start", launcher.EnterStatement);
        Assert.True(launcher.EnableHotAssembly);
    }
}
