/*
 * Checks which graphics a screen point hits, and in what order, through EventSystem.RaycastAll.
 * Tests lay out overlapping images in a UiScene and compare the names returned by HitsAt, front to
 * back, with the expected list. Points are pixels from the lower left of a 400 x 800 screen with
 * one unit per pixel, so an object at position zero is centred at (200, 400). No pointer input is
 * sent, so handlers play no part.
 */
namespace Engine.Tests.UI;

public sealed class RaycastTests
{
    /// <summary>
    /// Fills a new list on each call, so hits of an earlier point cannot mix in, and keeps the
    /// order in which RaycastAll gives them.
    /// </summary>
    private static List<string> HitsAt(UiScene ui, Vector2 screenPoint)
    {
        var hits = new List<PointerHit>();
        ui.EventSystem.RaycastAll(screenPoint, hits);
        return hits.Select(h => h.SceneObject.Name).ToList();
    }

    [Fact]
    public void The_last_drawn_graphic_is_hit_first()
    {
        using var ui = new UiScene();
        var under = ui.Image("Under", new Vector2(100, 100));
        ui.Image("Over", new Vector2(100, 100), new Vector2(30, 0));
        ui.Image("Child", new Vector2(20, 20), parent: under.Transform);
        var centre = PointerDriver.CentreOf(under.RectTransform);

        // Child was created last but is drawn with its parent Under, before the later sibling
        // Over, so Over is still in front.
        Assert.Equal(new[] { "Over", "Child", "Under" }, HitsAt(ui, centre));
        // The point (160, 440) is inside Under, which starts at x 150, but left of Over, which
        // starts at 180. The next point is 60 above the centre, beyond the half height of 50.
        Assert.Equal(new[] { "Under" }, HitsAt(ui, centre + new Vector2(-40, 40)));
        Assert.Empty(HitsAt(ui, centre + new Vector2(0, 60)));
    }

    [Fact]
    public void Rays_pass_through_graphics_that_are_no_target_hidden_or_under_a_group_that_does_not_block()
    {
        using var ui = new UiScene();
        ui.Image("Bottom", new Vector2(100, 100));
        ui.Image("NoTarget", new Vector2(100, 100)).RaycastTarget = false;
        ui.Image("Inactive", new Vector2(100, 100)).SceneObject.SetActive(false);
        ui.Image("Disabled", new Vector2(100, 100)).Enabled = false;
        var group = ui.Node("Passing", new Vector2(100, 100)).SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        ui.Image("UnderPassing", new Vector2(100, 100), parent: group.Transform);
        var blocking = ui.Node("Blocking", new Vector2(100, 100), parent: group.Transform).SceneObject.AddComponent<CanvasGroup>();
        // Cuts this group off from the passing group above it, so its child takes rays again.
        blocking.IgnoreParentGroups = true;
        ui.Image("UnderBlocking", new Vector2(100, 100), parent: blocking.Transform);
        var transparent = ui.Image("Transparent", new Vector2(100, 100));
        transparent.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;

        // a fully transparent graphic still takes rays: an invisible touch area works
        Assert.Equal(new[] { "Transparent", "UnderBlocking", "Bottom" }, HitsAt(ui, new Vector2(200, 400)));
    }

    [Fact]
    public void A_mask_clips_rays_to_its_graphic_except_for_children_that_are_not_maskable()
    {
        using var ui = new UiScene();
        var viewport = ui.Image("Viewport", new Vector2(100, 100));
        viewport.SceneObject.AddComponent<Mask>().ShowGraphic = false;
        ui.Image("Inside", new Vector2(300, 50), parent: viewport.Transform);
        ui.Image("Free", new Vector2(300, 50), parent: viewport.Transform).Maskable = false;

        var inView = new Vector2(200, 400);
        // x 320 is outside the viewport, which ends at 250, but inside both children, which reach
        // 350.
        var outOfView = new Vector2(200 + 120, 400);
        Assert.Equal(new[] { "Free", "Inside", "Viewport" }, HitsAt(ui, inView));
        Assert.Equal(new[] { "Free" }, HitsAt(ui, outOfView));

        viewport.SceneObject.GetComponent<Mask>()!.Enabled = false;
        // Without the mask Inside is hit here too. Viewport is still missing because the point
        // lies outside its own rectangle.
        Assert.Equal(new[] { "Free", "Inside" }, HitsAt(ui, outOfView));
    }

    [Fact]
    public void Rotated_and_scaled_graphics_are_hit_where_they_are_drawn()
    {
        using var ui = new UiScene();
        var bar = ui.Image("Bar", new Vector2(200, 20));
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var small = ui.Image("Small", new Vector2(100, 100), new Vector2(-150, 0));
        small.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);

        // Turned upright, the bar covers x 190 to 210 and y 300 to 500. This point would miss the
        // unrotated bar, and the next one, at x 290, would hit it.
        Assert.Equal(new[] { "Bar" }, HitsAt(ui, new Vector2(200, 490)));
        Assert.Empty(HitsAt(ui, new Vector2(290, 400)));
        // At scale 0.2 the image is 20 pixels wide around x 50, so 59 is inside and 65 is not,
        // though both lie within its unscaled width.
        Assert.Equal(new[] { "Small" }, HitsAt(ui, new Vector2(50 + 9, 400)));
        Assert.Empty(HitsAt(ui, new Vector2(50 + 15, 400)));
    }

    [Fact]
    public void Canvases_on_top_are_hit_first_and_a_canvas_without_a_raycaster_is_not_hit()
    {
        using var ui = new UiScene();
        ui.Image("Low", new Vector2(100, 100));
        var topObject = SceneObject.CreateWithRect("Top");
        var top = topObject.AddComponent<Canvas>();
        top.SortingOrder = 10;
        topObject.AddComponent<GraphicRaycaster>();
        ui.Image("High", new Vector2(100, 100), parent: topObject.Transform);
        var blindObject = SceneObject.CreateWithRect("Blind");
        // The highest canvas, but it has no GraphicRaycaster, so it must neither be hit nor hide
        // the canvases below it.
        blindObject.AddComponent<Canvas>().SortingOrder = 20;
        ui.Image("Unseen", new Vector2(100, 100), parent: blindObject.Transform);

        Assert.Equal(new[] { "High", "Low" }, HitsAt(ui, new Vector2(200, 400)));
    }
}
