using Engine;
using Engine.Scenes;
using entry;
using Player;

namespace Player.Tests.Launch;

public sealed class LaunchSceneTests : IDisposable
{
    private readonly EngineHost host;

    public LaunchSceneTests()
    {
        LauncherStatics.Reset();
        host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
    }

    public void Dispose()
    {
        host.Dispose();
        LauncherStatics.Reset();
    }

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
