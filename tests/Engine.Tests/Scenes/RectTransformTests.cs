/*
 * Checks how a RectTransform's size, pivot position and rectangle follow from its anchors, pivot,
 * anchored position and size delta. LayoutCase rows feed a theory that compares the results with
 * fixed numbers and then works out the four edges a second way, from the anchors and offsets. A
 * further test goes in the opposite direction, from offsets to size, and the last one turns a
 * plain Transform into a RectTransform. The host is started before any object is built.
 */
namespace Engine.Tests.Scenes;

public sealed class RectTransformTests
{
    // A child of a 200 x 100 parent (centred on its own origin): anchors, pivot, anchored position, size delta, and the
    // size, local position of the pivot and rectangle that layout gives.
    public sealed record LayoutCase(
        string Name, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Anchored, Vector2 SizeDelta,
        Vector2 Size, Vector2 Position, Rect Rect)
    {
        /// <summary>
        /// Replaces the record's generated text, which would spell out every vector, so a row is
        /// shown by its name alone.
        /// </summary>
        public override string ToString() => Name;
    }

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// In "top-left corner" the anchor lies at (-100, 50) in the parent's space, and adding the
    /// anchored position (5, -5) puts the pivot at (-95, 45). The pivot (0, 1) is the child's own
    /// top-left, so its rectangle runs from 0 to 40 across and from -30 to 0 up. In "stretched with
    /// insets" the anchors span 200 x 100, and the size delta (-20, -10) leaves 180 x 90.
    /// </summary>
    public static TheoryData<LayoutCase> Cases => new()
    {
        new LayoutCase("centred", Centre, Centre, Centre, new(10, 5), new(50, 20), new(50, 20), new(10, 5), new Rect(-25, -10, 50, 20)),
        new LayoutCase("stretched with insets", Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new(-20, -10), new(180, 90), Vector2.Zero, new Rect(-90, -45, 180, 90)),
        new LayoutCase("top-left corner", new(0, 1), new(0, 1), new(0, 1), new(5, -5), new(40, 30), new(40, 30), new(-95, 45), new Rect(0, -30, 40, 30)),
        new LayoutCase("stretched across", new(0, 0.5f), new(1, 0.5f), Centre, new(0, -10), new(0, 20), new(200, 20), new(0, -10), new Rect(-100, -10, 200, 20)),
        new LayoutCase("bottom-right pivot", new(1, 0), new(1, 0), new(1, 0), new(-2, 3), new(30, 30), new(30, 30), new(98, -47), new Rect(-30, 0, 30, 30)),
        new LayoutCase("left half", Vector2.Zero, new(0.5f, 1), Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(-100, -50), new Rect(0, 0, 100, 100)),
    };

    private static (RectTransform Parent, RectTransform Child) ChildOfA200By100Parent()
    {
        var parent = SceneObject.CreateWithRect("parent").RectTransform;
        // The parent has no rectangle above it to stretch over, so this delta is its size. Each
        // number in the table depends on it.
        parent.SizeDelta = new Vector2(200, 100);
        var child = SceneObject.CreateWithRect("child").RectTransform;
        child.SetParent(parent);
        return (parent, child);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_edge_is_the_anchor_times_the_parent_size_plus_its_offset(LayoutCase c)
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var (parent, child) = ChildOfA200By100Parent();
        child.AnchorMin = c.AnchorMin;
        child.AnchorMax = c.AnchorMax;
        child.Pivot = c.Pivot;
        // Position and size delta are written after the anchors and pivot, so the row's own values
        // are the last ones set.
        child.AnchoredPosition = c.Anchored;
        child.SizeDelta = c.SizeDelta;

        Assert.Equal(c.Size, child.Size);
        Assert.Equal(c.Position, new Vector2(child.LocalPosition.X, child.LocalPosition.Y));
        Assert.Equal(c.Rect, child.Rect);

        var p = parent.Rect;
        // LocalPosition places the pivot in the parent's space and Rect is measured from the
        // pivot, so their sum is the edge in the parent's space. For "centred" that is 10 + -25 =
        // -15.
        float left = child.LocalPosition.X + child.Rect.X;
        float bottom = child.LocalPosition.Y + child.Rect.Y;
        // For "centred" the parent's left edge is -100, the anchor adds 0.5 * 200 = 100, and the
        // offset of -15 gives the edge. The final argument compares to three decimals, which
        // absorbs float rounding.
        Assert.Equal(p.X + c.AnchorMin.X * p.Width + child.OffsetMin.X, left, 3);
        Assert.Equal(p.Y + c.AnchorMin.Y * p.Height + child.OffsetMin.Y, bottom, 3);
        Assert.Equal(p.X + c.AnchorMax.X * p.Width + child.OffsetMax.X, left + child.Rect.Width, 3);
        Assert.Equal(p.Y + c.AnchorMax.Y * p.Height + child.OffsetMax.Y, bottom + child.Rect.Height, 3);
    }

    [Fact]
    public void Setting_the_offsets_moves_the_edges_and_keeps_the_anchors()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var (parent, child) = ChildOfA200By100Parent();
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        // An off-centre pivot makes the test notice offset setters that leave the pivot out of the
        // position.
        child.Pivot = new Vector2(0.25f, 0.75f);

        // The insets give a width of 200 - 10 - 30 = 160 and a height of 100 - 20 - 5 = 75.
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -5);

        Assert.Equal(new Vector2(160, 75), child.Size);
        // Read after both offsets are set, so setting OffsetMax must not have moved the lower left
        // edges.
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -5), child.OffsetMax);
        Assert.Equal(Vector2.Zero, child.AnchorMin);

        // Axis 0 is the width and axis 1 the height. The anchors still span the parent, so a width
        // of 50 amounts to a size delta of 50 - 200 = -150.
        child.SetSizeWithCurrentAnchors(0, 50);
        child.SetSizeWithCurrentAnchors(1, 40);
        Assert.Equal(new Vector2(50, 40), child.Size);
    }

    [Fact]
    public void A_plain_transform_turns_into_a_rect_transform_in_place()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var parent = new SceneObject("parent");
        var a = parent.NewChild("a");
        var b = parent.NewChild("b");
        var grandchild = a.NewChild("grandchild");
        a.Transform.LocalPosition = new Vector3(3, 4, 0);

        // Reading the property performs the conversion, so it has to come before the assertions on
        // a.Transform.
        var rect = a.RectTransform;

        Assert.Same(rect, a.Transform);
        // The parent's child list and the grandchild's Parent must both point at the new
        // transform. Index 0 also shows that a kept its place before b.
        Assert.Same(rect, parent.Transform.GetChild(0));
        Assert.Same(rect, grandchild.Transform.Parent);
        Assert.Equal(new Vector3(3, 4, 0), rect.LocalPosition);
        Assert.Single(a.Components);
    }
}
