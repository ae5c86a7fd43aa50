/*
 * Checks how a ScrollRect moves its content under drags, flings, the wheel and presses.
 * ScrollScene builds the view, viewport and content and runs one frame; a test then drives the
 * pointer from the view's centre and reads Y, the content's anchored height. Y grows as the
 * content moves up, and its resting range is 0 to 400. Tests that need motion over time step the
 * host or use RunUntil with a limit, so content that never settles fails the test instead of
 * hanging it.
 */
namespace Engine.Tests.UI;

public sealed class ScrollRectTests
{
    // A 200 x 200 view at the centre of a 400 x 400 screen (one unit per pixel), scrolling a 200 x 600 content
    // hung from the viewport's top edge: content y 0 shows its top, 400 its bottom.
    private sealed class ScrollScene : IDisposable
    {
        public ScrollScene(ScrollMovementType movement = ScrollMovementType.Elastic, bool inertia = true)
        {
            Ui = new UiScene(400, 400);
            var view = Ui.Image("View", new Vector2(200, 200));
            // Invisible but still a target for rays, so presses and the wheel reach the view where
            // no content graphic is.
            view.Color = Color.Clear;
            Scroll = view.SceneObject.AddComponent<ScrollRect>();
            var viewport = Ui.Image("Viewport", new Vector2(0, 0), parent: view.Transform);
            // Anchors at opposite corners with a size of zero stretch the viewport over the whole
            // view.
            viewport.RectTransform.AnchorMin = Vector2.Zero;
            viewport.RectTransform.AnchorMax = Vector2.One;
            viewport.SceneObject.AddComponent<Mask>().ShowGraphic = false;
            Content = Ui.Node("Content", new Vector2(200, 600), parent: viewport.Transform);
            Content.AnchorMin = new Vector2(0.5f, 1f);
            Content.AnchorMax = new Vector2(0.5f, 1f);
            // With pivot and anchors both on the top edge, the anchored y is the distance
            // scrolled: 0 at the top, and 600 - 200 = 400 at the bottom.
            Content.Pivot = new Vector2(0.5f, 1f);
            Content.AnchoredPosition = Vector2.Zero;
            Scroll.Viewport = viewport.RectTransform;
            Scroll.Content = Content;
            Scroll.Horizontal = false;
            Scroll.MovementType = movement;
            Scroll.Inertia = inertia;
            Ui.EventSystem.DragThreshold = 10;
            // Runs a frame on the finished setup before a test sends input.
            Ui.Host.Step();
        }

        public UiScene Ui { get; }

        public ScrollRect Scroll { get; }

        public RectTransform Content { get; }

        public Vector2 Centre => new(200, 200);

        public float Y => Content.AnchoredPosition.Y;

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_finger_on_the_enabled_axis_only()
    {
        using var s = new ScrollScene(inertia: false);

        s.Ui.Pointer.MoveTo(s.Centre).Press();
        s.Ui.Pointer.MoveTo(s.Centre + new Vector2(50, 100), steps: 10).Release();

        // the drag starts once the threshold is passed, at the first step (5, 10): the content follows from there
        Assert.Equal(90f, s.Y, 3);
        Assert.Equal(0f, s.Content.AnchoredPosition.X);
        // With inertia off, the content must stay where the finger left it.
        s.Ui.Host.Step(30);
        Assert.Equal(90f, s.Y, 3);
    }

    [Fact]
    public void After_a_fling_inertia_carries_the_content_on_and_it_comes_to_rest_within_the_edges()
    {
        using var s = new ScrollScene();

        s.Ui.Pointer.MoveTo(s.Centre).Press();
        s.Ui.Pointer.MoveTo(s.Centre + new Vector2(0, 150), steps: 5).Release();
        float atRelease = s.Y;
        Assert.True(s.Scroll.Velocity.Y > 0);

        s.Ui.Host.Step(5);
        Assert.True(s.Y > atRelease, "the content keeps moving after the release");
        // Waits for the motion to end. Both conditions are needed, since the content may still be
        // past the bottom edge of 400; the 0.01 allows for rounding.
        Assert.True(s.Ui.Host.RunUntil(() => s.Scroll.Velocity == Vector2.Zero && s.Y <= 400.01f, 600));
        Assert.InRange(s.Y, atRelease, 400.01f);
    }

    [Fact]
    public void A_press_stops_the_motion()
    {
        using var s = new ScrollScene();
        // Sets the content moving without a fling; the frames run by the pointer's move then carry
        // it along.
        s.Scroll.Velocity = new Vector2(0, 500);
        s.Ui.Pointer.MoveTo(s.Centre);
        Assert.True(s.Y > 0, "the content is moving");

        s.Ui.Pointer.Press();
        float stopped = s.Y;
        s.Ui.Host.Step(5);

        Assert.Equal(Vector2.Zero, s.Scroll.Velocity);
        // An exact comparison, as after the press not even a small drift is allowed over five
        // frames.
        Assert.Equal(stopped, s.Y);
    }

    [Fact]
    public void An_elastic_edge_gives_way_less_than_the_finger_and_springs_back()
    {
        using var s = new ScrollScene(inertia: false);

        s.Ui.Pointer.MoveTo(s.Centre).Press();
        s.Ui.Pointer.MoveTo(s.Centre - new Vector2(0, 110), steps: 11);
        // Read before the release, because the spring starts to pull the content back after it.
        float pulled = s.Y;
        s.Ui.Pointer.Release();

        // The finger goes down 110 pixels, at most 100 of them after the drag starts. The content
        // must follow past the edge, but by less than that.
        Assert.InRange(pulled, -99f, -1f);
        Assert.True(s.Ui.Host.RunUntil(() => MathF.Abs(s.Y) < 0.01f && s.Scroll.Velocity == Vector2.Zero, 300));
    }

    [Fact]
    public void A_clamped_edge_stops_the_content()
    {
        using var s = new ScrollScene(ScrollMovementType.Clamped, inertia: false);

        s.Ui.Pointer.MoveTo(s.Centre).Press();
        s.Ui.Pointer.MoveTo(s.Centre - new Vector2(0, 110), steps: 11).Release();

        // The same pull as in the elastic test, but here y may not leave 0 at all.
        Assert.Equal(0f, s.Y);
    }

    [Fact]
    public void The_wheel_scrolls_by_its_sensitivity_and_stops_at_the_edges()
    {
        using var s = new ScrollScene();

        s.Ui.Pointer.MoveTo(s.Centre).Scroll(-1);
        // One notch down moves 80 units. Ten more would add 800 but stop at 400, and two notches
        // up take back 160, leaving 240.
        Assert.Equal(80f, s.Y);
        s.Ui.Pointer.Scroll(-10);
        Assert.Equal(400f, s.Y);
        s.Ui.Pointer.Scroll(2);
        Assert.Equal(240f, s.Y);
    }

    [Fact]
    public void Content_smaller_than_the_view_keeps_to_its_pivot_side()
    {
        using var s = new ScrollScene(inertia: false);
        // At 50 high in a view of 200 there is nothing to scroll, so the only resting place is y
        // 0, with the content at the top where its pivot is.
        s.Content.SizeDelta = new Vector2(200, 50);

        s.Ui.Pointer.MoveTo(s.Centre).Press();
        s.Ui.Pointer.MoveTo(s.Centre + new Vector2(0, 60), steps: 6).Release();
        Assert.True(s.Y > 0);

        Assert.True(s.Ui.Host.RunUntil(() => MathF.Abs(s.Y) < 0.01f && s.Scroll.Velocity == Vector2.Zero, 300));
    }

    [Fact]
    public void Clicks_on_content_still_reach_it_when_the_finger_stays_put()
    {
        using var s = new ScrollScene();
        var item = s.Ui.Image("Item", new Vector2(200, 50), new Vector2(0, -25), s.Content);
        item.RectTransform.AnchorMin = new Vector2(0.5f, 1f);
        item.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        var button = item.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.Clicked += () => clicks++;

        s.Ui.Pointer.Click(item.RectTransform);
        Assert.Equal(1, clicks);

        // A drag of 40 pixels from the same button passes the threshold of 10, so it must scroll
        // the content and leave the click count at 1.
        s.Ui.Pointer.Drag(PointerDriver.CentreOf(item.RectTransform), PointerDriver.CentreOf(item.RectTransform) + new Vector2(0, 40));
        Assert.Equal(1, clicks);
        Assert.True(s.Y > 0);
    }
}
