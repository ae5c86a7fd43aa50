/*
 * Checks how a canvas converts between screen pixels and its own units, by way of the scale factor
 * a CanvasScaler gives it. Each test opens a UiScene with a screen size, and with a reference
 * resolution or its own scaler where it needs one, then reads the scale factor and the canvas
 * rectangle. The canvas size in units is the screen size divided by the factor. Scaler settings
 * are read back with no frame between, whereas a changed screen size is read after a step.
 */
namespace Engine.Tests.UI;

public sealed class CanvasScalerTests
{
    // screen w, h; reference w, h; match mode; match; expected scale factor; expected canvas width, height
    public static TheoryData<int, int, float, float, ScreenMatchMode, float, float, float, float> Cases => new()
    {
        { 1080, 2341, 1080, 2341, ScreenMatchMode.MatchWidthOrHeight, 1f, 1f, 1080f, 2341f },
        { 540, 1170, 1080, 2341, ScreenMatchMode.MatchWidthOrHeight, 0f, 0.5f, 1080f, 2340f },
        { 540, 1170, 1080, 2341, ScreenMatchMode.MatchWidthOrHeight, 1f, 1170f / 2341f, 1080.4615f, 2341f },
        { 1080, 2400, 1080, 2341, ScreenMatchMode.MatchWidthOrHeight, 0f, 1f, 1080f, 2400f },
        { 1536, 2048, 1080, 2341, ScreenMatchMode.MatchWidthOrHeight, 1f, 2048f / 2341f, 1755.75f, 2341f },
        // halfway between a width ratio of 0.5 and a height ratio of 2 is their geometric mean, 1
        { 400, 1600, 800, 800, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f, 400f, 1600f },
        { 400, 1600, 800, 800, ScreenMatchMode.Expand, 0f, 0.5f, 800f, 3200f },
        { 400, 1600, 800, 800, ScreenMatchMode.Shrink, 0f, 2f, 200f, 800f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Scale_factor_follows_the_matched_axis_and_sizes_the_canvas(int screenW, int screenH, float refW, float refH,
        ScreenMatchMode mode, float match, float scale, float canvasW, float canvasH)
    {
        // No reference resolution is passed here, so the scaler added below is the only thing that
        // sets the factor.
        using var ui = new UiScene(screenW, screenH);
        var scaler = ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(refW, refH);
        scaler.MatchMode = mode;
        scaler.Match = match;

        // The row with a 1536 x 2048 screen and match 1 follows height alone: 2048 / 2341 is about
        // 0.8748, and 1536 divided by that gives 1755.75 units of width.
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        var size = ui.Canvas.RectTransform.Rect.Size;
        Assert.Equal(canvasW, size.X, 2);
        Assert.Equal(canvasH, size.Y, 2);
        // the canvas is centred on the screen: its centre is at the origin of its own space
        Assert.Equal(Vector2.Zero, ui.Canvas.RectTransform.Rect.Center);
    }

    [Fact]
    public void Canvas_follows_a_resized_screen_at_the_next_frame()
    {
        using var ui = new UiScene(540, 1170, new Vector2(1080, 2341), match: 0f);
        Assert.Equal(0.5f, ui.Canvas.ScaleFactor, 5);

        ui.Host.App.ScreenWidth = 1080;
        ui.Host.App.ScreenHeight = 1920;
        // The screen size is only stored in the app settings, so a frame has to run before the
        // canvas is read. With match 0 the width decides: 1080 / 1080 = 1, and the height becomes
        // the full 1920 units.
        ui.Host.Step();

        Assert.Equal(1f, ui.Canvas.ScaleFactor, 5);
        Assert.Equal(new Vector2(1080, 1920), ui.Canvas.RectTransform.Rect.Size);
    }

    [Fact]
    public void Without_a_scaler_one_canvas_unit_is_one_pixel()
    {
        using var ui = new UiScene(300, 500);
        Assert.Equal(1f, ui.Canvas.ScaleFactor);
        Assert.Equal(new Vector2(300, 500), ui.Canvas.RectTransform.Rect.Size);
    }

    [Fact]
    public void Constant_pixel_size_uses_its_fixed_factor_whatever_the_screen()
    {
        using var ui = new UiScene(300, 500);
        var scaler = ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        // A reference far from the screen size shows that it plays no part in this mode: 300 / 2 =
        // 150 and 500 / 2 = 250.
        scaler.ReferenceResolution = new Vector2(1000, 1000);
        scaler.ConstantScaleFactor = 2f;

        Assert.Equal(2f, ui.Canvas.ScaleFactor);
        Assert.Equal(new Vector2(150, 250), ui.Canvas.RectTransform.Rect.Size);
    }

    [Fact]
    public void Bad_settings_are_refused_with_the_value_named()
    {
        using var ui = new UiScene();
        var scaler = ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        // Assert.Throws accepts the exact exception type only, so a type derived from the named
        // one fails the test as well.
        var zero = Assert.Throws<ArgumentOutOfRangeException>(() => scaler.ReferenceResolution = new Vector2(0, 100));
        Assert.Contains("reference resolution", zero.Message);
        Assert.Throws<ArgumentException>(() => scaler.Match = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => ui.Canvas.ScaleFactor = -1);
    }

    [Fact]
    public void Screen_points_and_local_points_map_through_the_scale_factor()
    {
        // 400 x 800 screen at scale 0.5: the canvas is 800 x 1600 units, its centre at screen (200, 400)
        using var ui = new UiScene(400, 800, new Vector2(800, 1600));
        var node = ui.Node("Node", new Vector2(100, 100), new Vector2(200, -300));

        // Screen points here have y pointing up, unlike the bounds of drawn quads: 200 + 200 * 0.5
        // = 300 and 400 - 300 * 0.5 = 250.
        Assert.True(Canvas.LocalToScreen(node, Vector2.Zero, out var screen));
        Assert.Equal(new Vector2(300, 250), screen);
        // The point lies 25 pixels right of and above the node's origin, and 25 / 0.5 = 50 units.
        Assert.True(Canvas.ScreenToLocal(node, new Vector2(325, 275), out var local));
        Assert.Equal(50f, local.X, 3);
        Assert.Equal(50f, local.Y, 3);

        // This rectangle is under no canvas, so there is no scale to map with and the call reports
        // false instead of throwing.
        var loose = SceneObject.CreateWithRect("Loose").RectTransform;
        Assert.False(Canvas.ScreenToLocal(loose, Vector2.Zero, out _));
    }
}
