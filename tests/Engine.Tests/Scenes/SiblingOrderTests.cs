/*
 * Checks the order of siblings under a parent and among the scene's roots, both through the lists
 * and through GetSiblingIndex. A table maps a case name to a move and the order it should give;
 * the theory receives the name and looks up the rest. The remaining tests cover roots, the place
 * of a new child and the refusal of a cycle.
 */
namespace Engine.Tests.Scenes;

public sealed class SiblingOrderTests
{
    /// <summary>
    /// The moves act on "c", which starts at index 2 of "a b c d". Indices out of range are
    /// clamped: 99 ends up last and -5 first.
    /// </summary>
    private static readonly Dictionary<string, (Action<Transform> Move, string Expected)> Moves = new()
    {
        ["first"] = (t => t.SetAsFirstSibling(), "c a b d"),
        ["last"] = (t => t.SetAsLastSibling(), "a b d c"),
        ["index 1"] = (t => t.SetSiblingIndex(1), "a c b d"),
        ["index past the end"] = (t => t.SetSiblingIndex(99), "a b d c"),
        ["negative index"] = (t => t.SetSiblingIndex(-5), "c a b d"),
        ["its own index"] = (t => t.SetSiblingIndex(2), "a b c d"),
    };

    /// <summary>
    /// Passes names and not the delegates, because xUnit can serialise strings and so list each row
    /// as a test of its own.
    /// </summary>
    public static TheoryData<string> Names => new(Moves.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Moving_a_child_reorders_its_siblings(string name)
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var parent = new SceneObject("parent");
        var children = "a b c d".Split(' ').Select(n => new SceneObject(n)).ToArray();
        // Each SetParent appends, so the starting order is that of the array.
        foreach (var child in children) child.Transform.SetParent(parent.Transform);

        var (move, expected) = Moves[name];
        move(children[2].Transform);

        Assert.Equal(expected, string.Join(" ", parent.Transform.Children.Select(c => c.Name)));
        string[] order = expected.Split(' ');
        // The children array keeps its creation order, so each index is looked up by name in the
        // expected order.
        foreach (var child in children) Assert.Equal(Array.IndexOf(order, child.Name), child.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Roots_have_a_sibling_order_too()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");

        c.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, host.Scene.Roots.Select(o => o.Name));
        Assert.Equal(0, c.Transform.GetSiblingIndex());

        a.Transform.SetParent(b.Transform);
        Assert.Equal(new[] { "c", "b" }, host.Scene.Roots.Select(o => o.Name));
        // A null parent makes the object a root again, placed at the end and not where it stood
        // before.
        a.Transform.SetParent(null);
        Assert.Equal(new[] { "c", "b", "a" }, host.Scene.Roots.Select(o => o.Name));
    }

    [Fact]
    public void A_new_child_goes_last_and_a_transform_cannot_go_under_its_descendant()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var parent = new SceneObject("parent");
        var first = parent.NewChild("first");
        var second = parent.NewChild("second");

        Assert.Equal(1, second.Transform.GetSiblingIndex());
        Assert.Same(first.Transform, parent.Transform.GetChild(0));
        // second is a child of parent, so this move would close a loop in the hierarchy.
        var error = Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(second.Transform));
        Assert.Contains("\"parent\"", error.Message);
        Assert.Equal(2, parent.Transform.ChildCount);
    }
}
