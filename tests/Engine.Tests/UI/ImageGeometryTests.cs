/*
 * Checks which quads an image produces for its sliced, tiled and filled types, and the sizes it
 * derives from its sprite. Most tests build an image through Typed, draw the scene once its
 * properties are set, and compare the quads' bounds in window pixels, where y runs down although
 * canvas positions have y up. Edges reduces a set of quads to the grid lines they share, and
 * texture coordinates are read from the batch vertices, four to a quad.
 */
namespace Engine.Tests.UI;

public sealed class ImageGeometryTests
{
    // Canvas at scale 1 on a 400 x 400 screen: an image of w x h at the centre spans window pixels from (200 - w/2, 200 - h/2).
    private static UiScene Scene() => new(400, 400);

    private static Image Typed(UiScene ui, ImageType type, string name, Vector2 size, Engine.Resources.Sprite? sprite = null, Vector2 position = default)
    {
        // With no sprite argument the image keeps whatever ui.Image gave it.
        var image = ui.Image(name, size, position);
        if (sprite != null) image.Sprite = sprite;
        image.Type = type;
        return image;
    }

    /// <summary>
    /// Distinct compares floats exactly, so neighbouring quads must meet at the very same value:
    /// three columns without gaps give four edges, and a gap or overlap would add another.
    /// </summary>
    private static List<float> Edges(IEnumerable<Rect> quads, Func<Rect, float> low, Func<Rect, float> high) =>
        quads.SelectMany(q => new[] { low(q), high(q) }).Distinct().Order().ToList();

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(2f, 5f)]
    [InlineData(0.5f, 20f)]
    public void Sliced_keeps_the_border_at_its_size_scaled_by_the_multiplier(float multiplier, float border)
    {
        using var ui = Scene();
        var image = Typed(ui, ImageType.Sliced, "Sliced", new Vector2(200, 100), UiScene.Sprite(30, 30, new Vector4(10, 10, 10, 10)));
        // The multiplier divides the border, so 2 turns 10 into 5 and 0.5 turns it into 20, while
        // the outer edges of the image stay put.
        image.PixelsPerUnitMultiplier = multiplier;

        ui.Draw();
        var quads = ui.QuadList().Select(q => q.Bounds).ToList();

        Assert.Equal(9, quads.Count);
        Assert.Equal(new[] { 100f, 100 + border, 300 - border, 300f }, Edges(quads, q => q.X, q => q.XMax));
        Assert.Equal(new[] { 150f, 150 + border, 250 - border, 250f }, Edges(quads, q => q.Y, q => q.YMax));
    }

    [Fact]
    public void Sliced_corners_show_the_sprite_corners_and_a_border_wider_than_the_image_shrinks()
    {
        using var ui = Scene();
        // The border's x is the left side and its z the right, so the two take up all 40 pixels of
        // the sprite's width.
        var image = Typed(ui, ImageType.Sliced, "Sliced", new Vector2(10, 100), UiScene.Sprite(40, 40, new Vector4(10, 0, 30, 0)));

        ui.Draw();
        var batch = ui.Quads().Single();

        // borders 10 + 30 squeezed into 10 units: 2.5 and 7.5; no centre column remains
        var quads = ui.QuadList().Select(q => q.Bounds).ToList();
        // The image spans 195 to 205 and the two borders meet at 195 + 2.5 = 197.5; a centre
        // column would show up as a fourth edge.
        Assert.Equal(new[] { 195f, 197.5f, 205f }, Edges(quads, q => q.X, q => q.XMax));
        // the left column shows sprite pixels 0..10 of 40: texture u 0..0.25
        var leftUv = batch.Vertices.Take(4).Select(v => v.Uv.X).Distinct().Order();
        // This reads the first four vertices of the batch, so it relies on a quad of the left
        // column being written first.
        Assert.Equal(new[] { 0f, 0.25f }, leftUv);
    }

    [Fact]
    public void Sliced_without_a_centre_leaves_the_middle_out_and_without_a_border_draws_simple()
    {
        using var ui = Scene();
        var hollow = Typed(ui, ImageType.Sliced, "Hollow", new Vector2(100, 100), UiScene.Sprite(30, 30, new Vector4(10, 10, 10, 10)));
        hollow.FillCenter = false;
        var plain = Typed(ui, ImageType.Sliced, "Plain", new Vector2(100, 100), UiScene.Sprite(30, 30));

        ui.Draw();

        var counts = ui.Quads().Select(b => b.Vertices.Length / 4).ToList();
        // Counts are taken per batch, so the two images have to arrive as separate batches in the
        // order they were created: 9 - 1 = 8 quads for the hollow one, then a single quad.
        Assert.Equal(new[] { 8, 1 }, counts);
    }

    [Fact]
    public void Tiled_repeats_the_sprite_at_its_size_and_cuts_the_last_tiles()
    {
        using var ui = Scene();
        var image = Typed(ui, ImageType.Tiled, "Tiled", new Vector2(100, 50), UiScene.Sprite(40, 40));

        ui.Draw();
        var batch = ui.Quads().Single();
        var quads = ui.QuadList().Select(q => q.Bounds).ToList();

        // 3 columns (40, 40, 20) and 2 rows from the bottom up (40, then 10 at the top)
        Assert.Equal(6, quads.Count);
        // Tiling starts at the lower left corner. Columns begin at 150, 190 and 230 and are cut at
        // 250; rows go up from 225 to 185 and are cut at 175.
        Assert.Equal(new[] { 150f, 190f, 230f, 250f }, Edges(quads, q => q.X, q => q.XMax));
        Assert.Equal(new[] { 175f, 185f, 225f }, Edges(quads, q => q.Y, q => q.YMax));
        // the cut tile on the right shows the left half of the sprite
        int last = Enumerable.Range(0, quads.Count).Single(i => quads[i].X == 230f && quads[i].Height == 40f);
        // Quad i owns vertices 4i to 4i + 3. The cut tile is 20 of 40 units wide, so u stops at
        // 0.5: tiles are cropped, not squeezed.
        Assert.Equal(new[] { 0f, 0.5f }, batch.Vertices.Skip(last * 4).Take(4).Select(v => v.Uv.X).Distinct().Order());
    }

    [Fact]
    public void Tiles_grow_with_a_smaller_multiplier()
    {
        using var ui = Scene();
        var image = Typed(ui, ImageType.Tiled, "Tiled", new Vector2(160, 160), UiScene.Sprite(40, 40));
        // A tile grows to 40 / 0.5 = 80 units, so 160 units hold two each way; at a multiplier of
        // 1 there would be 16 tiles.
        image.PixelsPerUnitMultiplier = 0.5f;

        ui.Draw();

        Assert.Equal(4, ui.QuadList().Count);
    }

    /// <summary>
    /// The angles are in radians with 0 to the right and positive values towards the top, so y
    /// counts upwards here even though the quad's bounds count downwards.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Bottom, -MathF.PI / 2)]
    [InlineData(FillOrigin.Right, 0f)]
    [InlineData(FillOrigin.Top, MathF.PI / 2)]
    [InlineData(FillOrigin.Left, MathF.PI)]
    public void Radial_fill_draws_the_quad_through_the_radial_shader_from_its_origin(FillOrigin origin, float angle)
    {
        using var ui = Scene();
        var image = Typed(ui, ImageType.Filled, "Radial", new Vector2(100, 60), position: new Vector2(50, 0));
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;
        image.FillClockwise = false;

        ui.Draw();
        var quad = ui.QuadList().Single();

        Assert.Equal(new Rect(200, 170, 100, 60), quad.Bounds);
        Assert.Equal(ShaderKind.RadialFill, quad.Style.Shader);
        // Params0 holds the centre in window pixels (200 + 50 = 250, and 200), then the start
        // angle and the fill amount. Params1.X is 0 for an anticlockwise sweep.
        Assert.Equal(250f, quad.Style.Params0.X, 3);
        Assert.Equal(200f, quad.Style.Params0.Y, 3);
        Assert.Equal(angle, quad.Style.Params0.Z, 4);
        Assert.Equal(0.25f, quad.Style.Params0.W);
        Assert.Equal(0f, quad.Style.Params1.X);
    }

    [Fact]
    public void Fill_amount_is_clamped_and_its_ends_need_no_shader()
    {
        using var ui = Scene();
        var image = Typed(ui, ImageType.Filled, "Radial", new Vector2(100, 100));

        // The setter clamps, so reading the property back already gives the limit. An empty fill
        // yields no quad, and a full one is an ordinary rectangle that the plain shader can draw.
        image.FillAmount = -0.2f;
        Assert.Equal(0f, image.FillAmount);
        ui.Draw();
        Assert.Empty(ui.QuadList());

        image.FillAmount = 1.5f;
        Assert.Equal(1f, image.FillAmount);
        ui.Draw();
        Assert.Equal(ShaderKind.Plain, ui.QuadList().Single().Style.Shader);
    }

    [Fact]
    public void A_radial_fill_turned_over_sweeps_the_other_way_on_screen()
    {
        using var ui = Scene();
        var image = Typed(ui, ImageType.Filled, "Radial", new Vector2(100, 100));
        image.FillAmount = 0.5f;
        // A negative x scale mirrors the image, which reverses the sweep as seen on screen, so the
        // direction handed to the shader has to flip with it.
        image.Transform.LocalScale = new Vector3(-1, 1, 1);

        ui.Draw();

        Assert.Equal(0f, ui.QuadList().Single().Style.Params1.X); // clockwise in its own space, anticlockwise as shown
    }

    /// <summary>
    /// The image is 20 units below the centre and so covers x 150 to 250 and y 170 to 270. A fill
    /// of 0.4 keeps 40 pixels: from the right that starts at 250 - 40 = 210, from the bottom at 270
    /// - 40 = 230.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 150f, 170f, 40f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 210f, 170f, 40f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 150f, 230f, 100f, 40f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 150f, 170f, 100f, 40f)]
    public void Linear_fills_cut_the_quad_from_their_origin(FillMethod method, FillOrigin origin, float x, float y, float w, float h)
    {
        using var ui = Scene();
        var image = Typed(ui, ImageType.Filled, "Bar", new Vector2(100, 100), position: new Vector2(0, -20));
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.4f;

        ui.Draw();

        Assert.Equal(new Rect(x, y, w, h), ui.QuadList().Single().Bounds);
    }

    [Fact]
    public void Native_size_and_preferred_size_follow_the_sprite()
    {
        using var ui = new UiScene(400, 800, new Vector2(800, 1600));
        var image = ui.Image("Picture", new Vector2(10, 10));
        image.Sprite = UiScene.Sprite(64, 32, new Vector4(4, 2, 4, 2), pixelsPerUnit: 200f);
        // At 200 pixels per unit each sprite pixel counts as half a canvas unit, so 64 x 32
        // becomes 32 x 16. The canvas scale of 0.5 does not enter into it.
        image.SetNativeSize();

        Assert.Equal(new Vector2(32, 16), image.RectTransform.Rect.Size);
        Assert.Equal(32f, image.PreferredWidth);
        image.Type = ImageType.Sliced;
        // A sliced image can shrink to its borders, so only they count: (4 + 4) / 2 = 4 wide and
        // (2 + 2) / 2 = 2 high.
        Assert.Equal(4f, image.PreferredWidth);
        Assert.Equal(2f, image.PreferredHeight);
    }

    [Fact]
    public void A_destroyed_sprite_draws_nothing()
    {
        using var ui = Scene();
        var image = ui.Image("Gone", new Vector2(100, 100));
        image.Sprite = UiScene.Sprite(8, 8);
        // The image still refers to the sprite after this call, and drawing must then skip the
        // image altogether.
        image.Sprite.Destroy();

        ui.Draw();

        Assert.Empty(ui.QuadList());
    }
}
