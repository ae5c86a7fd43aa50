/*
 * Checks that components can be added to scene objects by run-time type or type argument and found
 * again through the hierarchy. Each test starts its own EngineHost first, since the objects it
 * creates land in that host's scene. SelfFinding and HookProbe record what their hooks see, which
 * lets the tests assert on the order of events inside AddComponent. No test steps a frame, so
 * everything asserted here has happened by the time the call returns.
 */
namespace Engine.Tests.Scenes;

public sealed class ComponentTests
{
    private sealed class SelfFinding : ScriptComponent
    {
        public bool FoundItselfWhenCreated { get; private set; }

        public int CreatedCount { get; private set; }

        protected override void OnCreated()
        {
            CreatedCount++;
            // The lookup runs inside the hook, so it succeeds only if the component is already
            // attached to its object when OnCreated is called.
            FoundItselfWhenCreated = SceneObject.GetComponent<SelfFinding>() == this;
        }
    }

    [Fact]
    public void A_component_of_a_run_time_type_is_created_inside_the_add()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var o = new SceneObject("o");
        // The nested class is private, so without the NonPublic flag GetNestedType would return
        // null.
        Type type = typeof(ComponentTests).GetNestedType("SelfFinding", System.Reflection.BindingFlags.NonPublic)!;

        var added = (SelfFinding)o.AddComponent(type);

        Assert.Equal(1, added.CreatedCount);
        Assert.True(added.FoundItselfWhenCreated);
        Assert.Same(added, o.GetComponent(type));
        Assert.Same(o, added.SceneObject);
    }

    [Fact]
    public void Saved_values_are_written_before_the_creation_hook()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        string? seen = null;
        var o = new SceneObject("o");

        // The callback runs between construction and OnCreated: it sees an empty call list, and
        // its own entry comes before "created".
        var probe = (HookProbe)o.AddComponent(typeof(HookProbe), c =>
        {
            var p = (HookProbe)c;
            seen = string.Join(",", p.Calls);
            p.Calls.Add("configured");
        });

        // Joining an empty list gives "", while seen would still be null if the callback had not
        // run, so this covers both.
        Assert.Equal("", seen);
        Assert.Equal(new[] { "configured", "created" }, probe.Calls);
    }

    public static TheoryData<Type, string> BadTypes => new()
    {
        { typeof(string), "System.String" },
        { typeof(ScriptComponent), "ScriptComponent" },
        { typeof(Transform), "already has a transform" },
    };

    [Theory]
    [MemberData(nameof(BadTypes))]
    public void Adding_what_is_not_a_concrete_component_fails_with_the_type_named(Type type, string named)
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var o = new SceneObject("o");

        var error = Assert.Throws<ArgumentException>(() => o.AddComponent(type));

        Assert.Contains(named, error.Message);
        // The one component left is the object's own transform, so the failed add attached
        // nothing.
        Assert.Single(o.Components);
    }

    [Fact]
    public void Components_are_found_on_the_object_its_children_its_parents_and_the_scene()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var root = new SceneObject("root");
        var hidden = root.NewChild("hidden");
        var deep = hidden.NewChild("deep");
        var deepProbe = deep.AddComponent<HookProbe>();
        var rootCamera = root.AddComponent<Camera>();
        // Switching off the middle object also makes deep inactive, so the default searches below
        // skip the probe although deep itself was not switched off.
        hidden.SetActive(false);

        Assert.Null(root.GetComponentInChildren<HookProbe>());
        Assert.Same(deepProbe, root.GetComponentInChildren<HookProbe>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<HookProbe>());
        Assert.Single(root.GetComponentsInChildren<HookProbe>(includeInactive: true));
        Assert.Same(rootCamera, deep.GetComponentInParent<Camera>());
        Assert.Same(rootCamera, host.Scene.FirstCamera);
        Assert.Same(deep, host.Scene.Find("deep"));
        Assert.Same(hidden.Transform, root.Transform.Find("hidden"));
        Assert.Null(root.Transform.Find("deep")); // direct children only
        // Takes no flag here and still returns a probe that sits on an inactive object.
        Assert.Same(deepProbe, host.Scene.FindComponent<HookProbe>());
        Assert.Equal(2, deep.GetComponents<Component>().Length); // its transform and the probe
    }
}
