/*
 * Checks the mini-program variant's screens on a live scene: the launch screen with its simulated
 * progress and tip line, the retry prompt and the age-rating prompt. The constructor selects the
 * variant before any screen exists but loads no font, so tests that need text load it themselves.
 * Progress tests show the bar, set the mode and step frames, then read the level back from the
 * fill's width.
 */
using entry.ui;

namespace Launcher.Tests.Screens;

public sealed class XcxScreenTests : IDisposable
{
    private readonly ScreenScene scene = new();

    public XcxScreenTests() => scene.UseMiniProgramVariant();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Create has to come first because it builds the nodes that InitLoadingUI then puts into their
    /// starting state.
    /// </summary>
    private XCXLoadingUI NewScreen() => scene.Show<XCXLoadingUI>("XcxLoadingUI", s =>
    {
        s.Create();
        s.InitLoadingUI();
    });

    private static float FillWidth(Component screen) => ScreenScene.Node(screen, "LoadingProgressUI/ProgressPic").RectTransform.Rect.Width;

    [Fact]
    public void A_new_launch_screen_scales_its_picture_to_cover_the_canvas()
    {
        NewScreen();

        // The scene's default screen, 1080 x 2400, is taller in shape than the 1080 x 2341
        // picture, so the picture has to grow. The 0.01 allows for float rounding.
        Assert.True(GameLauncherUtil.SCALE_STAGE > 1f);
        Assert.True(2341f * GameLauncherUtil.SCALE_STAGE >= GameLauncherUtil.CANVAS_H - 0.01f);
    }

    // each frame closes 1 % of the gap to 100, so half the bar after 69 frames and nine tenths after 230
    [Theory]
    [InlineData(68, 49.5f, 50f)]
    [InlineData(69, 50f, 50.5f)]
    [InlineData(229, 89.9f, 90f)]
    [InlineData(230, 90f, 90.2f)]
    [InlineData(3000, 99.999f, 100f)]
    public void Simulated_progress_passes_half_on_frame_69_and_nine_tenths_on_frame_230(int frames, float lowLevel, float highLevel)
    {
        var screen = NewScreen();
        screen.ShowProgressUI();
        screen.SetUpdateProgressType(0);

        scene.Host.Step(frames);

        // A full bar is 910 wide, so dividing by 9.10 gives percent. After n frames the level is
        // 100 * (1 - 0.99^n): about 49.5 for 68, 50.02 for 69 and 90.09 for 230.
        float level = FillWidth(screen) / 9.10f;
        Assert.InRange(level, lowLevel, highLevel);
        // Closing a hundredth of the remaining gap never closes it fully, so even 3000 frames stay
        // short of 100.
        Assert.True(level < 100f);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void Other_modes_or_a_hidden_bar_leave_the_bar_alone(int mode, bool barShown)
    {
        // The bar moves only when it is shown and the mode is 0; each case breaks one of the two
        // conditions.
        var screen = NewScreen();
        if (barShown) screen.ShowProgressUI();
        screen.SetUpdateProgressType(mode);

        scene.Host.Step(20);

        Assert.Equal(0f, FillWidth(screen));
    }

    [Fact]
    public void Initialising_again_keeps_the_level_until_the_progress_is_reset()
    {
        var screen = NewScreen();
        screen.ShowProgressUI();
        screen.SetUpdateProgressType(0);
        scene.Host.Step(69);

        // This empties and hides the bar but keeps the level inside the screen, so the next frame
        // with the bar shown jumps from 0 to about 50.5 percent.
        screen.InitLoadingUI();
        Assert.Equal(0f, FillWidth(screen));
        Assert.False(ScreenScene.Node(screen, "LoadingProgressUI").ActiveSelf);
        screen.ShowProgressUI();
        screen.SetUpdateProgressType(0);
        scene.Host.Step();
        Assert.True(FillWidth(screen) / 9.10f > 50f);

        // After the reset the bar still runs in mode 0, so one frame from zero gives 1 percent,
        // which is 9.10 wide.
        screen.ResetProgressUI();
        scene.Host.Step();
        Assert.Equal(9.10f, FillWidth(screen), 0.001f);
    }

    [Theory]
    [InlineData(1.5f, 910f)]
    [InlineData(-0.2f, 0f)]
    public void The_bar_clamps_its_fill(float progress, float width)
    {
        // The bar is tested by itself here; progress is a fraction, where 1 fills the 910 width.
        var bar = scene.Show<XCXLoadingProgressUI>("LoadingProgressUI", b => b.Create());

        bar.UpdateProgress(progress);

        Assert.Equal(width, ScreenScene.Node(bar, "ProgressPic").RectTransform.Rect.Width, 0.001f);
    }

    [Fact]
    public void Without_a_font_the_tip_line_shows_the_tip_picture_and_with_one_the_message()
    {
        var screen = NewScreen();

        // No font is loaded yet, so the message cannot be drawn as text and the fixed picture
        // takes its place; TipText is not even created.
        screen.SetMessage("正在检查更新...");
        var picture = ScreenScene.Node(screen, "TipPic");
        Assert.True(picture.ActiveSelf);
        Assert.Equal((0f, -568f), (picture.RectTransform.AnchoredPosition.X, picture.RectTransform.AnchoredPosition.Y));
        Assert.Null(NodeTable.Find(screen.SceneObject, "TipText"));

        // The font arrives while the screen is live: the choice between picture and text is made
        // again at each message.
        scene.LoadFont();
        screen.SetMessage("正在下载资源...");
        Assert.False(picture.ActiveSelf);
        var text = ScreenScene.Node(screen, "TipText");
        Assert.True(text.ActiveSelf);
        // The tip nodes are missing from the screen's table because they appear with the first
        // message that needs them. They are appended in the order they were made, the picture now
        // hidden.
        var rows = ScreenTables.XCXLoadingUI(GameLauncherUtil.SCALE_STAGE).ToList();
        rows.Add(new("TipPic", "CommonImage", 271, 30, 0, -568, false) { Picture = new PictureLook("launch_LoadingMessagePic", ImageType.Simple) });
        rows.Add(new("TipText", "CommonText", 900, 100, 0, -568, true)
        {
            Text = new TextLook(30, true, 0x2B292A, HorizontalTextAlignment.Center, VerticalTextAlignment.Middle, "正在下载资源..."),
        });
        NodeTable.Check(screen.SceneObject, rows, ScreenScene.XcxPictures);

        // Both an empty message and null hide the line, and a later message brings the same text
        // node back.
        screen.SetMessage("");
        Assert.False(text.ActiveSelf);
        Assert.False(picture.ActiveSelf);
        screen.SetMessage("再试一次");
        Assert.True(text.ActiveSelf);
        screen.SetMessage(null);
        Assert.False(text.ActiveSelf);
        Assert.Null(screen.TipMessage);
    }

    [Fact]
    public void The_age_rating_touch_area_calls_its_listener_through_the_pointer()
    {
        var screen = NewScreen();
        // The button's fill is transparent, yet it must still catch the click, exactly once.
        Assert.Single(scene.ClickHeard<Button>(screen, "XcxCadpaBtn", heard => screen.AddCadpaBtnEventListener(CommonBtn.ON_CLICK, heard)));
    }

    [Fact]
    public void A_new_retry_prompt_keeps_only_the_flag()
    {
        var prompt = scene.Show<XCXRetryPromptForm>("RetryPromptForm", p => p.Create());

        Assert.Null(prompt.GetErrorFlg());

        prompt.SetPromptMessage("请检查您的网络连接", "GetJSInfoError");

        Assert.Equal("GetJSInfoError", prompt.GetErrorFlg());
        // Inactive objects are searched too, so a hidden text node holding the message would also
        // fail the test.
        Assert.Empty(prompt.SceneObject.GetComponentsInChildren<SdfText>(includeInactive: true));
        Assert.True(prompt.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_retry_picture_button_calls_its_listener_through_the_pointer()
    {
        var prompt = scene.Show<XCXRetryPromptForm>("RetryPromptForm", p => p.Create());
        Assert.Single(scene.ClickHeard<Button>(prompt, "RetryBtn", heard => prompt.AddRetryBtnBtnEventListener(CommonBtn.ON_CLICK, heard)));
    }

    [Fact]
    public void A_new_age_rating_prompt_fits_its_content_to_the_text_with_ten_to_spare()
    {
        // The prompt's height comes from measured text, so the font has to be there before it is
        // built.
        scene.LoadFont();
        var prompt = scene.Show<XCXCadpaPromptUI>("XCXCadpaPromptUI", p => p.Create());
        scene.Host.Step();

        var text = ScreenScene.Node(prompt, "Scroller/BaseViewport/BaseContent/UiText").GetComponent<SdfText>()!;
        var content = ScreenScene.Node(prompt, "Scroller/BaseViewport/BaseContent").RectTransform;
        // Guards the test's sense: the scroller is 1137 high, and a shorter text would leave
        // nothing to scroll.
        Assert.True(text.PreferredHeight > 1137f, $"the age-rating text is only {text.PreferredHeight} high, it would not scroll");
        Assert.Equal(text.PreferredHeight + 10f, content.Rect.Height, 0.01f);
        Assert.Equal(900f, content.Rect.Width, 0.01f);
        Assert.Equal(text.PreferredHeight, text.RectTransform.Rect.Height, 0.01f);
    }

    [Fact]
    public void The_age_rating_close_button_calls_its_listener_through_the_pointer()
    {
        scene.LoadFont();
        var prompt = scene.Show<XCXCadpaPromptUI>("XCXCadpaPromptUI", p => p.Create());
        Assert.Single(scene.ClickHeard<Button>(prompt, "CloseBtn", heard => prompt.AddCloseBtnEventListener(CommonBtn.ON_CLICK, heard)));
    }
}
