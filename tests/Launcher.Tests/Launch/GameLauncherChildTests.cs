namespace Launcher.Tests.Launch;

public sealed class GameLauncherChildTests : IDisposable
{
    private readonly LauncherHost test = new();
    private readonly GameLauncher launcher;
    private readonly SceneObject parent;

    public GameLauncherChildTests()
    {
        // Field initialisers run before this body, so the host already exists when the first scene
        // objects are created.
        launcher = CreateLauncherWithoutStart();
        parent = new SceneObject("Canvas");
    }

    public void Dispose() => test.Dispose();

    // The launcher's creation hook would start the launch; these tests only need its child operations.
    private static GameLauncher CreateLauncherWithoutStart()
    {
        var holder = new SceneObject("Holder");
        // Must come before AddComponent: the creation hook is held back only while the object is
        // inactive.
        holder.SetActive(false);
        return holder.AddComponent<GameLauncher>();
    }

    private Probe Child(string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o.AddComponent<Probe>();
    }

    [Fact]
    public void A_fresh_launcher_holds_the_scene_defaults()
    {
        Assert.Equal("HotUpdate_GameEntry_Start", launcher.EnterStatement);
        Assert.False(launcher.EnableHotAssembly);
        Assert.Null(GameLauncher.Instance);
        Assert.Null(GameLauncher._context);
    }

    [Fact]
    public void Adding_activates_the_child_and_moves_it_on_top_even_when_already_active()
    {
        var a = Child("a");
        var b = Child("b");
        var c = Child("c");
        b.SceneObject.SetActive(false);

        // Starting from a, b, c, adding b gives a, c, b, and adding a gives c, b, a. Child a was
        // active all along and still moves.
        launcher.AddChild(b);
        launcher.AddChild(a);

        Assert.True(b.SceneObject.ActiveSelf);
        Assert.Equal(["c", "b", "a"], parent.Transform.Children.Select(t => t.Name));
        Assert.True(launcher.IsAddChild(a));
    }

    [Fact]
    public void Removing_deactivates_only_the_childs_own_flag()
    {
        var a = Child("a");

        launcher.RemoveChild(a);

        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(launcher.IsAddChild(a));
        Assert.Equal(0, a.Transform.GetSiblingIndex());
    }

    [Fact]
    public void The_own_flag_counts_not_the_hierarchy()
    {
        var a = Child("a");
        // This leaves the child's own flag true although the child is no longer active in the
        // hierarchy.
        parent.SetActive(false);

        Assert.True(launcher.IsAddChild(a));
    }

    [Fact]
    public void None_or_destroyed_children_are_ignored()
    {
        var a = Child("a");
        // The C# reference stays non-null after destruction, so ignoring such a child takes more
        // than a null check.
        a.SceneObject.Destroy();

        launcher.AddChild(a);
        launcher.RemoveChild(a);
        launcher.AddChild(null);
        launcher.RemoveChild(null);

        Assert.False(launcher.IsAddChild(a));
        Assert.False(launcher.IsAddChild(null));
        // The flag is still set, which shows that RemoveChild left the destroyed object untouched.
        Assert.True(a.SceneObject.ActiveSelf);
    }

    private sealed class Probe : ScriptComponent
    {
    }
}
