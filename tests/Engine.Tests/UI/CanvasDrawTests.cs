/*
 * Checks what reaches the renderer when canvases draw: where quads land, in which order, how they
 * batch, and what is left out. Each test builds a small tree in a UiScene, draws it, and reads
 * back the quads, telling graphics apart by their colour. Sibling order decides within a canvas,
 * sorting order decides between camera canvases, and overlay canvases come last.
 */
namespace Engine.Tests.UI;

public sealed class CanvasDrawTests
{
    [Fact]
    public void Graphics_land_in_window_pixels_in_sibling_order()
    {
        // 400 x 800 screen at scale 0.5; canvas units y up from the centre, window pixels y down from the top-left
        using var ui = new UiScene(400, 800, new Vector2(800, 1600));
        // At scale 0.5 this is 100 x 50 pixels centred on (200 + 50, 400 - 25) = (250, 375), so
        // its top-left corner is (200, 350).
        var back = ui.Image("Back", new Vector2(200, 100), new Vector2(100, 50));
        back.Color = new Color(1, 0, 0);
        var front = ui.Image("Front", new Vector2(40, 40));
        front.Color = new Color(0, 0, 1);

        ui.Draw();
        var quads = ui.QuadList();

        Assert.Equal(2, quads.Count);
        Assert.Equal(new Rect(200, 350, 100, 50), quads[0].Bounds);
        Assert.Equal(new Color(1, 0, 0), quads[0].Color);
        Assert.Equal(new Rect(190, 390, 20, 20), quads[1].Bounds);

        // The last sibling is drawn last, so the blue front image now comes first in the list.
        back.RectTransform.SetAsLastSibling();
        ui.Draw();
        Assert.Equal(new Color(0, 0, 1), ui.QuadList()[0].Color);
    }

    [Fact]
    public void Inactive_objects_disabled_graphics_and_groups_at_zero_alpha_draw_nothing()
    {
        using var ui = new UiScene();
        // Each image is kept out by a different cause, so a quad that turns up points to the check
        // that failed.
        var hidden = ui.Image("Hidden", new Vector2(10, 10));
        hidden.SceneObject.SetActive(false);
        var disabled = ui.Image("Disabled", new Vector2(10, 10));
        disabled.Enabled = false;
        var transparent = ui.Image("Transparent", new Vector2(10, 10));
        transparent.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        // The child has no group of its own and is hidden only by the zero alpha of its parent's
        // group.
        ui.Image("Child", new Vector2(5, 5), parent: transparent.Transform);

        ui.Draw();

        Assert.Empty(ui.QuadList());
    }

    // Another camera canvas at a sorting order, holding one 10 x 10 image of a colour.
    private static void SortedCanvasWithImage(UiScene ui, string name, int sortingOrder, Color colour)
    {
        var canvasObject = Engine.Scenes.SceneObject.CreateWithRect(name);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.SortingOrder = sortingOrder;
        ui.Image("On" + name, new Vector2(10, 10), parent: canvasObject.Transform).Color = colour;
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_overlay_last()
    {
        using var ui = new UiScene();
        ui.Image("OnCamera", new Vector2(10, 10)).Color = new Color(1, 0, 0);
        var overlayObject = Engine.Scenes.SceneObject.CreateWithRect("Overlay");
        // The render mode is left at its default, which draws as an overlay. The canvas is made
        // before the one with sorting order 5, so coming last is not due to creation order.
        overlayObject.AddComponent<Canvas>();
        var overlayImage = ui.Image("OnOverlay", new Vector2(10, 10), parent: overlayObject.Transform);
        overlayImage.Color = new Color(0, 1, 0);
        SortedCanvasWithImage(ui, "Later", 5, new Color(0, 0, 1));

        ui.Draw();

        Assert.Equal(new[] { new Color(1, 0, 0), new Color(0, 0, 1), new Color(0, 1, 0) }, ui.QuadList().Select(q => q.Color));
    }

    [Fact]
    public void A_nested_canvas_draws_in_sibling_order_unless_it_overrides_sorting()
    {
        using var ui = new UiScene();
        var nested = ui.Node("Nested", new Vector2(100, 100));
        var nestedCanvas = nested.SceneObject.AddComponent<Canvas>();
        // Until it overrides sorting, the nested canvas draws at its place among its siblings, so
        // red comes before green and both before the other canvas at order 1.
        ui.Image("InNested", new Vector2(10, 10), parent: nested).Color = new Color(1, 0, 0);
        ui.Image("After", new Vector2(10, 10)).Color = new Color(0, 1, 0);
        SortedCanvasWithImage(ui, "Other", 1, new Color(0, 0, 1));

        ui.Draw();
        Assert.Equal(new[] { new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1) }, ui.QuadList().Select(q => q.Color));

        // Now it sorts as a canvas of its own: order 2 puts it after the other canvas's 1, which
        // moves red from first to last.
        nestedCanvas.OverrideSorting = true;
        nestedCanvas.SortingOrder = 2;
        ui.Draw();
        var quads = ui.QuadList();
        Assert.Equal(new[] { new Color(0, 1, 0), new Color(0, 0, 1), new Color(1, 0, 0) }, quads.Select(q => q.Color));
        // it still sits where its parent canvas places it
        Assert.Equal(new Rect(195, 395, 10, 10), quads[2].Bounds);
    }

    [Fact]
    public void Quads_of_one_texture_batch_into_one_call()
    {
        using var ui = new UiScene();
        var sprite = UiScene.Sprite(8, 8);
        for (int i = 0; i < 20; i++) ui.Image("Same" + i, new Vector2(10, 10), new Vector2(i * 12, 0)).Sprite = sprite;
        ui.Image("Plain", new Vector2(10, 10));
        for (int i = 0; i < 5; i++) ui.Image("Again" + i, new Vector2(10, 10), new Vector2(i * 12, 50)).Sprite = sprite;

        ui.Draw();

        // A quad has 4 vertices, so the batches are 20, 1 and 5 images. The last five share the
        // first batch's sprite but can't join it, because the plain image is drawn between them
        // and the order must hold.
        Assert.Equal(new[] { 80, 4, 20 }, ui.Quads().Select(b => b.Vertices.Length));
    }

    [Fact]
    public void A_graphic_that_throws_while_drawing_is_logged_once_and_the_rest_still_draws()
    {
        using var ui = new UiScene();
        // The throwing graphic comes before the plain image, so the single quad shows that drawing
        // went on after the exception.
        var broken = ui.Node("Broken", new Vector2(10, 10)).SceneObject.AddComponent<ThrowingGraphic>();
        ui.Image("After", new Vector2(10, 10));

        ui.Draw();
        // The second draw throws again, and the log must still hold one error, naming both the
        // graphic's type and its object.
        ui.Draw();

        Assert.Single(ui.QuadList());
        Assert.Single(ui.Host.Capture.Messages(Engine.Logging.LogLevel.Error), m => m.Contains("ThrowingGraphic") && m.Contains("\"Broken\""));
        _ = broken;
    }

    private sealed class ThrowingGraphic : Graphic
    {
        protected internal override void Draw(GraphicDrawContext context) => throw new InvalidOperationException("broken on purpose");
    }
}
