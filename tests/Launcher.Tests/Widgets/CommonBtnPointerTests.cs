/*
 * Drives CommonBtn through simulated pointer input and checks which listeners run, how the button
 * looks while a finger is down, and how the tag image serves as a picture or as an enlarged click
 * area. Corner builds a square colour button, Tap clicks at its centre plus an offset, and
 * listeners write to the journal, so both the number and the order of calls can be compared. Scene
 * and journal belong to one test, since xUnit creates a new instance for each. Press and release
 * are sent separately where the look in between matters.
 */
namespace Launcher.Tests.Widgets;

public sealed class CommonBtnPointerTests : IDisposable
{
    private readonly WidgetScene scene = new();
    private readonly List<string> journal = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The default effect of -1 gives neither the growth of effect 0 nor the darkening of effect 1,
    /// so click tests are not affected by feedback.
    /// </summary>
    private CommonBtn Corner(int effect = -1, float size = 200)
    {
        var button = scene.Add<CommonBtn>("Button");
        button.CreateCornerBtn(size, size, 0x336699, 10, effect);
        return button;
    }

    private void Tap(CommonBtn button, Vector2 offset = default) => scene.Pointer.Click(WidgetScene.Centre(button) + offset);

    /// <summary>
    /// Listeners come in two kinds, by parameter type. As long as one taking a Button is
    /// registered, those taking a SceneObject are passed over; after clearing, a SceneObject
    /// listener on its own is called.
    /// </summary>
    [Fact]
    public void A_click_calls_only_the_listeners_of_the_button_component_when_there_are_any()
    {
        var button = Corner();
        Button? given = null;
        button.AddBtnEventListener(CommonBtn.ON_CLICK, (SceneObject o) => journal.Add("object " + o.Name));
        button.AddBtnEventListener(CommonBtn.ON_CLICK, (Button b) =>
        {
            given = b;
            journal.Add("button");
        });

        Tap(button);
        Assert.Equal(new[] { "button" }, journal);
        Assert.Same(button.SceneObject.GetComponent<Button>(), given);

        button.ClearEventListener();
        button.AddBtnEventListener(CommonBtn.ON_CLICK, (SceneObject o) => journal.Add("object " + o.Name));
        Tap(button);
        Assert.Equal(new[] { "button", "object Button" }, journal);
    }

    /// <summary>
    /// Adding A, B, A leaves B, A: the second add drops the earlier entry of the same delegate, so
    /// a listener is not called twice. Names are compared exactly, including case, and an unknown
    /// one is ignored without an exception.
    /// </summary>
    [Fact]
    public void A_listener_added_again_moves_to_the_end_and_an_other_name_registers_nothing()
    {
        var button = Corner();
        Action<Button> a = _ => journal.Add("A");
        Action<Button> b = _ => journal.Add("B");
        button.AddBtnEventListener(CommonBtn.ON_CLICK, a);
        button.AddBtnEventListener(CommonBtn.ON_CLICK, b);
        button.AddBtnEventListener(CommonBtn.ON_CLICK, a);
        button.AddBtnEventListener("onClick", (Button _) => journal.Add("lower"));
        button.AddBtnEventListener("Click", (SceneObject _) => journal.Add("other"));

        Tap(button);

        Assert.Equal(new[] { "B", "A" }, journal);
    }

    /// <summary>
    /// Listeners are kept by the CommonBtn and survive creation, but each creation hooks a further
    /// relay to the click. The first tap logs 1 entry and the tap after the second creation logs 2,
    /// which makes 3.
    /// </summary>
    [Fact]
    public void Listeners_added_before_creation_are_called_and_a_second_creation_doubles_the_relay()
    {
        var button = scene.Add<CommonBtn>("Button");
        button.AddBtnEventListener(CommonBtn.ON_CLICK, (Button _) => journal.Add("click"));
        button.CreateCornerBtn(200, 200, 0, 0, -1);

        Tap(button);
        Assert.Single(journal);

        button.CreateCornerBtn(200, 200, 0, 0, -1);
        Tap(button);
        Assert.Equal(3, journal.Count);
    }

    [Fact]
    public void A_finger_down_grows_the_button_and_again_its_text_and_tag_and_lifting_restores_them()
    {
        var button = Corner(effect: 0);
        button.CreateBtnText("go", 30, 0xFFFFFF, 0, -1, 0, 1, 0, 0);
        button.CreateBtnTagPic(CommonBtnTests.Disabled, 20, 20, 0);
        var centre = WidgetScene.Centre(button);

        scene.Pointer.MoveTo(centre).Press();
        Assert.Equal(new Vector3(1.06f, 1.06f, 1f), button.rectTransform!.LocalScale);
        // The child grows by its own pressed scale inside a parent that has grown too, so the
        // world scale is 1.06 * 1.06 = 1.1236.
        Assert.Equal(1.1236f, WorldScaleX(button.BtnText!), 4);
        Assert.Equal(1.1236f, WorldScaleX(button.BtnTagImage!), 4);

        scene.Pointer.Release();
        Assert.Equal(Vector3.One, button.rectTransform.LocalScale);
        Assert.Equal(1f, WorldScaleX(button.BtnText!), 4);
        Assert.Equal(1f, WorldScaleX(button.BtnTagImage!), 4);
    }

    /// <summary>
    /// The first matrix row is where the local x axis ends up; its length gives the world scale
    /// along x whatever the rotation in the plane.
    /// </summary>
    private static float WorldScaleX(BaseUI widget) => new Vector2(widget.Transform.WorldMatrix.M11, widget.Transform.WorldMatrix.M12).Length();

    [Fact]
    public void A_finger_that_leaves_before_lifting_restores_the_normal_look_and_does_not_click()
    {
        var button = Corner(effect: 1);
        button.AddBtnEventListener(CommonBtn.ON_CLICK, (Button _) => journal.Add("click"));
        var normal = button.BtnImage!.Color;
        var centre = WidgetScene.Centre(button);

        scene.Pointer.MoveTo(centre).Press();
        Assert.Equal(normal.R - 0.2f, button.BtnImage.Color.R, 5);
        // The button is 200 wide, so it ends 100 from its centre and a move of 300 lies well
        // outside. Going there in steps lets the pointer leave the button while still pressed.
        scene.Pointer.MoveTo(centre + new Vector2(300, 0), steps: 5);
        scene.Pointer.Release();

        Assert.Equal(normal, button.BtnImage.Color);
        Assert.Empty(journal);
    }

    /// <summary>
    /// Releasing normally returns the button to its normal look, but a button put into the selected
    /// state beforehand has to stay there, with its scale of 1.06 intact.
    /// </summary>
    [Fact]
    public void A_selected_button_keeps_its_pressed_look_through_a_tap_and_still_clicks()
    {
        var button = Corner(effect: 0);
        button.AddBtnEventListener(CommonBtn.ON_CLICK, (Button _) => journal.Add("click"));
        button.ShowSelBtn();

        Tap(button);

        Assert.Equal(new Vector3(1.06f, 1.06f, 1f), button.rectTransform!.LocalScale);
        Assert.Equal(new[] { "click" }, journal);
        Assert.Equal("selected", button.BtnState);
    }

    /// <summary>
    /// The press is checked before the release, because a scale of 1 after lifting would also be
    /// seen on a button that had wrongly grown.
    /// </summary>
    [Fact]
    public void A_disabled_button_takes_no_clicks_and_shows_no_feedback_until_it_is_normal_again()
    {
        var button = Corner(effect: 0);
        button.AddBtnEventListener(CommonBtn.ON_CLICK, (Button _) => journal.Add("click"));
        button.ShowDisBtn();

        scene.Pointer.MoveTo(WidgetScene.Centre(button)).Press();
        Assert.Equal(Vector3.One, button.rectTransform!.LocalScale);
        scene.Pointer.Release();
        Assert.Empty(journal);

        button.ShowNomalBtn();
        Tap(button);
        Assert.Equal(new[] { "click" }, journal);
    }

    [Fact]
    public void A_hidden_or_untouchable_button_takes_no_taps()
    {
        var button = Corner();
        button.AddBtnEventListener(CommonBtn.ON_CLICK, (Button _) => journal.Add("click"));

        button.SetTouchEnable(false);
        Tap(button);
        // Touch is turned on again before hiding, so the second tap is stopped by the hidden state
        // alone.
        button.SetTouchEnable(true);
        button.SetVisable(false);
        Tap(button);
        Assert.Empty(journal);

        button.SetVisable(true);
        Tap(button);
        Assert.Single(journal);
    }

    /// <summary>
    /// An exception in one listener must not end the loop over the others; it goes to the scene's
    /// error log instead of reaching the caller.
    /// </summary>
    [Fact]
    public void A_listener_that_throws_is_logged_and_the_next_one_still_runs()
    {
        var button = Corner();
        button.AddBtnEventListener(CommonBtn.ON_CLICK, (Button _) => throw new InvalidOperationException("broken listener"));
        button.AddBtnEventListener(CommonBtn.ON_CLICK, (Button _) => journal.Add("next"));

        Tap(button);

        Assert.Equal(new[] { "next" }, journal);
        Assert.Contains(scene.Errors, e => e.Contains("broken listener", StringComparison.Ordinal));
    }

    // offset of the tap from the button's centre, whether it reaches the listeners
    public static TheoryData<float, float, bool> ExpandedTaps => new()
    {
        { 0f, 0f, true },
        { 45f, 0f, true },
        { 0f, -45f, true },
        { 45f, 45f, true },
        { 55f, 0f, false },
        { 0f, 60f, false },
    };

    /// <summary>
    /// The area reaches 50 from the centre on each axis, so 45 hits and 55 misses. The button
    /// itself is 50 wide and reaches only 25, so the hits at 45 come through the tag image, which
    /// takes taps although its group alpha is 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(ExpandedTaps))]
    public void An_expanded_click_range_takes_taps_on_100_by_100_around_the_centre(float x, float y, bool reaches)
    {
        var button = Corner(size: 50);
        button.AddBtnEventListener(CommonBtn.ON_CLICK, (Button _) => journal.Add("click"));

        button.ExpansionClickRange(20, 20);
        Tap(button, new Vector2(x, y));

        Assert.Equal(reaches, journal.Count == 1);
        Assert.Equal((100f, 100f, 0f), (button.BtnTagImage!.GetWidth(), button.BtnTagImage.GetHeight(), button.BtnTagImage.canvasGroup!.Alpha));
    }

    /// <summary>
    /// Expanding reuses the tag image already there: the 20 by 20 tag becomes 100 by 100 at alpha
    /// 0, with the same sprite and no second "TagImage" child.
    /// </summary>
    [Fact]
    public void Expanding_turns_an_existing_tag_into_the_invisible_area_and_keeps_its_picture()
    {
        var button = Corner();
        button.CreateBtnTagPic(CommonBtnTests.Disabled, 20, 20, 0);
        var picture = button.BtnTagImage!.image!.Sprite;

        button.ExpansionClickRange(5, 5);

        var tag = button.BtnTagImage;
        Assert.NotNull(picture);
        Assert.Same(picture, tag.image!.Sprite);
        Assert.Equal((100f, 100f, 0f), (tag.GetWidth(), tag.GetHeight(), tag.canvasGroup!.Alpha));
        Assert.Single(button.Transform.Children, c => c.Name == "TagImage");
    }

    /// <summary>
    /// Expanding a button that is not created makes no tag image yet, but the zero alpha is
    /// remembered and applied to the tag made later. SetBtnTagPicAlpha is what replaces it.
    /// </summary>
    [Fact]
    public void After_expanding_a_new_tag_picture_stays_invisible_until_a_tag_alpha_is_set()
    {
        var button = scene.Add<CommonBtn>("Button");
        button.ExpansionClickRange(5, 5);
        Assert.Null(button.BtnTagImage);
        button.CreateCornerBtn(100, 100, 0, 0, -1);

        button.CreateBtnTagPic(CommonBtnTests.Disabled, 20, 20, 0);
        Assert.Equal(0f, button.BtnTagImage!.canvasGroup!.Alpha);

        button.SetBtnTagPicAlpha(0.8f);
        Assert.Equal(0.8f, button.BtnTagImage.canvasGroup.Alpha);
    }

    /// <summary>
    /// Tinting may change the colour channels but must leave alpha at 0 while there is no sprite;
    /// otherwise a plain black rectangle would appear.
    /// </summary>
    [Fact]
    public void Tinting_a_tag_whose_picture_failed_keeps_it_transparent()
    {
        var button = Corner();
        button.CreateBtnTagPic("no_such_picture", 20, 20, 0);

        button.SetBtnTagPicColor(0x000000);

        var image = button.BtnTagImage!.image!;
        Assert.Equal(new Engine.Color(0, 0, 0, 0), image.Color);
    }

    [Fact]
    public void A_tag_rotation_set_before_the_tag_exists_turns_it_when_made()
    {
        var button = Corner();

        button.SetTagRotationZ(90);
        button.CreateBtnTagPic(CommonBtnTests.Disabled, 20, 20, 0);

        Assert.Equal(90f, button.BtnTagImage!.rectTransform!.LocalEulerAngles.Z, 3);
        // The new tag has to be the last child, which places it above its siblings in drawing
        // order.
        Assert.Equal(button.Transform.Children[^1], button.BtnTagImage.Transform);
    }

    [Fact]
    public void Tag_position_colour_scale_and_shadow_follow_their_setters_in_the_current_state()
    {
        var button = Corner(effect: 0);
        button.CreateBtnTagPic(CommonBtnTests.Disabled, 20, 20, 0);

        button.SetBtnTagPicXY(30, -10);
        button.SetBtnTagPicColor(0xFF0000);
        button.SetBtnTagPicScaleX(2);
        button.SetBtnTagPicShadow(1, 0x00FF00, 0.5f, new Vector2(3, -3));
        // The button is in its normal state, so this value is only stored: x still reads 30 below
        // and becomes 40 once the button is selected.
        button.SetPressedBtnTagPicXY(40, 0);

        var tag = button.BtnTagImage!;
        var shadow = tag.SceneObject.GetComponent<DropShadow>()!;
        Assert.Equal((30f, -10f), (tag.GetX(), tag.GetY()));
        Assert.Equal((1f, 0f, 0f), (tag.image!.Color.R, tag.image.Color.G, tag.image.Color.B));
        Assert.Equal(new Vector3(2, 1, 1), tag.rectTransform!.LocalScale);
        Assert.Equal((new Engine.Color(0, 1, 0, 0.5f), new Vector2(3, -3)), (shadow.Color, shadow.Offset));
        button.ShowSelBtn();
        // The tag's own scale is multiplied by the grow factor on both axes: 2 * 1.06 = 2.12 and 1
        // * 1.06 = 1.06, with z kept at 1.
        Assert.Equal((40f, new Vector3(2.12f, 1.06f, 1f)), (tag.GetX(), tag.rectTransform.LocalScale));
    }
}
