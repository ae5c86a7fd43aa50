/*
 * Checks how CommonRoundRect picks between one shared corner radius and four separate ones, and
 * how resizing and recolouring treat a rectangle already built. The choice is made in Create from
 * the sign of r2 and leaves either a RoundedCorners or a FourRoundedCorners component on the scene
 * object. Later calls must respect that choice, so the tests read those components directly.
 */
using Engine.Render;

namespace Launcher.Tests.Widgets;

public sealed class CommonRoundRectTests : IDisposable
{
    private readonly WidgetScene scene = new();

    public void Dispose() => scene.Dispose();

    private CommonRoundRect Rect(float r1, float r2, float r3, float r4, float a = -1f)
    {
        var widget = scene.Add<CommonRoundRect>("Round");
        widget.Create(200, 80, 0x3366CC, r1, r2, r3, r4, a);
        return widget;
    }

    [Fact]
    public void One_radius_when_r2_is_below_0_and_four_radii_otherwise_even_with_r2_0()
    {
        var one = Rect(24, -1, -1, -1);
        // Zero is a real radius and not a missing one, so an r2 of 0 still selects four radii;
        // only a negative r2 selects the single radius r1.
        var four = Rect(10, 0, 30, 40);

        Assert.Equal(24f, one.SceneObject.GetComponent<RoundedCorners>()!.Radius);
        Assert.Null(one.SceneObject.GetComponent<FourRoundedCorners>());
        Assert.Equal(new Vector4(10, 0, 30, 40), four.SceneObject.GetComponent<FourRoundedCorners>()!.Radii);
        Assert.Null(four.SceneObject.GetComponent<RoundedCorners>());
        Assert.Equal((200f, 80f), (one.GetWidth(), one.GetHeight()));
    }

    /// <summary>
    /// Only the -1 row is replaced by 1. The 0 row makes sure that full transparency can still be
    /// asked for.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    public void The_alpha_argument_minus_1_means_opaque(float a, float alpha)
    {
        var image = Rect(10, -1, -1, -1, a).SceneObject.GetComponent<Image>()!;

        Assert.Equal(new Color(0x33 / 255f, 0x66 / 255f, 0xCC / 255f, alpha), image.Color);
    }

    [Fact]
    public void Resize_changes_the_radii_of_the_kind_built_and_only_the_size_for_the_other_kind()
    {
        var four = Rect(10, 20, 30, 40);

        // A negative r2 describes the single-radius kind, which this rectangle is not. The new
        // size is applied, the four radii stay and no second corner component is added.
        four.Resize(300, 90, 5, -1, -1, -1);
        Assert.Equal((300f, 90f), (four.GetWidth(), four.GetHeight()));
        Assert.Equal(new Vector4(10, 20, 30, 40), four.SceneObject.GetComponent<FourRoundedCorners>()!.Radii);
        Assert.Null(four.SceneObject.GetComponent<RoundedCorners>());

        four.Resize(310, 95, 1, 2, 3, 4);
        Assert.Equal(new Vector4(1, 2, 3, 4), four.SceneObject.GetComponent<FourRoundedCorners>()!.Radii);

        var one = Rect(10, -1, -1, -1);
        one.Resize(50, 50, 7, -1, -1, -1);
        Assert.Equal(7f, one.SceneObject.GetComponent<RoundedCorners>()!.Radius);
    }

    [Fact]
    public void SetColor_keeps_the_alpha_and_the_rectangle_draws_through_the_rounded_shader()
    {
        var widget = Rect(20, -1, -1, -1, 0.5f);

        widget.SetColor(0xFF0000);

        var image = widget.SceneObject.GetComponent<Image>()!;
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.Color);
        scene.Host.Step();
        // The colour is looked for in the drawn vertices too, together with the shader, to show
        // that it gets past the component into the rendering.
        Assert.Contains(scene.Renderer.Quads, q => q.Style.Shader == ShaderKind.RoundedRect && q.Vertices[0].Color == new Color(1, 0, 0, 0.5f));
    }

    [Fact]
    public void Without_an_image_resize_and_colour_do_nothing_and_dispose_ends_the_object()
    {
        var bare = scene.Add<CommonRoundRect>("Bare");
        // Create without arguments adds no Image. Resize then returns before touching the size, so
        // the width stays 10 and not 300.
        bare.Create();
        bare.SetWidth(10);

        bare.Resize(300, 300, 1, -1, -1, -1);
        bare.SetColor(0xFF0000);
        Assert.Equal(10f, bare.GetWidth());
        Assert.Null(bare.SceneObject.GetComponent<Image>());

        var widget = Rect(1, -1, -1, -1);
        widget.DisposeAll();
        // Here DisposeAll ends the scene object itself, whereas CommonImage keeps its object and
        // loses only the image.
        Assert.False(Engine.Scenes.SceneObject.Exists(widget.SceneObject));
    }
}
