/*
 * Exercises the view that owns the launcher's screens and passes requests on to them. Show calls
 * create a screen on first use and afterwards bring the same one to the front, remove calls only
 * hide it, and dispose calls destroy it so that the next show builds a new one. The ordinary and
 * the mini-program variants live side by side under one parent, each with its own error flag and
 * disposal. The tests watch the parent's child list, its active children and the texts, and step
 * the host to run fades and clicks.
 */
using Engine.Anim;
using entry.ui;

namespace Launcher.Tests.Screens;

public sealed class MainLauncerViewTests : IDisposable
{
    private readonly ScreenScene scene = new();
    private readonly MainLauncerView view;

    public MainLauncerViewTests()
    {
        // The font is loaded before the view exists, so screens created later find it for their
        // texts.
        scene.LoadFont();
        view = scene.ShowView();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Lists all children, hidden ones included, in sibling order, so it shows both which screens
    /// exist and which lies on top.
    /// </summary>
    private string[] Screens() => view.Transform.Children.Select(c => c.Name).ToArray();

    /// <summary>
    /// Only the active children, which tells a hidden screen from a destroyed one.
    /// </summary>
    private string[] ShownScreens() => view.Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.Name).ToArray();

    /// <summary>
    /// Null when the screen has not been created or is gone; looked up afresh on each call because
    /// a rebuilt screen is another object.
    /// </summary>
    private LoadingUI? LoadingScreen() => view.Transform.Find("LoadingUI")?.SceneObject.GetComponent<LoadingUI>();

    [Fact]
    public void Requests_for_screens_that_do_not_exist_yet_do_nothing_and_create_nothing()
    {
        view.ShowProgressUI();
        view.SetMessage("正在检查更新...");
        view.SetUpdateProgressType(0);
        view.SetDownloadProgressFunc(() => new DownloadInfo(1f, 1f, 1f));
        view.ResetProgressUI();
        view.ResetLoadingUI();
        view.ShowXCXProgressUI();
        view.SetXCXMessage("x");
        view.SetXCXUpdateProgressType(0);
        view.ResetXCXProgressUI();
        view.ResetXCXLoadingUI();
        view.AddCadpaBtnEventListener(CommonBtn.ON_CLICK, _ => { });
        view.AddAgreeBtnBtnEventListener(CommonBtn.ON_CLICK, _ => { });
        view.AddDisagreeBtnBtnEventListener(CommonBtn.ON_CLICK, _ => { });
        view.AddRetryBtnBtnEventListener(CommonBtn.ON_CLICK, _ => { });
        view.AddXCXRetryBtnBtnEventListener(CommonBtn.ON_CLICK, _ => { });
        view.RemoveYinSiGaiYaoUI();
        view.RemoveRetryPromptForm();
        view.RemoveXCXRetryPromptForm();
        view.DisposeAll();
        view.DisposeXCXAll();

        // Not one of the calls above may create a screen as a side effect, and both flags read as
        // empty text rather than null.
        Assert.Empty(Screens());
        Assert.Equal("", view.GetErrorFlg());
        Assert.Equal("", view.GetXCXErrorFlg());

        // the function handed over before the screen existed was dropped
        view.LoadingUIComeIn();
        // Mode 1 with a bar on show would read the function, so a remembered one would be in use
        // by now.
        view.ShowProgressUI();
        view.SetUpdateProgressType(1);
        scene.Host.Step();
        Assert.Null(LoadingScreen()!.GetDownloadProgress);
    }

    [Fact]
    public void Each_screen_is_made_once_under_its_name_at_the_centre_and_shown_again_from_then_on()
    {
        view.LoadingUIComeIn();
        view.ShowYinSiGaiYaoUI();
        view.ShowRetryPromptForm("a", "GetJSInfoError");
        view.ShowRetryPromptForm("b", "GetZipError");
        view.LoadingUIComeIn();
        view.ShowYinSiGaiYaoUI();

        // The first three calls give LoadingUI, YinSiGaiYaoUI, RetryPromptForm. Showing LoadingUI
        // again moves it to the end, and YinSiGaiYaoUI then follows it, which leaves the prompt
        // first. Each name occurs once, so nothing was made twice.
        Assert.Equal(new[] { "RetryPromptForm", "LoadingUI", "YinSiGaiYaoUI" }, Screens());
        foreach (var screen in view.Transform.Children)
        {
            var rect = screen.SceneObject.RectTransform;
            Assert.Equal((0f, 0f, 1f), (rect.AnchoredPosition.X, rect.AnchoredPosition.Y, rect.LocalScale.X));
        }
        var prompt = view.Transform.Find("RetryPromptForm")!.SceneObject;
        // Showing an existing prompt again still takes over the new message and flag.
        Assert.Equal("b", ScreenScene.Node(prompt.GetComponent<RetryPromptForm>()!, "UiText").GetComponent<SdfText>()!.Text);
        Assert.Equal("GetZipError", view.GetErrorFlg());
    }

    [Fact]
    public void A_retry_prompt_lies_over_the_launch_screen_and_removing_it_leaves_the_screen_as_it_was()
    {
        view.LoadingUIComeIn();
        view.ShowProgressUI();
        view.SetMessage("取得服务器信息失败，请检查网络是否已经连接");

        view.ShowRetryPromptForm("请检查您的网络连接", "GetJSInfoError");

        Assert.Equal(new[] { "LoadingUI", "RetryPromptForm" }, ShownScreens());
        view.RemoveRetryPromptForm();
        Assert.Equal(new[] { "LoadingUI" }, ShownScreens());
        Assert.Equal("取得服务器信息失败，请检查网络是否已经连接", ScreenScene.Node(LoadingScreen()!, "LaunchMessageText").GetComponent<SdfText>()!.Text);
        Assert.True(ScreenScene.Node(LoadingScreen()!, "LoadingProgressUI").ActiveSelf);
        // The flag outlives the prompt, so a retry can still find out which step failed.
        Assert.Equal("GetJSInfoError", view.GetErrorFlg());
    }

    [Fact]
    public void The_retry_button_reached_through_the_view_hears_the_tap()
    {
        view.LoadingUIComeIn();
        view.ShowRetryPromptForm("请检查您的网络连接", "GetJSInfoError");
        var clicks = new List<string>();
        // Added after the prompt is shown, because a listener for a missing screen is dropped. The
        // handler hides the prompt before it reads the flag, so the flag must survive that order.
        view.AddRetryBtnBtnEventListener(CommonBtn.ON_CLICK, _ =>
        {
            view.RemoveRetryPromptForm();
            clicks.Add(view.GetErrorFlg());
        });
        scene.Host.Step();

        var prompt = view.Transform.Find("RetryPromptForm")!.SceneObject.GetComponent<RetryPromptForm>()!;
        scene.Pointer.Click(ScreenScene.Node(prompt, "RetryBtn").RectTransform);

        Assert.Equal(new[] { "GetJSInfoError" }, clicks);
        Assert.Equal(new[] { "LoadingUI" }, ShownScreens());
    }

    [Fact]
    public void The_privacy_dialog_asks_for_consent_and_is_not_reset_when_shown_again()
    {
        view.LoadingUIComeIn();
        view.ShowYinSiGaiYaoUI();
        var dialog = view.Transform.Find("YinSiGaiYaoUI")!.SceneObject.GetComponent<YinSiGaiYaoUI>()!;
        Assert.Equal(0, dialog.Type);
        // A changed summary acts as a marker: if showing the dialog again reset or rebuilt it,
        // this text would be lost.
        dialog.SetYinSiGaiYaoText("已改过的摘要");
        var agreed = new List<Button>();
        view.AddAgreeBtnBtnEventListener(CommonBtn.ON_CLICK, agreed.Add);
        scene.Host.Step();

        view.RemoveYinSiGaiYaoUI();
        Assert.Equal(new[] { "LoadingUI" }, ShownScreens());
        view.ShowYinSiGaiYaoUI();

        Assert.Equal(new[] { "LoadingUI", "YinSiGaiYaoUI" }, ShownScreens());
        Assert.Equal("已改过的摘要", ScreenScene.Node(dialog, "Scroller/BaseViewport/BaseContent/UiText").GetComponent<SdfText>()!.Text);
        scene.Pointer.Click(ScreenScene.Node(dialog, "AgreeBtn").RectTransform);
        // The listener was added before the dialog was hidden, so one entry shows that it was
        // neither lost nor attached twice.
        Assert.Single(agreed);
    }

    [Fact]
    public void The_mini_program_retry_prompt_keeps_the_flag_and_shows_no_message()
    {
        scene.UseMiniProgramVariant();
        view.ShowXCXLoadingUI();

        view.ShowXCXRetryPromptForm("资源更新异常， 请检查网络！", "GetZipError");

        Assert.Equal("GetZipError", view.GetXCXErrorFlg());
        Assert.Equal("", view.GetErrorFlg());
        Assert.Equal(new[] { "XcxLoadingUI", "RetryPromptForm" }, ShownScreens());
        var prompt = view.Transform.Find("RetryPromptForm")!.SceneObject;
        // Both variants name the node RetryPromptForm, so the component is what tells them apart.
        Assert.NotNull(prompt.GetComponent<XCXRetryPromptForm>());
        // Hidden nodes are searched too, so the message is not merely invisible: the prompt has no
        // text node to hold it.
        Assert.Empty(prompt.GetComponentsInChildren<SdfText>(includeInactive: true));
        view.RemoveXCXRetryPromptForm();
        Assert.Equal(new[] { "XcxLoadingUI" }, ShownScreens());
        Assert.Equal("GetZipError", view.GetXCXErrorFlg());
    }

    [Fact]
    public void Disposing_one_variant_leaves_the_other_and_a_later_show_builds_the_screen_anew()
    {
        view.LoadingUIComeIn();
        view.ShowRetryPromptForm("a", "GetZipError");
        view.ShowXCXLoadingUI();
        view.ShowXCXRetryPromptForm("b", "GetJSInfoError");
        var firstLaunchScreen = LoadingScreen()!;
        var xcxScreen = view.Transform.Find("XcxLoadingUI")!.SceneObject;

        view.DisposeAll();

        Assert.True(firstLaunchScreen.IsDestroyed);
        Assert.Equal("", view.GetErrorFlg());
        // Each variant clears only its own flag on disposal.
        Assert.Equal("GetJSInfoError", view.GetXCXErrorFlg());
        Assert.False(xcxScreen.IsDestroyed);
        // A second disposal finds nothing left and must do no harm.
        view.DisposeAll();
        scene.Host.Step();
        // Both prompts share one name, so the flag and the order identify the remaining one as the
        // mini-program's.
        Assert.Equal(new[] { "XcxLoadingUI", "RetryPromptForm" }, Screens());

        view.LoadingUIComeIn();
        var rebuilt = LoadingScreen()!;
        Assert.NotSame(firstLaunchScreen, rebuilt);
        // The rebuilt screen is compared with the full node table, as a new object could still
        // lack parts.
        NodeTable.Check(rebuilt.SceneObject, ScreenTables.LoadingUI(GameLauncherUtil.CANVAS_W, GameLauncherUtil.CANVAS_H), ScreenScene.AppPictures);

        view.DisposeXCXAll();
        scene.Host.Step();
        Assert.Equal(new[] { "LoadingUI" }, Screens());
        Assert.Equal("", view.GetXCXErrorFlg());
        // Disposing both variants empties the view but leaves it active, so it can show screens
        // again.
        Assert.True(view.SceneObject.ActiveSelf);
        view.ShowXCXLoadingUI();
        Assert.Equal(new[] { "LoadingUI", "XcxLoadingUI" }, Screens());
    }

    [Fact]
    public void The_launch_screen_fades_in_over_a_second_and_then_calls_the_completion()
    {
        int completed = 0;

        view.LoadingUIComeIn(() => completed++);

        var screen = LoadingScreen()!;
        Assert.Equal(0.2f, screen.canvasGroup!.Alpha, 0.001f);
        scene.Host.Step(30);
        // The range is wide on purpose: it proves that the fade is under way without fixing its
        // curve.
        Assert.InRange(screen.canvasGroup.Alpha, 0.3f, 0.99f);
        Assert.Equal(0, completed);
        Assert.True(scene.Host.RunUntil(() => completed > 0, 120));
        Assert.Equal(1f, screen.canvasGroup.Alpha, 0.001f);
        // GetAlpha still gives the starting value of 0.2 when the canvas group has reached 1, so
        // it cannot be used to read the current opacity.
        Assert.Equal(0.2f, screen.GetAlpha(), 0.001f);
        Assert.False(Tweens.IsTweening(screen.canvasGroup));
        // Runs on well past the end to catch a completion that is called twice.
        scene.Host.Step(120);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_second_fade_within_the_second_stops_the_first_without_its_completion()
    {
        var completions = new List<string>();
        view.LoadingUIComeIn(() => completions.Add("first"));
        scene.Host.Step(30);

        view.LoadingUIComeIn(() => completions.Add("second"));

        // The new fade starts again at 0.2 instead of going on from the opacity reached so far.
        Assert.Equal(0.2f, LoadingScreen()!.canvasGroup!.Alpha, 0.001f);
        // Long enough for both fades to have ended, so a completion left over from the first would
        // appear in the list.
        scene.Host.Step(120);
        Assert.Equal(new[] { "second" }, completions);
        Assert.Equal(1f, LoadingScreen()!.canvasGroup!.Alpha, 0.001f);
    }

    [Fact]
    public void A_launch_screen_disposed_while_it_fades_in_never_calls_the_completion()
    {
        int completed = 0;
        view.LoadingUIComeIn(() => completed++);
        scene.Host.Step(20);

        // The screen goes while its fade is still running; the frames after it would reveal a
        // tween that outlived its target.
        view.DisposeAll();
        scene.Host.Step(120);

        Assert.Equal(0, completed);
        Assert.Empty(Screens());
    }

    [Fact]
    public void A_fade_without_a_completion_just_fades_in()
    {
        // The completion is optional, so the end of the fade has to cope without one.
        view.LoadingUIComeIn();

        scene.Host.Step(120);

        Assert.Equal(1f, LoadingScreen()!.canvasGroup!.Alpha, 0.001f);
        Assert.Equal(new[] { "LoadingUI" }, ShownScreens());
    }

    [Fact]
    public void The_download_function_reaches_the_launch_screen_and_none_clears_it()
    {
        view.LoadingUIComeIn();
        view.ShowProgressUI();
        view.SetUpdateProgressType(1);
        var info = new DownloadInfo(0.5f, 3f * 1048576f, 6f * 1048576f);

        view.SetDownloadProgressFunc(() => info);
        scene.Host.Step();
        var status = ScreenScene.Node(LoadingScreen()!, "LaunchMessageText").GetComponent<SdfText>()!;
        Assert.Equal("更新资源, 3 MB / 6 MB 50%...", status.Text);

        view.SetDownloadProgressFunc(null);
        // The record changes after the function is cleared. If the screen still read it, the
        // status would go to 6 MB and 100%.
        info = new DownloadInfo(1f, 6f * 1048576f, 6f * 1048576f);
        scene.Host.Step();
        Assert.Equal("更新资源, 3 MB / 6 MB 50%...", status.Text);
        Assert.Null(LoadingScreen()!.GetDownloadProgress);
    }

    [Fact]
    public void Resetting_the_launch_screen_neither_creates_nor_shows_it()
    {
        view.LoadingUIComeIn();
        view.ShowProgressUI();
        view.SetMessage("初始化环境...");
        // Hidden directly, so the screen exists but is not shown; the reset must work on it
        // without making it active.
        LoadingScreen()!.SceneObject.SetActive(false);

        view.ResetLoadingUI();

        Assert.Empty(ShownScreens());
        Assert.Equal("", ScreenScene.Node(LoadingScreen()!, "LaunchMessageText").GetComponent<SdfText>()!.Text);
        Assert.False(ScreenScene.Node(LoadingScreen()!, "LoadingProgressUI").ActiveSelf);
    }
}
