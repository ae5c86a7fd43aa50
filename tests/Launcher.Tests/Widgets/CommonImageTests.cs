/*
 * Checks how CommonImage turns sprite names, sprites, textures, colours and type codes into the
 * state of its Image component, and what remains after disposal. The tests go through a
 * WidgetScene, which holds the widgets, collects logged errors and records the drawn quads. xUnit
 * builds a new instance of the class for every test, so no widget or logged error passes between
 * them through the scene field. State is read straight after a call; only checks on drawing and on
 * disposal run a host step first.
 */
using Engine.Resources;

namespace Launcher.Tests.Widgets;

public sealed class CommonImageTests : IDisposable
{
    private const string Picture = "launch_Tag18Pic";
    private const string OtherPicture = "launch_RetryBtnPic";
    private readonly WidgetScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The type code stands before the size here, unlike in Create, so a test can choose a drawing
    /// type and keep the default 100 by 100.
    /// </summary>
    private CommonImage Image(string address, int imageType = 0, float width = 100, float height = 100)
    {
        var widget = scene.Add<CommonImage>("Image");
        widget.Create(address, width, height, imageType);
        return widget;
    }

    [Fact]
    public void An_empty_address_gives_an_opaque_white_rectangle_of_the_size_without_a_sprite_or_error()
    {
        var widget = Image("");

        var image = widget.image!;
        Assert.Null(image.Sprite);
        Assert.Equal(Color.White, image.Color);
        Assert.Equal((100f, 100f), (widget.GetWidth(), widget.GetHeight()));
        Assert.Empty(scene.Errors);
        scene.Host.Step();
        // Quads are recorded when the host draws, so the step above has to come first.
        Assert.Contains(scene.Renderer.Quads, q => q.Vertices.Length == 4 && q.Vertices[0].Color == Color.White);
    }

    [Fact]
    public void A_named_sprite_loads_into_the_image_at_alpha_1_with_the_stored_type_and_calls_back()
    {
        var widget = scene.Add<CommonImage>("Image");
        widget.Create();
        widget.SetWidth(60);
        widget.SetHeight(40);
        // The alpha of 0.3 makes the load's effect visible: red, green and blue must survive while
        // alpha goes to 1.
        widget.image!.Color = new Color(0.2f, 0.4f, 0.6f, 0.3f);
        var calls = new List<(string, Sprite)>();
        widget.SetLoadCompleteEventFun((address, sprite) => calls.Add((address, sprite)));

        widget.SetTexture(Picture);

        // The widget is given the bare name and puts the folder in front itself, while the
        // callback receives the bare name back. Assert.Same also relies on a repeated load of one
        // path giving the same sprite object.
        var loaded = BuiltinResources.LoadSprite("APP/launch/" + Picture);
        Assert.Same(loaded, widget.image.Sprite);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), widget.image.Color);
        Assert.Equal(new[] { (Picture, loaded!) }, calls);
        Assert.Equal((60f, 40f), (widget.GetWidth(), widget.GetHeight()));
        Assert.Equal(ImageType.Simple, widget.image.Type);
    }

    [Fact]
    public void A_name_without_a_sprite_leaves_the_image_transparent_logs_once_and_does_not_call_back()
    {
        // A picture is loaded first so that there is a sprite to keep. The callback is set only
        // afterwards, so the count covers the failing request alone.
        var widget = Image(Picture);
        var shown = widget.image!.Sprite;
        int calls = 0;
        widget.loadCompleteEventFun = (_, _) => calls++;

        widget.SetTexture("no_such_picture");

        // Only the alpha hides the widget after a failed load; the earlier sprite is still
        // assigned, and a later successful load would bring alpha back to 1.
        Assert.Equal(0f, widget.image.Color.A);
        Assert.Same(shown, widget.image.Sprite);
        Assert.Equal(new[] { "Failed to load normal sprite." }, scene.Errors);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void The_latest_request_wins_and_an_empty_one_changes_nothing()
    {
        var widget = Image(Picture);

        widget.SetTexture(OtherPicture);
        // The value 0.5 serves as a marker. A successful load sets alpha to 1 and a failed one to
        // 0, so finding 0.5 at the end shows that the empty and null requests took neither path.
        widget.image!.Color = widget.image.Color.WithAlpha(0.5f);
        widget.SetTexture("");
        // The cast picks the string overload; a bare null would fit the Texture overload as well.
        widget.SetTexture((string?)null);

        Assert.Same(BuiltinResources.LoadSprite("APP/launch/" + OtherPicture), widget.image.Sprite);
        Assert.Equal(0.5f, widget.image.Color.A);
    }

    // code given to Create or SetImageType, the drawing type
    public static TheoryData<int, ImageType> Types => new()
    {
        { 0, ImageType.Simple },
        { 1, ImageType.Sliced },
        { 2, ImageType.Filled },
        { 3, ImageType.Tiled },
        { 9, ImageType.Simple },
        { -1, ImageType.Simple },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void Image_type_codes_map_to_drawing_types(int code, ImageType type)
    {
        // The code is checked by both routes: through Create with a loaded sprite, then through
        // SetImageType on a widget without one. Codes outside 0 to 3, here 9 and -1, fall back to
        // Simple.
        Assert.Equal(type, Image(Picture, code).image!.Type);
        var other = Image("");
        other.SetImageType(code);
        Assert.Equal(type, other.image!.Type);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void The_fill_amount_of_a_filled_image_is_clamped(float amount, float expected)
    {
        // The widget has to be created as filled, because SetFilledAmount has no effect on one
        // created with another type.
        var widget = Image("", CommonImage.Image_Type_Filled);

        widget.SetFilledAmount(amount);

        Assert.Equal(expected, widget.image!.FillAmount);
    }

    [Fact]
    public void Fill_operations_do_nothing_on_an_image_not_created_filled_even_after_SetImageType()
    {
        var widget = Image("", 0);
        // This changes the drawing type of the Image to Filled, but the fill methods still go by
        // the type given to Create, which was 0.
        widget.SetImageType(2);
        widget.image!.FillOrigin = FillOrigin.Right;

        widget.SetFilledAmount(0.3f);
        widget.SetFilledProperties(CommonImage.Image_FillMethod_Radial360, CommonImage.Image_FillOrigin_Top);

        // Had the calls worked, the amount would be 0.3 and the origin Top. An amount of 1 and the
        // origin Right are the values from before them.
        Assert.Equal((1f, FillOrigin.Right), (widget.image.FillAmount, widget.image.FillOrigin));
    }

    // origin code, origin
    public static TheoryData<int, FillOrigin> Origins => new()
    {
        { 3, FillOrigin.Left },
        { 2, FillOrigin.Top },
        { 1, FillOrigin.Right },
        { 0, FillOrigin.Bottom },
        { 7, FillOrigin.Bottom },
    };

    [Theory]
    [MemberData(nameof(Origins))]
    public void The_radial_fill_starts_at_the_coded_origin(int code, FillOrigin origin)
    {
        var widget = Image("", CommonImage.Image_Type_Filled);
        // Method and origin start away from most expected results so that a change shows. In the
        // row for code 1 the origin is Right already, so that row proves only the change of
        // method.
        widget.image!.FillMethod = FillMethod.Horizontal;
        widget.image.FillOrigin = FillOrigin.Right;

        widget.SetFilledProperties(CommonImage.Image_FillMethod_Radial360, code);

        Assert.Equal((FillMethod.Radial360, origin), (widget.image.FillMethod, widget.image.FillOrigin));
    }

    [Fact]
    public void Another_fill_method_code_changes_nothing()
    {
        var widget = Image("", CommonImage.Image_Type_Filled);
        widget.image!.FillMethod = FillMethod.Vertical;

        // An unsupported method code makes the call return without applying the origin either:
        // Left is passed, yet Bottom stays.
        widget.SetFilledProperties(3, CommonImage.Image_FillOrigin_Left);

        Assert.Equal((FillMethod.Vertical, FillOrigin.Bottom), (widget.image.FillMethod, widget.image.FillOrigin));
    }

    [Fact]
    public void Both_colour_setters_keep_the_alpha()
    {
        var widget = Image("");
        widget.image!.Color = new Color(1, 1, 1, 0.4f);

        // The alpha of 0.9 in the argument is dropped in favour of the image's 0.4. The integer
        // overload carries no alpha and reads its value as 0xRRGGBB, so 0xFF0000 becomes (1, 0,
        // 0).
        widget.SetColor(new Color(0.1f, 0.2f, 0.3f, 0.9f));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), widget.image.Color);
        widget.SetColor(0xFF0000);
        Assert.Equal(new Color(1, 0, 0, 0.4f), widget.image.Color);
    }

    /// <summary>
    /// A size is taken whole or not at all: with 0 by 30 the valid height of 30 is ignored too, and
    /// the widget stays at 100 by 100.
    /// </summary>
    [Theory]
    [InlineData(50f, 30f, 50f, 30f)]
    [InlineData(0f, 30f, 100f, 100f)]
    [InlineData(50f, -1f, 100f, 100f)]
    public void A_colour_rectangle_is_opaque_and_takes_only_a_size_with_both_sides_above_0(float width, float height, float expectedWidth, float expectedHeight)
    {
        var widget = scene.Add<CommonImage>("Colour");

        // The alpha of 0.5 is not used; the expected colour is fully opaque black.
        widget.CreateByColor(new Color(0, 0, 0, 0.5f), width, height);

        Assert.Equal(Color.Black, widget.image!.Color);
        Assert.Equal((expectedWidth, expectedHeight), (widget.GetWidth(), widget.GetHeight()));
    }

    [Fact]
    public void A_sprite_widget_takes_the_sprites_native_size()
    {
        var sprite = BuiltinResources.LoadSprite("APP/launch/" + Picture)!;
        var widget = scene.Add<CommonImage>("Sprite");

        widget.CreateBySprite(sprite);

        // Native size is pixels scaled by 100 over the sprite's pixels per unit. A sprite 200
        // pixels wide gives 200 at 100 pixels per unit and 100 at 200 pixels per unit.
        float unit = 100f / sprite.PixelsPerUnit;
        Assert.Equal((sprite.Width * unit, sprite.Height * unit), (widget.GetWidth(), widget.GetHeight()));
        Assert.Equal(ImageType.Simple, widget.image!.Type);
    }

    [Fact]
    public void A_texture_is_shown_whole_as_a_new_centred_sprite()
    {
        var widget = Image("");
        widget.image!.Color = new Color(1, 0, 0, 0.5f);
        // Rgba32 takes four bytes per pixel, so 8 by 4 pixels need 128 bytes.
        var texture = new Texture("pixels", 8, 4, TextureFormat.Rgba32, new byte[8 * 4 * 4]);

        widget.SetTexture(texture);
        // A null texture is ignored, so the sprite made by the call above must still be there.
        widget.SetTexture((Texture?)null);

        var sprite = widget.image.Sprite!;
        Assert.Same(texture, sprite.Texture);
        Assert.Equal((new Rect(0, 0, 8, 4), new Vector2(0.5f, 0.5f)), (sprite.TextureRect, sprite.Pivot));
        // Unlike loading by name, setting a texture leaves the alpha alone, and the widget keeps
        // its width of 100 instead of taking the 8 pixels of the texture.
        Assert.Equal(new Color(1, 0, 0, 0.5f), widget.image.Color);
        Assert.Equal(100f, widget.GetWidth());
    }

    [Fact]
    public void Scale_rotation_and_raycast_setters()
    {
        var widget = Image("");

        widget.SetScale(1.5f);
        widget.SetRotation(90);
        widget.SetRaycastTarget(false);

        Assert.Equal(1.5f, widget.NormalScale);
        // The scale applies to X and Y only; Z stays 1.
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), widget.rectTransform!.LocalScale);
        Assert.Equal(90f, widget.rectTransform.LocalEulerAngles.Z, 3);
        Assert.False(widget.image!.RaycastTarget);
    }

    [Fact]
    public void DisposeAll_destroys_the_texture_for_every_sprite_sharing_it_and_removes_the_image()
    {
        var widget = Image(Picture);
        // Two widgets show the sprite loaded under one name, and a third shows a copy of it over
        // the same texture. Disposing the first must leave the other two without a usable sprite.
        var other = Image(Picture);
        var sprite = widget.image!.Sprite!;
        var texture = sprite.Texture;
        var sharing = Image("");
        sharing.SetSprite(sprite.Copy("sharing"), 20, 30);
        var owner = widget.SceneObject;

        widget.DisposeAll();
        scene.Host.Step();

        Assert.True(sprite.IsDestroyed);
        Assert.True(texture.IsDestroyed);
        Assert.Empty(texture.Pixels);
        Assert.False(sharing.image!.HasSprite);
        // Loading the name again must build a new texture with pixels. Handing out the destroyed
        // one would leave later widgets blank.
        var reloaded = BuiltinResources.LoadSprite("APP/launch/" + Picture)!;
        Assert.NotSame(texture, reloaded.Texture);
        Assert.True(Sprite.Exists(reloaded));
        Assert.NotEmpty(reloaded.Texture.Pixels);
        Assert.Null(widget.image);
        Assert.Null(owner.GetComponent<Image>());
        Assert.False(other.image!.HasSprite);
        // Disposal removes the Image component but keeps the scene object, which is why the widget
        // can be used again below.
        Assert.True(Engine.Scenes.SceneObject.Exists(owner));
        // Setters called after disposal must not throw, and once SetSprite has returned the widget
        // has an image again, at the size passed in.
        widget.SetColor(0x00FF00);
        widget.SetFilledAmount(0.5f);
        widget.SetSprite(BuiltinResources.LoadSprite("APP/launch/" + OtherPicture), 20, 30);
        Assert.NotNull(widget.image);
        Assert.Equal((20f, 30f), (widget.GetWidth(), widget.GetHeight()));
    }
}
