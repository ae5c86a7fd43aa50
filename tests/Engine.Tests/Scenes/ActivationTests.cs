/*
 * Checks how an object's own active flag and those of its ancestors decide whether it is active,
 * and what that means for script hooks. The first test covers the flags alone, including a change
 * of parent; the others use HookProbe, which counts frames and records its created and started
 * calls. Each test starts its own host and steps it by hand, so the frame counts are exact.
 */
namespace Engine.Tests.Scenes;

public sealed class ActivationTests
{
    [Fact]
    public void An_object_is_active_in_the_hierarchy_only_when_it_and_every_ancestor_are()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var root = new SceneObject("root");
        var middle = root.NewChild("middle");
        var leaf = middle.NewChild("leaf");

        root.SetActive(false);
        // Switching the root off leaves the leaf's own flag on; only the state derived from its
        // ancestors changes.
        Assert.Equal((true, false), (leaf.ActiveSelf, leaf.ActiveInHierarchy));
        Assert.False(middle.ActiveInHierarchy);

        // The leaf is switched off while the root is already off, so its own flag has to be
        // remembered: the root's return brings back the middle but not the leaf.
        leaf.SetActive(false);
        root.SetActive(true);
        Assert.True(middle.ActiveInHierarchy);
        Assert.Equal((false, false), (leaf.ActiveSelf, leaf.ActiveInHierarchy));

        leaf.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);

        // moving under an inactive parent deactivates, moving back out reactivates
        var sleeper = new SceneObject("sleeper");
        sleeper.SetActive(false);
        leaf.Transform.SetParent(sleeper.Transform);
        Assert.False(leaf.ActiveInHierarchy);
        leaf.Transform.SetParent(null);
        Assert.True(leaf.ActiveInHierarchy);
    }

    [Fact]
    public void The_hooks_of_a_deactivated_object_and_its_children_stop_until_it_is_active_again()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var parent = new SceneObject("parent");
        var child = parent.NewChild("child");
        var own = parent.AddComponent<HookProbe>();
        var below = child.AddComponent<HookProbe>();
        host.Step(3);
        Assert.Equal((3, 3), (own.Frames, below.Frames));

        parent.SetActive(false);
        int fixedSteps = own.FixedSteps;
        // Without at least one fixed step so far, the comparison after the pause could be 0 with 0
        // and prove nothing.
        Assert.True(fixedSteps > 0);
        host.Step(3);
        Assert.Equal((3, 3), (own.Frames, below.Frames));
        Assert.Equal(fixedSteps, own.FixedSteps);

        parent.SetActive(true);
        host.Step(2);
        // The 3 frames before the pause and the 2 after it make 5; the 3 inactive frames are not
        // made up for.
        Assert.Equal((5, 5), (own.Frames, below.Frames));
    }

    [Fact]
    public void A_script_added_to_an_inactive_object_is_created_when_the_object_first_becomes_active()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = parent.NewChild("child");
        var probe = child.AddComponent<HookProbe>();
        host.Step(2);
        // Frames pass while the parent is inactive, yet not even the created hook runs, although
        // the child's own flag is on.
        Assert.Empty(probe.Calls);

        parent.SetActive(true);
        // The created hook runs inside SetActive, before any frame; the started hook waits for the
        // next Step.
        Assert.Equal(new[] { "created" }, probe.Calls);
        host.Step();
        Assert.Equal(new[] { "created", "started" }, probe.Calls);
        Assert.Equal(1, probe.Frames);

        parent.SetActive(false);
        parent.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "created", "started" }, probe.Calls); // created and started once only
    }

    [Fact]
    public void A_disabled_script_gets_no_frame_hooks()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var probe = new SceneObject("o").AddComponent<HookProbe>();
        host.Step();
        probe.Enabled = false;
        host.Step(2);
        // Only the frame before the script was disabled counts; the two after it add nothing,
        // though the object itself was not deactivated.
        Assert.Equal(1, probe.Frames);
        Assert.False(probe.IsActiveAndEnabled);
    }
}
