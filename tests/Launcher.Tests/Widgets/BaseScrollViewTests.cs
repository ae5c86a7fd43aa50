/*
 * Tests BaseScrollView together with the viewport and content widgets it creates: their wiring,
 * scrolling by a simulated drag, anchors, adopting a child, layout components, and size and
 * position. Each test gets its own WidgetScene, disposed afterwards, and builds its view through
 * the View helper. Create makes the parts that the setters work on, so the helper calls it before
 * sizing the view.
 */
namespace Launcher.Tests.Widgets;

public sealed class BaseScrollViewTests : IDisposable
{
    private readonly WidgetScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The drag test relies on the default height: its content must be taller than 400 to have room
    /// to scroll.
    /// </summary>
    private BaseScrollView View(float width = 700, float height = 400)
    {
        var view = scene.Add<BaseScrollView>("ScrollView");
        view.Create();
        view.SetWidth(width);
        view.SetHeight(height);
        return view;
    }

    [Fact]
    public void Create_builds_the_view_its_masking_viewport_and_the_content_wired_to_the_scroll_rect()
    {
        var view = View();

        var image = view.SceneObject.GetComponent<Image>()!;
        // The image is invisible but still a raycast target, so the view can receive pointer input
        // where no child is drawn.
        Assert.Equal((Color.Clear, true, true), (image.Color, image.RaycastTarget, image.Maskable));
        var viewport = view.viewPort!;
        Assert.Equal("BaseViewport", viewport.Name);
        Assert.Same(view.Transform, viewport.Transform.Parent);
        // The view was resized after Create, so equal rectangles show that the viewport follows
        // its parent's size.
        Assert.Equal(view.rectTransform!.Rect, viewport.rectTransform!.Rect);
        var mask = viewport.SceneObject.GetComponent<Mask>()!;
        // The black image gives the mask its shape, while the mask keeps that image from being
        // drawn.
        Assert.False(mask.ShowGraphic);
        Assert.Equal(Color.Black, viewport.SceneObject.GetComponent<Image>()!.Color);
        Assert.Same(viewport.content, view.content);
        Assert.Equal("BaseContent", view.content!.Name);
        Assert.Same(viewport.rectTransform, view.scrollRect!.Viewport);
        Assert.Same(view.content.rectTransform, view.scrollRect.Content);
        Assert.Equal((true, true), (view.scrollRect.Horizontal, view.scrollRect.Vertical));
    }

    [Fact]
    public void A_long_text_scrolls_vertically_only_by_a_real_drag_and_SetContentY_0_shows_its_top_again()
    {
        var view = View();
        // With anchors and pivot at the top centre, a content Y of 0 puts the content's top edge
        // on the view's top edge. The corner check at the end depends on this.
        view.SetContentAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        view.SetScrollPolicyV(true);
        view.SetScrollPolicyH(false);
        var text = scene.Add<CommonText>("Text");
        text.Create();
        text.text!.FontSize = 30;
        text.SetWidth(680);
        text.text.Text = string.Concat(Enumerable.Repeat("这是一段很长的隐私政策摘要文字，需要滚动才能看完。", 40));
        text.contentSizeFitter!.VerticalFit = FitMode.PreferredSize;
        view.SetContentChild(text.SceneObject);
        text.SetPivotLeftTop();
        view.SetContentWidth(680);
        // Measured only after the font size, width and text are set, because the wrapped height
        // depends on all three.
        view.SetContentHeight(text.GetTextHeight() + 10);
        scene.Host.Step();
        Assert.True(view.GetContentHeight() > 400, $"the content is too short to scroll: {view.GetContentHeight()}");

        var centre = WidgetScene.Centre(view);
        // The drag goes 120 across as well as 200 up, so an X that stays exactly 0 proves that the
        // horizontal policy holds. The bound of 150 below leaves some slack under the 200 dragged.
        scene.Pointer.Drag(centre, centre + new Vector2(120, 200), steps: 8);
        // Ends any scroll motion left over from the drag, so that the position read next is
        // settled and SetContentY(0) is not overrun.
        view.StopAnimation();

        Assert.True(view.GetContentY() > 150, $"the drag did not scroll: {view.GetContentY()}");
        Assert.Equal(0f, view.GetContentX());
        view.SetContentY(0);
        scene.Host.Step();
        var corners = new Vector3[4];
        view.content!.rectTransform!.GetWorldCorners(corners);
        var viewCorners = new Vector3[4];
        view.rectTransform!.GetWorldCorners(viewCorners);
        // Index 1 is a top corner in both arrays, so equal Y values, to three decimals, mean that
        // the top of the text is in view again.
        Assert.Equal(viewCorners[1].Y, corners[1].Y, 3);
    }

    [Fact]
    public void SetContentAnchors_sets_anchors_and_pivot_and_resets_the_scale()
    {
        var view = View();
        var content = view.content!.rectTransform!;
        // Starts from an uneven scale, since a reset to one could not be seen on content that
        // already had it.
        content.LocalScale = new Vector3(2, 3, 4);

        view.SetContentAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));

        Assert.Equal((new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector3.One), (content.AnchorMin, content.AnchorMax, content.Pivot, content.LocalScale));
    }

    [Fact]
    public void A_content_child_keeps_its_world_placement_and_none_is_ignored()
    {
        var view = View();
        // Moves the content away from its start, so a child that kept its local position instead
        // of its world position would land elsewhere and fail the comparison.
        view.SetContentY(-50);
        var child = SceneObject.CreateWithRect("Child");
        child.Transform.SetParent(scene.Canvas.Transform);
        child.RectTransform.AnchoredPosition = new Vector2(100, 120);
        child.RectTransform.LocalScale = new Vector3(2, 2, 1);
        var before = child.Transform.WorldMatrix;

        view.SetContentChild(child);
        // Passing null must neither throw nor detach the child added just before, which the parent
        // check confirms.
        view.SetContentChild(null);

        Assert.Same(view.content!.Transform, child.Transform.Parent);
        var after = child.Transform.WorldMatrix;
        Assert.Equal(before.Translation.X, after.Translation.X, 3);
        Assert.Equal(before.Translation.Y, after.Translation.Y, 3);
        // Nothing is rotated here, so M11 is the horizontal world scale; the child's scale of 2
        // makes a lost or doubled scale visible.
        Assert.Equal(before.M11, after.M11, 3);
    }

    [Fact]
    public void Layout_setters_reuse_the_component_on_the_content_and_pass_the_values_through()
    {
        var content = View().content!;

        var first = content.SetVerticalLayoutGroup(4);
        // A different spacing on the second call tells reuse from a skipped call: the same
        // component must come back, now with 9.
        var second = content.SetVerticalLayoutGroup(9);
        var grid = content.SetGridLayoutGroup(new Vector2(1, 2), GridConstraint.FixedColumnCount, 3, new Vector2(40, 50));
        var fitter = content.SetContenSizeFitter(FitMode.MinSize, FitMode.PreferredSize);
        // The result is dropped on purpose: the fitter from the first call must show these new
        // values, and the content must still hold just one fitter.
        content.SetContenSizeFitter(FitMode.PreferredSize, FitMode.Unconstrained);
        var row = content.SetHorizontalLayoutGroup(-2);

        Assert.Same(first, second);
        Assert.Same(content.SceneObject.GetComponent<VerticalLayoutGroup>(), first);
        Assert.Equal(9f, first.Spacing);
        Assert.Equal((new Vector2(1, 2), GridConstraint.FixedColumnCount, 3, new Vector2(40, 50)), (grid.Spacing, grid.Constraint, grid.ConstraintCount, grid.CellSize));
        Assert.Single(content.SceneObject.GetComponents<ContentSizeFitter>());
        Assert.Equal((FitMode.PreferredSize, FitMode.Unconstrained), (fitter.HorizontalFit, fitter.VerticalFit));
        // A negative spacing comes through as it is, without being clamped to zero.
        Assert.Equal(-2f, row.Spacing);
    }

    [Fact]
    public void Content_size_and_position_go_through_the_content_widget()
    {
        var view = View();

        view.SetContentWidth(680);
        view.SetContentHeight(900);
        view.SetContentX(12);

        // Y was not set, so its 0 also shows that SetContentX leaves the other axis alone.
        Assert.Equal((680f, 900f, 12f, 0f), (view.GetContentWidth(), view.GetContentHeight(), view.GetContentX(), view.GetContentY()));
        // Changes the width on the content widget directly; the view must report 100, so it cannot
        // be returning the 680 it was given earlier.
        view.content!.SetContentWidth(100);
        Assert.Equal(100f, view.GetContentWidth());
    }
}
