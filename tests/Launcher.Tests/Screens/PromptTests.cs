/*
 * Tests how the retry prompt, the server message prompt and the dimmer behind them behave once
 * built. Each test shows a widget in the scene, steps the host so that the frame is laid out, and
 * then either reads nodes or taps through the scene's pointer, so taps pass through real hit
 * testing. The constructor opens an Android scene, and the one test about other platforms swaps it
 * for a Windows one. What the server prompt sends is read from a fake host activity.
 */
using entry.ui;
using Launcher.Tests.Bridge;

namespace Launcher.Tests.Screens;

public sealed class PromptTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the Windows test replaces it; Dispose then releases whichever scene is
    /// current.
    /// </summary>
    private ScreenScene scene;

    public PromptTests() => scene = Open(PlatformId.AndroidPlayer);

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Loads the font straight away, so each scene is ready for widgets with text.
    /// </summary>
    private static ScreenScene Open(PlatformId platform)
    {
        var opened = new ScreenScene(platform: platform);
        opened.LoadFont();
        return opened;
    }

    private static SdfText TextOf(Component root, string path) => ScreenScene.Node(root, path).GetComponent<SdfText>()!;

    [Fact]
    public void The_retry_prompt_keeps_the_flag_shows_the_message_and_leaves_showing_to_its_owner()
    {
        var prompt = scene.Show<RetryPromptForm>("RetryPromptForm", p => p.Create());

        prompt.SetPromptMessage("请检查您的网络连接", "GetJSInfoError");

        Assert.Equal("GetJSInfoError", prompt.GetErrorFlg());
        Assert.Equal("请检查您的网络连接", TextOf(prompt, "UiText").Text);
        Assert.False(prompt.SceneObject.ActiveSelf);

        // Switched on by hand first, so the last assertion shows that SetPromptMessage itself
        // hides a visible prompt.
        prompt.SceneObject.SetActive(true);
        prompt.SetPromptMessage("资源更新异常， 请检查网络！", "GetZipError");
        Assert.Equal("GetZipError", prompt.GetErrorFlg());
        Assert.False(prompt.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_retry_prompt_message_grows_the_text_downwards_and_upwards_around_its_place()
    {
        var prompt = scene.Show<RetryPromptForm>("RetryPromptForm", p => p.Create());
        prompt.SetPromptMessage("请检查您的网络连接", "GetJSInfoError");
        // SetPromptMessage leaves the prompt off, so it is switched on again before the frame in
        // which the text is measured.
        prompt.SceneObject.SetActive(true);
        scene.Host.Step();
        float oneLine = ScreenScene.Node(prompt, "UiText").RectTransform.Rect.Height;

        // Three copies of a 21-character sentence, 63 characters, which cannot fit on one line of
        // the 600-unit box.
        prompt.SetPromptMessage(string.Concat(Enumerable.Repeat("取得服务器信息失败，请检查网络是否已经连接", 3)), "GetJSInfoError");
        prompt.SceneObject.SetActive(true);
        scene.Host.Step();

        var text = ScreenScene.Node(prompt, "UiText").RectTransform;
        Assert.True(text.Rect.Height > oneLine * 2, $"three lines of message are {text.Rect.Height} high, one is {oneLine}");
        Assert.Equal(600f, text.Rect.Width, 0.01f);
        // The anchored place stays at 70 while the height grows, so the text spreads around it and
        // does not slide.
        Assert.Equal(70f, text.AnchoredPosition.Y);
    }

    [Fact]
    public void A_message_for_a_prompt_that_was_never_built_keeps_only_the_flag()
    {
        // Added without Create, so there is no text node to write to; the call must still store
        // the flag and not throw.
        var prompt = SceneObject.CreateWithRect("RetryPromptForm").AddComponent<RetryPromptForm>();

        prompt.SetPromptMessage("请检查您的网络连接", "GetZipError");

        Assert.Equal("GetZipError", prompt.GetErrorFlg());
        Assert.Null(new RetryPromptForm().GetErrorFlg());
    }

    [Fact]
    public void The_retry_button_calls_its_listener_through_the_pointer()
    {
        var prompt = scene.Show<RetryPromptForm>("RetryPromptForm", p => p.Create());
        var clicked = new List<Button>();
        prompt.AddRetryBtnBtnEventListener(CommonBtn.ON_CLICK, clicked.Add);
        // The listener is added under two event names, yet one click must give exactly one call,
        // as Assert.Single below demands.
        prompt.AddRetryBtnBtnEventListener("onclick", clicked.Add);
        scene.Host.Step();

        scene.Pointer.Click(ScreenScene.Node(prompt, "RetryBtn").RectTransform);

        Assert.Same(ScreenScene.Node(prompt, "RetryBtn").GetComponent<Button>(), Assert.Single(clicked));
    }

    // the dimmer swallows taps meant for what lies behind it at any alpha while its touch is on
    [Theory]
    [InlineData(0.5f, true, false)]
    [InlineData(0f, true, false)]
    [InlineData(0f, false, true)]
    public void A_dimmer_blocks_taps_to_what_lies_behind_it_while_its_touch_is_on(float alpha, bool touch, bool reachesBehind)
    {
        // Shown before the dimmer, so that the dimmer lies on top of it.
        var behind = scene.Show<CommonBtn>("Behind", b => b.CreateCornerBtn(300f, 300f, 0xFF0000, 0f, 0));
        int clicks = 0;
        behind.AddBtnEventListener(CommonBtn.ON_CLICK, (Button _) => clicks++);
        var dimmer = scene.Show<TransparentShelterUI>("TransparentBGPic", d => d.Create());
        dimmer.SetAlpha(alpha);
        dimmer.SetTouchEnable(touch);
        scene.Host.Step();

        scene.Pointer.Click(behind.rectTransform!);

        Assert.Equal(reachesBehind ? 1 : 0, clicks);
        // SetAlpha acts on the canvas group of the inner shape; the dimmer's own group stays at 1.
        Assert.Equal(alpha, ScreenScene.Node(dimmer, "Shape").GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(1f, dimmer.canvasGroup!.Alpha);
    }

    [Fact]
    public void A_dimmer_built_again_takes_the_new_canvas_size_but_its_shape_keeps_its_own_until_resized()
    {
        var dimmer = scene.Show<TransparentShelterUI>("TransparentBGPic", d => d.Create());
        var shape = ScreenScene.Node(dimmer, "Shape").RectTransform;
        // Read before the static value changes, because the shape is expected to keep this height
        // after the second Create.
        float canvasH = GameLauncherUtil.CANVAS_H;
        // published larger than the window's canvas: the dimmer takes the larger of the two
        GameLauncherUtil.CANVAS_H = 2600f;

        dimmer.Create();

        Assert.Equal(2600f, dimmer.GetHeight(), 0.01f);
        Assert.Equal(canvasH, shape.Rect.Height, 0.01f);
        // Building again must reuse the existing shape, not add a second one.
        Assert.Single(dimmer.Transform.Children);

        // ResetSize, unlike a second Create, changes the dimmer and its shape together.
        dimmer.ResetSize(500f, 600f);
        Assert.Equal((500f, 600f), (dimmer.GetWidth(), dimmer.GetHeight()));
        Assert.Equal((500f, 600f), (shape.Rect.Width, shape.Rect.Height));
    }

    [Fact]
    public void A_dimmer_listener_hears_taps_on_the_dimmed_area_and_gets_the_shape()
    {
        var dimmer = scene.Show<TransparentShelterUI>("TransparentBGPic", d => d.Create());
        var touched = new List<SceneObject>();
        dimmer.AddTransparentShelterUIEventListener(UITouchEvent.ON_CLICK, touched.Add);
        scene.Host.Step();

        scene.Pointer.Click(ScreenScene.Node(dimmer, "Shape").RectTransform);

        Assert.Same(ScreenScene.Node(dimmer, "Shape"), Assert.Single(touched));
        // Before Create there is no shape: alpha and size calls pass quietly, but adding a
        // listener throws, with a message that names Create.
        var unbuilt = SceneObject.CreateWithRect("Unbuilt").AddComponent<TransparentShelterUI>();
        unbuilt.SetAlpha(0.3f);
        unbuilt.ResetSize(10f, 10f);
        var error = Assert.Throws<InvalidOperationException>(() => unbuilt.AddTransparentShelterUIEventListener(UITouchEvent.ON_CLICK, touched.Add));
        Assert.Contains("Create", error.Message);
    }

    /// <summary>
    /// The message text, the frame's panel, its title and the dimmed area must all answer a tap in
    /// the same way.
    /// </summary>
    [Theory]
    [InlineData("UiText")]
    [InlineData("BgPic/WhiteBGPic")]
    [InlineData("BgPic/TitleText")]
    [InlineData("TransparentBGPic/Shape")]
    public void A_tap_anywhere_on_the_server_message_prompt_sends_the_back_message(string path)
    {
        var host = FakeHostActivity.Install();
        var prompt = scene.Show<ServerMessagePromptForm>("ServerMessagePromptForm", p => p.Create());
        prompt.SetPromptMessage("服务器维护中，请稍后再试");
        // The prompt is held back until its glyphs are ready, so the test runs frames until the
        // hold ends, up to a limit, before it taps.
        Assert.True(scene.Host.RunUntil(() => !HoldUntilGlyphsReady.IsHeld(prompt.SceneObject), PointerDriver.MaxFramesToShow), "the prompt did not show");

        var target = ScreenScene.Node(prompt, path).RectTransform;
        // The dimmer's centre lies behind the frame, so its tap goes to a point 1000 units away
        // from the centre, where only the dimmed area is.
        var point = path == "TransparentBGPic/Shape" ? ScreenScene.ScreenPointOf(target, new System.Numerics.Vector2(0f, 1000f)) : PointerDriver.CentreOf(target);
        scene.Pointer.Click(point);

        // Exactly one message may arrive. The tap does not close the prompt or alter its text, as
        // the next two assertions show.
        Assert.Equal(new[] { ("backButtonQD", "true") }, host.Received.ToArray());
        Assert.True(prompt.SceneObject.ActiveSelf);
        Assert.Equal("服务器维护中，请稍后再试", TextOf(prompt, "UiText").Text);
    }

    [Fact]
    public void Off_the_phone_platforms_the_server_message_prompt_sends_nothing()
    {
        // The constructor has already opened an Android scene, so that one is released before the
        // Windows scene takes its place.
        scene.Dispose();
        scene = Open(PlatformId.WindowsPlayer);
        var host = FakeHostActivity.Install();
        var prompt = scene.Show<ServerMessagePromptForm>("ServerMessagePromptForm", p => p.Create());
        scene.Host.Step();

        scene.Pointer.Click(ScreenScene.Node(prompt, "UiText").RectTransform);

        Assert.Empty(host.Received);
    }
}
