/*
 * Checks the components that change how an image is drawn: rounded corners, with one radius or
 * four, and a drop shadow. Each test adds the effect to an image, draws the scene and inspects the
 * resulting quads, whose style carries the pixel rectangle in Params0 and the corner radii in
 * Params1. Effects also combine, since the shadow's quad takes on the rounding of the graphic.
 */
namespace Engine.Tests.UI;

public sealed class ImageEffectTests
{
    [Fact]
    public void Rounded_corners_draw_the_image_through_the_rounded_shader_in_pixels()
    {
        // scale 0.5: a 200 x 100 unit image with radius 20 is a 100 x 50 pixel rectangle with 10 pixel corners
        using var ui = new UiScene(400, 800, new Vector2(800, 1600));
        var image = ui.Image("Round", new Vector2(200, 100), new Vector2(100, 100));
        var corners = image.SceneObject.AddComponent<RoundedCorners>();
        corners.Radius = 20;
        corners.Validate();
        corners.Refresh();

        ui.Draw();
        var style = ui.QuadList().Single().Style;

        Assert.Equal(ShaderKind.RoundedRect, style.Shader);
        // The image's centre is 100 units above the canvas centre, 50 pixels, and window y runs
        // down: 400 - 50 - 25 puts its top at 325.
        Assert.Equal(new Vector4(200, 325, 100, 50), style.Params0);
        Assert.Equal(new Vector4(10, 10, 10, 10), style.Params1);
    }

    [Fact]
    public void Four_radii_keep_their_corners_and_radii_too_large_shrink_together()
    {
        using var ui = new UiScene(400, 400);
        var image = ui.Image("Round", new Vector2(100, 40));
        var corners = image.SceneObject.AddComponent<FourRoundedCorners>();
        corners.Radii = new Vector4(10, 0, 5, -3);
        // Validate writes the corrected radii back to the component: the negative one becomes 0
        // and the others stay.
        corners.Validate();
        Assert.Equal(new Vector4(10, 0, 5, 0), corners.Radii);

        ui.Draw();
        Assert.Equal(new Vector4(10, 0, 5, 0), ui.QuadList().Single().Style.Params1);

        // 30 + 30 down the left side of a 40 high rectangle: everything scales by 40 / 60
        corners.Radii = new Vector4(30, 0, 0, 30);
        ui.Draw();
        var fitted = ui.QuadList().Single().Style.Params1;
        Assert.Equal(20f, fitted.X, 4);
        Assert.Equal(20f, fitted.W, 4);
    }

    [Fact]
    public void A_drop_shadow_draws_the_graphic_again_behind_it_offset_and_in_its_colour()
    {
        using var ui = new UiScene(400, 400);
        var image = ui.Image("Shadowed", new Vector2(100, 100));
        image.Color = new Color(1, 1, 1, 0.5f);
        var shadow = image.SceneObject.AddComponent<DropShadow>();
        shadow.Color = new Color(0, 0, 1, 0.8f);
        shadow.Offset = new Vector2(6, -4);
        image.SceneObject.AddComponent<RoundedCorners>().Radius = 10;

        ui.Draw();
        var quads = ui.QuadList();

        Assert.Equal(2, quads.Count);
        // The image starts at (150, 150); the offset's negative y moves the shadow down, which
        // adds 4 in window pixels.
        Assert.Equal(new Rect(156, 154, 100, 100), quads[0].Bounds);
        // The shadow's alpha is multiplied by that of the graphic, 0.8 * 0.5 = 0.4, so a fading
        // image fades its shadow too.
        Assert.Equal(new Color(0, 0, 1, 0.4f), quads[0].Color);
        Assert.Equal(new Vector4(156, 154, 100, 100), quads[0].Style.Params0); // the shadow is rounded too
        Assert.Equal(new Rect(150, 150, 100, 100), quads[1].Bounds);
        Assert.Equal(new Color(1, 1, 1, 0.5f), quads[1].Color);

        // A fully transparent shadow adds no quad, which leaves just the image.
        shadow.Color = Color.Clear;
        ui.Draw();
        Assert.Single(ui.QuadList());
    }
}
