/*
 * Checks how Mask clips drawing, by comparing the draw commands of one frame with an expected
 * sequence. A test builds a small hierarchy in a UiScene, calls Draw to run a frame, and passes
 * the result through Calls, which turns commands into short strings. Upright plain rectangles are
 * expected to clip with a scissor, while sliced, rounded or rotated ones draw their shape between
 * BeginMaskShape and EndMaskShape. In both cases PopClip ends the clip, so the position of a quads
 * entry between push and pop tells whether it was clipped.
 */
namespace Engine.Tests.UI;

public sealed class MaskTests
{
    /// <summary>
    /// Drops the frame's begin and end markers and keeps the rest in drawing order. A quad has four
    /// vertices, so a batch of 36 vertices reads "quads 9"; kinds without a format of their own
    /// appear under their enum name.
    /// </summary>
    private static List<string> Calls(IEnumerable<DrawCommand> frame) =>
        frame.Where(c => c.Kind is not (DrawCommandKind.BeginFrame or DrawCommandKind.EndFrame))
            .Select(c => c.Kind switch
            {
                DrawCommandKind.PushScissor => $"scissor {c.X},{c.Y},{c.Width},{c.Height}",
                DrawCommandKind.Quads => $"quads {c.Vertices.Length / 4}",
                _ => c.Kind.ToString(),
            }).ToList();

    [Fact]
    public void A_plain_rectangle_clips_its_descendants_with_a_scissor_in_window_pixels()
    {
        // scale 0.5 on a 400 x 800 screen; the viewport of 200 x 100 units at (100, 100) covers pixels 200..300 x 325..375
        using var ui = new UiScene(400, 800, new Vector2(800, 1600));
        var viewport = ui.Image("Viewport", new Vector2(200, 100), new Vector2(100, 100));
        viewport.Color = Color.Black;
        viewport.SceneObject.AddComponent<Mask>().ShowGraphic = false;
        var content = ui.Image("Content", new Vector2(400, 400), parent: viewport.Transform);
        // The sprite gives Inner a texture of its own, so it is expected as a second "quads 1"
        // entry instead of joining Content's batch.
        ui.Image("Inner", new Vector2(10, 10), parent: content.Transform).Sprite = UiScene.Sprite(4, 4);
        // Hangs from the canvas, not the viewport, so its quad must come after PopClip.
        ui.Image("After", new Vector2(10, 10));

        var calls = Calls(ui.Draw());

        // The scissor's y counts down from the top: the viewport's centre lies 50 pixels above the
        // middle of 800, so 350 from the top, and half its height of 50 off that gives 325.
        Assert.Equal(new[] { "scissor 200,325,100,50", "quads 1", "quads 1", "PopClip", "quads 1" }, calls);
    }

    [Fact]
    public void A_shown_mask_draws_its_graphic_unclipped_and_then_clips_the_children()
    {
        using var ui = new UiScene(400, 400);
        var viewport = ui.Image("Viewport", new Vector2(100, 100));
        viewport.SceneObject.AddComponent<Mask>();
        ui.Image("Child", new Vector2(10, 10), parent: viewport.Transform).Sprite = UiScene.Sprite(4, 4);

        // The mask's own quad stands before the scissor, so only the child is cut. 100 x 100
        // centred on 400 x 400 starts at 150.
        Assert.Equal(new[] { "quads 1", "scissor 150,150,100,100", "quads 1", "PopClip" }, Calls(ui.Draw()));
    }

    [Fact]
    public void A_picture_mask_clips_by_its_drawn_shape_and_hides_it_when_told()
    {
        using var ui = new UiScene(400, 400);
        var frame = ui.Image("Frame", new Vector2(100, 100));
        // Borders of 10 on all sides cut the sliced picture into a 3 x 3 grid, hence the nine
        // quads of the mask shape below.
        frame.Sprite = UiScene.Sprite(30, 30, new Vector4(10, 10, 10, 10));
        frame.Type = ImageType.Sliced;
        // Neither white nor opaque, so the colour check on the shape's vertices fails if this
        // colour leaks into the mask.
        frame.Color = new Color(1, 0, 0, 0.3f);
        frame.SceneObject.AddComponent<Mask>().ShowGraphic = false;
        var pattern = ui.Image("Pattern", new Vector2(100, 100), parent: frame.Transform);

        var frameDrawn = ui.Draw();
        var calls = Calls(frameDrawn);

        Assert.Equal(new[] { "BeginMaskShape", "quads 9", "EndMaskShape", "quads 1", "PopClip" }, calls);
        // the shape is drawn solid, whatever the picture's colour
        var shape = frameDrawn.First(c => c.Kind == DrawCommandKind.Quads);
        Assert.All(shape.Vertices, v => Assert.Equal(Color.White, v.Color));
        _ = pattern;
    }

    [Fact]
    public void Rounded_or_rotated_rectangles_clip_by_shape()
    {
        using var ui = new UiScene(400, 400);
        var rounded = ui.Image("Rounded", new Vector2(100, 100));
        rounded.SceneObject.AddComponent<RoundedCorners>().Radius = 20;
        rounded.SceneObject.AddComponent<Mask>().ShowGraphic = false;
        ui.Image("A", new Vector2(10, 10), parent: rounded.Transform);
        var turned = ui.Image("Turned", new Vector2(100, 100));
        turned.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        turned.SceneObject.AddComponent<Mask>().ShowGraphic = false;
        ui.Image("B", new Vector2(10, 10), parent: turned.Transform);

        var frameDrawn = ui.Draw();

        Assert.Equal(2, frameDrawn.Count(c => c.Kind == DrawCommandKind.BeginMaskShape));
        // A scissor is an upright rectangle and cannot follow a round corner or a tilted edge, so
        // neither mask may fall back to one.
        Assert.DoesNotContain(frameDrawn, c => c.Kind == DrawCommandKind.PushScissor);
        // The first quad batch is the shape of Rounded, the first object drawn, since its visible
        // graphic is switched off.
        Assert.Equal(ShaderKind.RoundedRect, frameDrawn.First(c => c.Kind == DrawCommandKind.Quads).Style.Shader);
    }

    [Fact]
    public void Nested_masks_push_and_pop_in_order_and_a_child_that_is_not_maskable_lifts_them()
    {
        using var ui = new UiScene(400, 400);
        var outer = ui.Image("Outer", new Vector2(200, 200));
        outer.SceneObject.AddComponent<Mask>().ShowGraphic = false;
        var inner = ui.Image("Inner", new Vector2(100, 100), parent: outer.Transform);
        inner.SceneObject.AddComponent<Mask>().ShowGraphic = false;
        var free = ui.Image("Free", new Vector2(300, 10), parent: inner.Transform);
        free.Sprite = UiScene.Sprite(2, 2);
        free.Maskable = false;
        ui.Image("Clipped", new Vector2(300, 10), parent: inner.Transform);

        // Free must escape both masks, so both clips are popped before its quad and pushed again,
        // outer first, before Clipped is drawn. The same two rectangles therefore appear twice.
        Assert.Equal(new[]
        {
            "scissor 100,100,200,200", "scissor 150,150,100,100",
            "PopClip", "PopClip", "quads 1", "scissor 100,100,200,200", "scissor 150,150,100,100",
            "quads 1", "PopClip", "PopClip",
        }, Calls(ui.Draw()));
    }

    [Fact]
    public void A_mask_without_an_enabled_graphic_clips_nothing()
    {
        using var ui = new UiScene(400, 400);
        var holder = ui.Image("Holder", new Vector2(100, 100));
        holder.SceneObject.AddComponent<Mask>();
        // Disables only the image; the Mask stays enabled but has no graphic to clip by, so the
        // child is drawn with no clip commands around it.
        holder.Enabled = false;
        ui.Image("Child", new Vector2(10, 10), parent: holder.Transform);

        Assert.Equal(new[] { "quads 1" }, Calls(ui.Draw()));
    }
}
