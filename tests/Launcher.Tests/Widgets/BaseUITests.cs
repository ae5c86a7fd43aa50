/*
 * Checks the widget base class inside a scene: what Create sets up, how visibility, touch and
 * alpha reach the canvas group, how size and position are measured, and how child order and
 * activity are managed. xUnit builds a new instance of the class per test, so a test works on its
 * own WidgetScene, which Dispose tears down afterwards. Tests that need a ready widget get it from
 * Created; those about the state before or during Create add the component themselves. Results are
 * often read from the transform or canvas group as well as from the widget's getters, so a getter
 * that merely echoes a stored value would not pass.
 */
namespace Launcher.Tests.Widgets;

public sealed class BaseUITests : IDisposable
{
    private readonly WidgetScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Adding the component does not initialise it, so Create is called here; a test that needs the
    /// state before Create has to use scene.Add directly.
    /// </summary>
    private BaseUI Created(string name = "Widget", Transform? parent = null)
    {
        var widget = scene.Add<BaseUI>(name, parent);
        widget.Create();
        return widget;
    }

    [Fact]
    public void Create_finds_the_components_there_keeps_anchors_pivot_and_size_and_resets_the_rest()
    {
        var o = SceneObject.CreateWithRect("Widget");
        o.Transform.SetParent(scene.Canvas.Transform);
        var rect = o.RectTransform;
        rect.AnchorMin = new Vector2(0.1f, 0.2f);
        rect.AnchorMax = new Vector2(0.3f, 0.4f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(40, 50);
        rect.AnchoredPosition = new Vector2(7, 8);
        rect.LocalScale = new Vector3(2, 3, 4);
        var group = o.AddComponent<CanvasGroup>();
        group.Alpha = 0.2f;
        group.Interactable = false;
        var widget = o.AddComponent<BaseUI>();
        // Hiding before Create must leave no trace: the widget is expected to be visible,
        // touchable and at alpha 1 afterwards.
        widget.SetVisable(false);

        widget.Create();
        // The second call shows that Create can be repeated: it has to reuse the existing canvas
        // group, which Assert.Single confirms below.
        widget.Create();

        Assert.Same(rect, widget.rectTransform);
        Assert.Same(group, widget.canvasGroup);
        Assert.Single(o.GetComponents<CanvasGroup>());
        Assert.Equal((new Vector2(0.1f, 0.2f), new Vector2(0.3f, 0.4f), new Vector2(0f, 1f), new Vector2(40, 50)), (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta));
        Assert.Equal((Vector2.Zero, Vector3.One), (rect.AnchoredPosition, rect.LocalScale));
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        Assert.Equal((true, true, 1f), (widget.GetVisable(), widget.GetTouchEnable(), widget.GetAlpha()));
        Assert.True(o.ActiveSelf);
    }

    [Fact]
    public void Before_create_only_the_flags_and_the_stored_alpha_act()
    {
        var widget = scene.Add<BaseUI>("Widget");

        // The flags start as false while the alpha starts as 1, so a widget counts as hidden and
        // untouchable until Create or a setter changes that.
        Assert.Equal((false, false, 1f), (widget.GetVisable(), widget.GetTouchEnable(), widget.GetAlpha()));
        widget.SetAlpha(0.4f);
        widget.SetVisable(true);
        widget.SetWidth(300);
        widget.SetX(20);

        Assert.Equal(0.4f, widget.GetAlpha());
        Assert.Null(widget.canvasGroup);
        Assert.Null(widget.SceneObject.GetComponent<CanvasGroup>());
        // The width of 300 and the x of 20 are dropped, not kept for later: without Create the
        // getters fall back to 0.
        Assert.Equal((0f, 0f), (widget.GetWidth(), widget.GetX()));
    }

    // a sequence of calls after Create, then canvas alpha, touch (interactable = blocks raycasts), GetVisable, GetAlpha
    public static TheoryData<string, float, bool, bool, float> Sequences => new()
    {
        { "hide; alpha 0.5", 0f, false, false, 0.5f },
        { "hide; alpha 0.5; show", 0.5f, true, true, 0.5f },
        { "touch off; hide; show", 1f, false, true, 1f },
        { "hide; touch on", 0f, true, false, 1f },
        { "alpha 0.3", 0.3f, true, true, 0.3f },
        { "alpha 1.7", 1.7f, true, true, 1.7f },
        { "alpha -2; touch off", -2f, false, true, -2f },
    };

    /// <summary>
    /// Visible, touch and alpha are stored separately from what the group shows. In "hide; alpha
    /// 0.5; show", hiding writes 0 and blocks touch, the 0.5 is only stored, and showing writes it
    /// to the group. In "touch off; hide; show" touch stays off, so showing restores the touch flag
    /// instead of forcing it on. In "hide; touch on" the group takes touches again although its
    /// alpha is still 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void Visibility_touch_and_alpha_go_to_the_canvas_group_by_their_rules(string calls, float alpha, bool touch, bool visible, float stored)
    {
        var widget = Created();
        foreach (var call in calls.Split("; "))
        {
            switch (call.Split(' '))
            {
                case ["hide"]: widget.SetVisable(false); break;
                case ["show"]: widget.SetVisable(true); break;
                case ["touch", var flag]: widget.SetTouchEnable(flag == "on"); break;
                case ["alpha", var value]: widget.SetAlpha(float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                // A misspelt step in the table fails the test here instead of being skipped
                // silently.
                default: throw new ArgumentException(call);
            }
        }
        var group = widget.canvasGroup!;

        Assert.Equal(alpha, group.Alpha);
        Assert.Equal((touch, touch), (group.Interactable, group.BlocksRaycasts));
        Assert.Equal((visible, stored), (widget.GetVisable(), widget.GetAlpha()));
    }

    [Fact]
    public void Scale_setters_keep_the_other_axis_and_write_z_1()
    {
        var widget = Created();
        widget.rectTransform!.LocalScale = new Vector3(1, 3, 5);

        widget.SetScaleX(2);
        Assert.Equal(new Vector3(2, 3, 1), widget.rectTransform.LocalScale);
        // The scale is overwritten behind the widget's back, so SetScaleY passes only if it reads
        // the current x of 4 from the transform and does not remember the 2 set before.
        widget.rectTransform.LocalScale = new Vector3(4, 3, 5);
        widget.SetScaleY(6);
        Assert.Equal(new Vector3(4, 6, 1), widget.rectTransform.LocalScale);
        Assert.Equal((4f, 6f), (widget.GetScaleX(), widget.GetScaleY()));
    }

    [Fact]
    public void Geometry_is_in_stage_units_from_the_parents_centre_and_top_left_after_SetPivotLeftTop()
    {
        var parent = Created("Parent");
        parent.SetWidth(400);
        parent.SetHeight(300);
        var child = Created("Child", parent.rectTransform);
        child.SetWidth(100);
        child.SetHeight(50);
        child.SetX(30);
        child.SetY(-20);

        Assert.Equal((100f, 50f, 30f, -20f), (child.GetWidth(), child.GetHeight(), child.GetX(), child.GetY()));
        Assert.Equal(new Vector3(30, -20, 0), child.rectTransform!.LocalPosition);

        child.SetPivotLeftTop();
        // Index 1 is the top-left corner in both arrays. The child stood at (30, -20) before, so
        // the corners can only meet if SetPivotLeftTop also resets the position, as the zero x and
        // y confirm.
        var corners = new Vector3[4];
        child.rectTransform.GetWorldCorners(corners);
        var parentCorners = new Vector3[4];
        parent.rectTransform!.GetWorldCorners(parentCorners);
        Assert.Equal(parentCorners[1], corners[1]);
        Assert.Equal((0f, 0f), (child.GetX(), child.GetY()));
    }

    /// <summary>
    /// With anchors from 0 to 1 the parent's 400 units already count towards the width, so a width
    /// of 250 has to be stored as a size delta of 250 - 400 = -150. Writing 250 straight into
    /// SizeDelta would give 650.
    /// </summary>
    [Fact]
    public void A_stretched_widget_sets_its_size_along_the_current_anchors()
    {
        var parent = Created("Parent");
        parent.SetWidth(400);
        var child = Created("Child", parent.rectTransform);
        child.rectTransform!.AnchorMin = new Vector2(0, 0.5f);
        child.rectTransform.AnchorMax = new Vector2(1, 0.5f);

        child.SetWidth(250);

        Assert.Equal(250f, child.GetWidth());
        Assert.Equal(-150f, child.rectTransform.SizeDelta.X);
    }

    /// <summary>
    /// AddChild activates a component and moves it last among its siblings, but does not reparent
    /// it: "Elsewhere" never shows up among the owner's children. IsAddChild is nevertheless true
    /// for it, because the answer follows the active state and not the parent.
    /// </summary>
    [Fact]
    public void AddChild_shows_any_component_on_top_even_when_already_active()
    {
        var owner = Created("Owner");
        var a = Created("A", owner.rectTransform);
        var b = Created("B", owner.rectTransform);
        var elsewhere = Created("Elsewhere");
        elsewhere.SceneObject.SetActive(false);

        owner.AddChild(a);
        owner.AddChild(elsewhere);

        Assert.Equal(new[] { "B", "A" }, owner.Transform.Children.Select(c => c.Name));
        Assert.True(owner.IsAddChild(elsewhere));
        owner.RemoveChild(a);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(owner.IsAddChild(a));
        // RemoveChild only deactivates, so A keeps its parent and its index of 1.
        Assert.Equal(1, owner.GetChildIndex(a));
    }

    [Fact]
    public void Children_are_ordered_and_swapped_by_sibling_index()
    {
        var owner = Created("Owner");
        var first = Created("First", owner.rectTransform);
        var second = Created("Second", owner.rectTransform);
        var third = Created("Third", owner.rectTransform);

        owner.SwapChildren(first, third);
        Assert.Equal(new[] { "Third", "Second", "First" }, owner.Transform.Children.Select(c => c.Name));

        // A missing partner makes the swap a no-op, leaving the order as it was.
        owner.SwapChildren(first, null);
        Assert.Equal(new[] { "Third", "Second", "First" }, owner.Transform.Children.Select(c => c.Name));

        second.SceneObject.SetActive(false);
        owner.AddChildAt(second, 0);
        Assert.Equal(new[] { "Second", "Third", "First" }, owner.Transform.Children.Select(c => c.Name));
        Assert.True(second.SceneObject.ActiveSelf);
        // An index beyond the end is accepted and puts the child last, which is 2 among three
        // children.
        owner.SetChildIndex(second, 99);
        Assert.Equal(2, owner.GetChildIndex(second));
    }

    [Fact]
    public void RemoveChildren_deactivates_every_active_direct_child_and_the_count_follows()
    {
        var owner = Created("Owner");
        var shown = Created("Shown", owner.rectTransform);
        // A plain scene object without a widget component is included because counting and removal
        // work on scene objects, not on widgets.
        var plain = SceneObject.CreateWithRect("Plain");
        plain.Transform.SetParent(owner.rectTransform);
        var grandchild = Created("Grandchild", shown.rectTransform);
        Assert.Equal(2, owner.GetActiveChildCount());

        owner.RemoveChildren();

        Assert.False(shown.SceneObject.ActiveSelf);
        Assert.False(plain.ActiveSelf);
        // The grandchild's own flag stays set, so it would show again as soon as its parent is
        // activated.
        Assert.True(grandchild.SceneObject.ActiveSelf);
        Assert.Equal(0, owner.GetActiveChildCount());
        Assert.Equal(new[] { "Shown", "Plain" }, owner.Transform.Children.Select(c => c.Name));
    }

    [Fact]
    public void A_none_or_destroyed_child_is_ignored_with_the_fallbacks()
    {
        var owner = Created("Owner");
        var gone = Created("Gone", owner.rectTransform);
        // After Destroy the variable still holds a reference that is not null, so the child
        // methods must recognise a destroyed component as well as null.
        gone.SceneObject.Destroy();
        var other = Created("Other", owner.rectTransform);

        foreach (var child in new Component?[] { null, gone })
        {
            owner.AddChild(child);
            owner.RemoveChild(child);
            owner.AddChildAt(child, 0);
            owner.SetChildIndex(child, 0);
            owner.SwapChildren(child, other);
            Assert.False(owner.IsAddChild(child));
            Assert.Equal(-1, owner.GetChildIndex(child));
        }
        Assert.True(other.SceneObject.ActiveSelf);
        // The owner itself is destroyed now; clearing it must not throw, and its count falls back
        // to 0.
        owner.SceneObject.Destroy();
        owner.RemoveChildren();
        Assert.Equal(0, owner.GetActiveChildCount());
    }
}
