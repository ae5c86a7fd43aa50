/*
 * Checks that destruction has two phases. Destroy makes an object, its descendants and their
 * components count as gone at once, while OnDestroyed and the removal from the hierarchy wait for
 * the end of the frame that host.Step() runs. Assertions placed between Destroy and Step see the
 * first phase, those after Step the second. HookProbe supplies the order of hooks through Calls
 * and the number of frame hooks through Frames.
 */
namespace Engine.Tests.Scenes;

public sealed class DestructionTests
{
    [Fact]
    public void A_destroyed_object_counts_as_destroyed_at_once_with_its_children_and_leaves_at_the_end_of_the_frame()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var parent = new SceneObject("parent");
        var doomed = parent.NewChild("doomed");
        var child = doomed.NewChild("child");
        var doomedProbe = doomed.AddComponent<HookProbe>();
        var childProbe = child.AddComponent<HookProbe>();
        // Gives both probes their start hook and one frame hook, which is why the later lists
        // contain "started" and Frames is 1.
        host.Step();

        doomed.Destroy();

        Assert.False(SceneObject.Exists(doomed));
        Assert.False(SceneObject.Exists(child));
        Assert.False(Component.Exists(childProbe));
        Assert.True(childProbe.IsDestroyed);
        Assert.Equal(1, parent.Transform.ChildCount); // still there until the frame ends
        // A search by name already skips the destroyed child, although the parent still counts its
        // subtree.
        Assert.Null(host.Scene.Find("child"));
        Assert.DoesNotContain("destroyed", doomedProbe.Calls);

        host.Step();

        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Equal(new[] { "created", "started", "destroyed" }, doomedProbe.Calls);
        Assert.Equal(new[] { "created", "started", "destroyed" }, childProbe.Calls);
        Assert.Equal(1, doomedProbe.Frames); // no frame hook after the destroy
        Assert.True(SceneObject.Exists(parent));
    }

    [Fact]
    public void An_object_destroyed_during_a_frame_gets_no_more_hooks_in_that_frame()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var first = new SceneObject("first").AddComponent<HookProbe>();
        var second = new SceneObject("second").AddComponent<HookProbe>();
        host.Step();
        // Depends on the frame hook of first running before that of second. In the other order
        // second would reach two frames before being destroyed.
        first.Frame = _ => second.SceneObject.Destroy();

        host.Step();

        Assert.Equal(1, second.Frames);
        // The destroy was requested inside this same step, so the hook ran before Step returned.
        Assert.Equal("destroyed", second.Calls[^1]);
    }

    [Fact]
    public void Destroying_twice_or_a_component_then_its_object_calls_the_hook_once()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var o = new SceneObject("o");
        var probe = o.AddComponent<HookProbe>();
        var other = o.AddComponent<HookProbe>();

        // Three overlapping requests are made before any step: the component, its object, and the
        // object again. Each probe must still log one "destroyed".
        probe.Destroy();
        o.Destroy();
        o.Destroy();
        host.Step();

        Assert.Single(probe.Calls, "destroyed");
        Assert.Single(other.Calls, "destroyed");
        Assert.Empty(host.Scene.Roots);
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_alive()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var o = new SceneObject("o");
        var probe = o.AddComponent<HookProbe>();

        probe.Destroy();

        Assert.False(Component.Exists(probe));
        Assert.True(SceneObject.Exists(o));
        // The lookup skips the component at once; its absence from Components is asserted only
        // after the step.
        Assert.Null(o.GetComponent<HookProbe>());
        host.Step();
        Assert.DoesNotContain(probe, o.Components);
        // The probe was destroyed before its first step, so it did not get a single frame.
        Assert.Equal(0, probe.Frames);
        // A transform cannot be destroyed apart from its object, so the call throws.
        Assert.Throws<InvalidOperationException>(() => o.Transform.Destroy());
    }

    [Fact]
    public void The_alive_test_is_false_for_none_and_for_the_destroyed()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var o = new SceneObject("o");

        Assert.False(SceneObject.Exists(null));
        Assert.False(Component.Exists(null));
        Assert.True(SceneObject.Exists(o));
        Assert.True(Component.Exists(o.Transform));
        o.Destroy();
        Assert.False(SceneObject.Exists(o));
        // The transform can still be read from a destroyed object, but it counts as destroyed
        // along with it.
        Assert.False(Component.Exists(o.Transform));
        Assert.Throws<InvalidOperationException>(() => o.AddComponent<HookProbe>());
    }
}
