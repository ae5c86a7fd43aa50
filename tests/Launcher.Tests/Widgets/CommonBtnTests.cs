/*
 * Checks how CommonBtn builds a button from pictures or a plain colour and how it keeps separate
 * image, text, tag and shadow styles for its normal, selected and disabled states. Tests create a
 * button, change styles through the setters, switch state with ShowNomalBtn, ShowSelBtn or
 * ShowDisBtn, and then read the engine components to see what was applied. A setter for a state
 * that is not showing has no visible result until that state is shown, so the order of setters and
 * state switches matters. Taps are sent in a few tests, to show that a button drawing nothing can
 * still be clicked.
 */
using Engine.Resources;

namespace Launcher.Tests.Widgets;

public sealed class CommonBtnTests : IDisposable
{
    /// <summary>
    /// These are bare picture names; Launch puts the resource folder in front of them to load the
    /// expected sprite. They are internal because the pointer tests borrow one for their tag
    /// pictures.
    /// </summary>
    internal const string Normal = "launch_RetryBtnPic";
    internal const string Pressed = "launch_YinSiBackBtn";
    internal const string Disabled = "launch_Tag18Pic";
    private readonly WidgetScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The Assert.Same checks depend on the loader returning the same sprite instance for repeated
    /// loads of one path.
    /// </summary>
    private static Sprite Launch(string name) => BuiltinResources.LoadSprite("APP/launch/" + name)!;

    private CommonBtn Button() => scene.Add<CommonBtn>("Button");

    private CommonBtn Corner(int effect = -1, float width = 200, float height = 80)
    {
        var button = Button();
        button.CreateCornerBtn(width, height, 0x336699, 10, effect);
        return button;
    }

    /// <summary>
    /// Null for the pressed and disabled pictures means there is nothing further to wait for, so
    /// the button is complete when the call returns. Its size comes from the sprite as pixels * 100
    /// / pixels per unit: a picture 200 pixels wide at 100 per unit would give 200.
    /// </summary>
    [Fact]
    public void A_picture_button_with_only_a_normal_picture_completes_at_once_and_shows_it_in_every_state()
    {
        var button = Button();

        button.CreateSpriteBtn(Normal, null, null, 0);

        var image = button.BtnImage!;
        var normal = Launch(Normal);
        Assert.Equal(("normal", normal, 1f), (button.BtnState, image.Sprite, image.Color.A));
        Assert.Equal((normal.Width * 100f / normal.PixelsPerUnit, normal.Height * 100f / normal.PixelsPerUnit), (button.GetWidth(), button.GetHeight()));
        button.ShowSelBtn();
        Assert.Same(normal, image.Sprite);
        Assert.Equal(new Vector3(1.06f, 1.06f, 1f), button.rectTransform!.LocalScale); // the effect stayed 0
        button.ShowDisBtn();
        Assert.Same(normal, image.Sprite);
    }

    /// <summary>
    /// Effect 0 was requested, yet the scale stays 1 when selected: a pressed picture of its own
    /// switches the effect off, so the two kinds of feedback are not combined.
    /// </summary>
    [Fact]
    public void A_named_pressed_picture_replaces_the_effect()
    {
        var button = Button();

        button.CreateSpriteBtn(Normal, Pressed, null, 0);
        button.ShowSelBtn();

        Assert.Same(Launch(Pressed), button.BtnImage!.Sprite);
        Assert.Equal(Vector3.One, button.rectTransform!.LocalScale);
    }

    [Fact]
    public void An_empty_pressed_name_leaves_the_button_incomplete_invisible_and_still_clickable()
    {
        var button = Button();
        int clicks = 0;
        button.AddBtnEventListener(CommonBtn.ON_CLICK, (Button _) => clicks++);

        button.CreateSpriteBtn(Normal, "", null, 1);
        // An incomplete button ignores size and state changes, so the width is still 100 below and
        // no sprite appears. The click relay already works, because clicking does not depend on
        // the picture.
        button.SetBtnSize(300, 300, 0);
        button.ShowSelBtn();
        button.ShowNomalBtn();

        var image = button.BtnImage!;
        Assert.Null(image.Sprite);
        Assert.Equal(0f, image.Color.A);
        Assert.Equal(100f, button.GetWidth());
        scene.Pointer.Click(WidgetScene.Centre(button));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_transparent_colour_button_draws_nothing_takes_taps_and_keeps_its_text_visible()
    {
        var button = Button();
        button.CreateCornerBtn(100, 100, 0xFFFFFF, 0, 0);
        // The alpha goes into the image colour and not into the canvas group, which would fade the
        // label too. That is why the text and the group are both expected to stay at 1.
        button.SetBtnAlpha(0);
        button.CreateBtnText("label", 30, 0xFFFFFF, 0, -1, 0, 1, 0, 0);
        int clicks = 0;
        button.AddBtnEventListener(CommonBtn.ON_CLICK, (Engine.Scenes.SceneObject _) => clicks++);

        scene.Pointer.Click(WidgetScene.Centre(button));

        Assert.Equal(0f, button.BtnImage!.Color.A);
        Assert.Equal(1, clicks);
        Assert.Equal(1f, button.BtnText!.text!.Color.A);
        Assert.Equal(1f, button.canvasGroup!.Alpha);
        Assert.Equal((100f, 100f), (button.GetWidth(), button.GetHeight()));
    }

    [Fact]
    public void A_colour_button_without_a_height_keeps_its_size_and_one_radius_rounds_all_corners()
    {
        var button = Corner(width: 300, height: -1);

        // Width and height are applied together or not at all: a height of -1 also discards the
        // width of 300 and leaves 100 by 100.
        Assert.Equal((100f, 100f), (button.GetWidth(), button.GetHeight()));
        Assert.Equal(10f, button.SceneObject.GetComponent<RoundedCorners>()!.Radius);
        Assert.Equal(new Color(0x33 / 255f, 0x66 / 255f, 0x99 / 255f, 1f), button.BtnImage!.Color);
        Assert.Equal(Color.Clear, button.SceneObject.GetComponent<DropShadow>()!.Color);
        // The engine's own transition is off, since it would compete with the state colours that
        // CommonBtn writes to the image.
        Assert.Equal(ButtonTransition.None, button.SceneObject.GetComponent<Button>()!.Transition);

        var four = Button();
        // Four radii select a different component, FourRoundedCorners, which receives them in
        // argument order.
        four.CreateCornerBtn(50, 40, 0, 1, 2, 3, 4, -1);
        Assert.Equal(new Vector4(1, 2, 3, 4), four.SceneObject.GetComponent<FourRoundedCorners>()!.Radii);
        Assert.Equal((50f, 40f), (four.GetWidth(), four.GetHeight()));
    }

    /// <summary>
    /// The same -1 means two things here. For the pressed image colour it keeps the stored value,
    /// while for the pressed text colour it yields white.
    /// </summary>
    [Fact]
    public void Minus_1_keeps_the_pressed_image_colour_but_reapplies_the_current_one_and_makes_pressed_text_white()
    {
        var button = Corner();
        button.CreateBtnText("x", 30, 0x000000, 0, -1, 0, 1, 0, 0);
        // Green is written to the image directly, so CommonBtn does not know about it; the next
        // setter reapplies the stored 0x336699 and wipes it out, even though it was given -1.
        button.BtnImage!.Color = new Color(0, 1, 0, 1);

        button.SetBtnPressedColor(-1);
        Assert.Equal(new Color(0x33 / 255f, 0x66 / 255f, 0x99 / 255f, 1f), button.BtnImage.Color);

        button.SetPressedTextColor(-1);
        button.ShowSelBtn();
        Assert.Equal(Color.White, button.BtnText!.text!.Color);
        Assert.Equal(new Color(0x33 / 255f, 0x66 / 255f, 0x99 / 255f, 1f), button.BtnImage.Color);
    }

    /// <summary>
    /// The slice flag can turn slicing on but not off: with 0 the new size of 220 by 90 is applied
    /// and the type remains Sliced.
    /// </summary>
    [Fact]
    public void A_sliced_picture_stays_sliced_whatever_slice_flag_comes_later()
    {
        var button = Button();
        button.CreateSpriteBtn(Normal, null, null, -1);

        button.SetBtnSize(200, 80, 1);
        Assert.Equal((ImageType.Sliced, 200f, 80f), (button.BtnImage!.Type, button.GetWidth(), button.GetHeight()));
        button.SetBtnSize(220, 90, 0);
        Assert.Equal((ImageType.Sliced, 220f, 90f), (button.BtnImage.Type, button.GetWidth(), button.GetHeight()));
    }

    [Fact]
    public void CreateBtnText_copies_the_normal_style_over_the_others_and_reuses_its_child()
    {
        var button = Corner();
        // This value is set before the text exists and is overwritten, since CreateBtnText copies
        // the normal style to the pressed and disabled ones. Styles for those states therefore
        // have to be set after it.
        button.SetPressedTextValue("lost");
        button.CreateBtnText("first", 40, 0xFF0000, 1, 0x00FF00, 2, 0.5f, 10, 20);
        button.ShowSelBtn();
        Assert.Equal("first", button.BtnText!.text!.Text);

        button.ShowNomalBtn();
        // A -1 keeps the earlier value, so size 40, red, the green outline and its width of 2
        // survive. Text, bold flag, alpha and position are replaced.
        button.CreateBtnText("second", -1, -1, 0, -1, -1, 1, 0, 0);

        var label = button.BtnText.text;
        Assert.Single(button.Transform.Children, c => c.Name == "BtnText");
        Assert.Equal(("second", 40f, new Color(1, 0, 0, 1), FontStyle.Normal), (label.Text, label.FontSize, label.Color, label.FontStyle));
        Assert.Equal(new Color(0, 1, 0, 1), label.FontMaterial.GetColor(FontAsset.OutlineColorProperty));
        // The material takes the outline width relative to the font size, so 2 at size 40 becomes
        // 0.05.
        Assert.Equal(2f / 40f, label.FontMaterial.GetFloat(FontAsset.OutlineWidthProperty), 5);
        button.ShowDisBtn();
        Assert.Equal("second", label.Text);
        Assert.Equal((HorizontalTextAlignment.Center, VerticalTextAlignment.Middle), (label.HorizontalAlignment, label.VerticalAlignment));
        Assert.Equal((FitMode.PreferredSize, FitMode.PreferredSize), (button.BtnText.contentSizeFitter!.HorizontalFit, button.BtnText.contentSizeFitter.VerticalFit));
    }

    /// <summary>
    /// Text and tag need a created button. Without one both calls are dropped, not postponed, and
    /// the state does not change either.
    /// </summary>
    [Fact]
    public void CreateBtnText_on_a_button_not_created_does_nothing()
    {
        var button = Button();

        button.CreateBtnText("x", 30, 0, 0, -1, 0, 1, 0, 0);
        button.CreateBtnTagPic(Normal, 10, 10, 0);
        button.ShowSelBtn();

        Assert.Null(button.BtnText);
        Assert.Null(button.BtnTagImage);
        Assert.Equal("", button.BtnState);
    }

    /// <summary>
    /// The pressed style starts with the 0.5 copied from the normal one, so a result of 1 shows
    /// that the setter replaced it.
    /// </summary>
    [Fact]
    public void The_pressed_text_alpha_takes_whole_numbers()
    {
        var button = Corner();
        button.CreateBtnText("x", 30, 0, 0, -1, 0, 0.5f, 0, 0);

        button.SetPressedTextAlpha(1);
        button.ShowSelBtn();

        Assert.Equal(1f, button.BtnText!.text!.Color.A);
    }

    [Fact]
    public void The_darken_effect_is_not_clamped()
    {
        var button = Corner(effect: 1);
        button.SetBtnPressedColor(0x1A4080);

        button.ShowSelBtn();

        var color = button.BtnImage!.Color;
        // 0x1A is 26, and 26 / 255 - 0.2 is about -0.098; the negative value reaches the image as
        // it is. Green starts at 64 / 255 and stays positive at about 0.051.
        Assert.Equal(0x1A / 255f - 0.2f, color.R, 5);
        Assert.True(color.R < 0);
        Assert.Equal(0x40 / 255f - 0.2f, color.G, 5);
    }

    /// <summary>
    /// The factor of 1.06 is applied to the scale set by the caller, giving 2 * 1.06 = 2.12, and
    /// going back to normal returns to 2 rather than 1.
    /// </summary>
    [Fact]
    public void The_grow_effect_scales_the_button_scale_and_writes_z_1()
    {
        var button = Corner(effect: 0);
        button.SetBtnScaleX(2);
        button.SetBtnScaleY(2);

        button.ShowSelBtn();
        Assert.Equal(new Vector3(2.12f, 2.12f, 1f), button.rectTransform!.LocalScale);
        button.ShowNomalBtn();
        Assert.Equal(new Vector3(2f, 2f, 1f), button.rectTransform.LocalScale);
    }

    /// <summary>
    /// Rotation and flips share one stored orientation, so the last call wins: turning by 30 drops
    /// the vertical flip, and the horizontal flip then drops the 30.
    /// </summary>
    [Fact]
    public void A_rotation_and_a_flip_replace_each_other()
    {
        var button = Corner();

        button.SetBtnVerticalFlip();
        button.SetBtnRotationZ(30);
        Assert.Equal(new Vector3(0, 0, 30), Round(button.rectTransform!.LocalEulerAngles));

        button.SetBtnHorizontalFlip();
        Assert.Equal(new Vector3(0, 180, 0), Round(button.rectTransform.LocalEulerAngles));

        var flipped = Corner();
        flipped.SetBtnVerticalFlip();
        // The x axis is sent through the rotation because the same orientation can be written with
        // different Euler angles. A turn about the x axis would leave this vector unchanged.
        var mapped = Vector3.TransformNormal(Vector3.UnitX, Matrix4x4.CreateFromQuaternion(flipped.rectTransform!.LocalRotation));
        Assert.Equal(new Vector3(-1, 0, 0), Round(mapped)); // half a turn in the plane
    }

    /// <summary>
    /// Rounding hides small errors from converting angles, and adding 0f turns a negative zero into
    /// a plain one.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3) + 0f, MathF.Round(v.Y, 3) + 0f, MathF.Round(v.Z, 3) + 0f);

    [Fact]
    public void Each_state_shows_its_own_image_text_and_tag_styles()
    {
        var button = Corner();
        button.SetBtnColor(0x101010);
        button.SetBtnPressedColor(0x202020);
        button.SetBtnDisabledColor(0x303030);
        button.SetBtnDisabledAlpha(0.5f);
        button.SetBtnShadow(1, 0x000000, 0.4f, new Vector2(2, -2));
        button.SetDisabledBtnShadow(0, 0, 0, Vector2.Zero);
        button.CreateBtnText("go", 30, 0xFFFFFF, 0, -1, 0, 1, 0, 0);
        // The pressed and disabled text values come after CreateBtnText, which would otherwise
        // overwrite them with the normal style.
        button.SetPressedTextValue("going");
        button.SetDisabledTextValue("gone");
        button.SetPressedTextSize(34);
        button.SetDisabledTextColor(0x808080);
        button.SetDisabledTextBold(1);
        button.SetPressedTextXY(1, 2);
        button.CreateBtnTagPic(Disabled, 20, 20, 0);
        button.SetDisabledBtnTagPicXY(5, 6);
        button.SetDisabledBtnTagPicAlpha(0.25f);
        var shadow = button.SceneObject.GetComponent<DropShadow>()!;
        var label = button.BtnText!.text!;
        var tag = button.BtnTagImage!;

        button.ShowNomalBtn();
        Assert.Equal((0x10 / 255f, 1f, "go", 30f, new Vector2(0, 0)), (button.BtnImage!.Color.R, button.BtnImage.Color.A, label.Text, label.FontSize, new Vector2(button.BtnText.GetX(), button.BtnText.GetY())));
        Assert.Equal((new Color(0, 0, 0, 0.4f), new Vector2(2, -2)), (shadow.Color, shadow.Offset));

        button.ShowSelBtn();
        Assert.Equal((0x20 / 255f, "going", 34f, new Vector2(1, 2)), (button.BtnImage.Color.R, label.Text, label.FontSize, new Vector2(button.BtnText.GetX(), button.BtnText.GetY())));
        // Only the disabled tag style was changed, so the selected state still shows the tag at
        // the origin with full alpha.
        Assert.Equal((0f, 0f, 1f), (tag.GetX(), tag.GetY(), tag.canvasGroup!.Alpha));

        button.ShowDisBtn();
        Assert.Equal((0x30 / 255f, 0.5f, "gone", FontStyle.Bold), (button.BtnImage.Color.R, button.BtnImage.Color.A, label.Text, label.FontStyle));
        Assert.Equal(0x80 / 255f, label.Color.R, 5);
        Assert.Equal((Color.Clear, Vector2.Zero), (shadow.Color, shadow.Offset));
        Assert.Equal((5f, 6f, 0.25f), (tag.GetX(), tag.GetY(), tag.canvasGroup.Alpha));
        // Showing the disabled state also switches off the engine button, so the look and the
        // refusal of clicks change together.
        Assert.False(button.SceneObject.GetComponent<Button>()!.Interactable);
    }
}
