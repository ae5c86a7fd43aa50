/*
 * Checks the launcher operations that stay callable once the game is entered: closing, re-showing,
 * reordering, progress and the age-rating prompt. StartEntered brings a launch to that point, and
 * its game name picks the variant: "Mist" gives the standard view, which a close disposes, and
 * "MistTextH5_Wechat" the mini-program view, which can be shown again. Results are read from the
 * view's alpha, the order of the canvas's children and two log lines. Closing is logged per close
 * call, while Disposing follows only when a fade has run out or none was asked for.
 */
namespace Launcher.Tests.Flow;

public sealed class GameFacingApiTests : IAsyncLifetime
{
    private const string Closing = "移除启动界面-1";
    private const string Disposing = "销毁启动界面";
    private LaunchFlowFixture flow = null!;

    public async ValueTask InitializeAsync() => flow = await LaunchFlowFixture.CreateAsync();

    public async ValueTask DisposeAsync() => await flow.DisposeAsync();

    /// <summary>
    /// The stored "1" keeps a standard launch from stopping at the privacy dialog.
    /// </summary>
    private void StartEntered(string gameName = "Mist")
    {
        flow.StoreConsent("1");
        flow.Start(gameName: gameName);
        flow.RunUntil(() => flow.Logged(LaunchFlowFixture.EnteredLine), "the game's entry");
    }

    /// <summary>
    /// Readable only while the view exists; after a dispose View is null and this throws.
    /// </summary>
    private float ViewAlpha => flow.Launcher.View!.canvasGroup!.Alpha;

    [Fact]
    public void A_close_without_fade_disposes_the_standard_view_at_once_and_the_progress_operations_then_do_nothing()
    {
        StartEntered();

        flow.Launcher.CloseGameLanucher(false);

        Assert.Equal(1, flow.LoggedCount(Closing));
        Assert.Equal(1, flow.LoggedCount(Disposing));
        Assert.Null(flow.Launcher.View);
        // The launcher's reference is null at once, but the scene is searched only after a frame
        // has run.
        flow.Host.Step();
        Assert.Null(flow.Host.Scene.Find("MainLauncerView"));
        Assert.Null(flow.Host.Scene.Find("LoadingUI"));
        // View is null from here on, so each of these calls must return without throwing or
        // showing anything.
        flow.Launcher.UpdateProgress(0, true);
        flow.Launcher.SetLoadingMessage("after the close");
        flow.Launcher.ResetLoadingUI();
        flow.Launcher.ShowProgressUI();
        flow.Launcher.SetLoadingUITop();
        flow.Launcher.ReShowLoadingUI();
        Assert.False(flow.Shows("after the close"));
        Assert.NotNull(flow.Host.Scene.Find("Main"));

        // Closing again is allowed and logs both lines once more, which takes each count from 1 to
        // 2.
        flow.Launcher.CloseGameLanucher(false);
        Assert.Equal((2, 2), (flow.LoggedCount(Closing), flow.LoggedCount(Disposing)));
    }

    [Fact]
    public void A_fading_close_fades_the_view_out_over_a_second_and_a_second_close_restarts_the_fade_with_one_dispose()
    {
        StartEntered();

        flow.Launcher.CloseGameLanucher(true);
        // About half of the one-second fade at 60 frames a second.
        flow.Host.Step(30);
        float half = ViewAlpha;
        Assert.InRange(half, 0.01f, 0.99f);

        flow.Launcher.CloseGameLanucher(true);
        Assert.Equal(1f, ViewAlpha);
        // 30 + 45 = 75 frames since the first close, past the 60 its fade would have taken. A view
        // that still exists shows that the first fade's dispose was cancelled.
        flow.Host.Step(45);
        Assert.NotNull(flow.Launcher.View);
        Assert.Equal(0, flow.LoggedCount(Disposing));

        flow.RunUntil(() => flow.Launcher.View == null, "the dispose at the end of the second fade", maxFrames: 60);
        flow.Host.Step(90);
        Assert.Equal(1, flow.LoggedCount(Disposing));
        Assert.Equal(2, flow.LoggedCount(Closing));
    }

    [Fact]
    public void A_close_at_once_during_the_fade_disposes_and_the_fade_finds_nothing_left()
    {
        StartEntered();

        flow.Launcher.CloseGameLanucher(true);
        flow.Host.Step(20);
        flow.Launcher.CloseGameLanucher(false);
        Assert.Null(flow.Launcher.View);
        // Runs well past the end of the fade begun above; a dispose from it would raise the count
        // to 2.
        flow.Host.Step(90);

        Assert.Equal(1, flow.LoggedCount(Disposing));
    }

    [Fact]
    public void In_the_mini_program_a_re_show_during_the_fade_cancels_the_dispose_and_puts_the_screen_behind_the_game()
    {
        StartEntered("MistTextH5_Wechat");
        var canvas = flow.Launcher.MainCanvas!.Transform;
        // The last child lies in front, so the game covers the launch screen here.
        Assert.Equal("Main", canvas.GetChild(canvas.ChildCount - 1).Name);

        flow.Launcher.CloseGameLanucher(true);
        flow.Host.Step(30);
        flow.Launcher.ReShowLoadingUI();
        flow.Host.Step(90);

        Assert.Equal(0, flow.LoggedCount(Disposing));
        Assert.Equal(1f, ViewAlpha);
        Assert.NotNull(flow.Shown("XcxLoadingUI"));
        // Index 0 is the back: the re-show restores the screen without covering the game, and
        // SetLoadingUITop is what brings it forward.
        Assert.Equal("MainLauncerView", canvas.GetChild(0).Name);

        flow.Launcher.SetLoadingUITop();
        Assert.Equal("MainLauncerView", canvas.GetChild(canvas.ChildCount - 1).Name);
    }

    [Fact]
    public void In_the_mini_program_a_close_keeps_the_empty_view_and_a_re_show_builds_a_new_launch_screen()
    {
        StartEntered("MistTextH5_Wechat");
        var first = flow.Shown("XcxLoadingUI");

        flow.Launcher.CloseGameLanucher(false);
        flow.Host.Step();

        // The close removes the screen inside the view but keeps the view, which the re-show then
        // fills with a new object.
        Assert.NotNull(flow.Launcher.View);
        Assert.Null(flow.Shown("XcxLoadingUI"));
        flow.Launcher.ReShowLoadingUI();
        var again = flow.Shown("XcxLoadingUI");
        Assert.NotNull(again);
        Assert.NotSame(first, again);
    }

    [Fact]
    public void The_age_rating_prompt_needs_a_loaded_font_and_is_made_once_in_front_of_everything()
    {
        StartEntered("MistTextH5_Wechat");
        // With neither font loaded, both the button and the direct call must leave the scene
        // without a prompt.
        Assert.Null(Utils.FONT_ASSET);
        Assert.Null(Utils.FONT_STATIC_ASSET);

        flow.Click("XcxCadpaBtn");
        flow.Launcher.ShowXCXCadpaPromptUI();
        Assert.Null(flow.Host.Scene.Find("XCXCadpaPromptUI"));

        Utils.FONT_ASSET = DefaultFont.Get();
        flow.Launcher.ShowXCXCadpaPromptUI();
        flow.Launcher.ShowXCXCadpaPromptUI();
        var canvas = flow.Launcher.MainCanvas!.Transform;
        Assert.Equal("XCXCadpaPromptUI", canvas.GetChild(canvas.ChildCount - 1).Name);
        // Counts the canvas's children by name, because Find would not reveal a duplicate.
        Assert.Single(Enumerable.Range(0, canvas.ChildCount), i => canvas.GetChild(i).Name == "XCXCadpaPromptUI");
        flow.Host.Step();

        flow.Click("CloseBtn");
        Assert.Null(flow.Shown("XCXCadpaPromptUI"));
        flow.Launcher.ReShowLoadingUI();
        // Puts the launch screen in front of the hidden prompt, so the next click has to bring the
        // prompt forward as well as show it.
        flow.Launcher.SetLoadingUITop();
        flow.Host.Step();
        flow.Click("XcxCadpaBtn");
        Assert.NotNull(flow.Shown("XCXCadpaPromptUI"));
        Assert.Equal("XCXCadpaPromptUI", canvas.GetChild(canvas.ChildCount - 1).Name);

        flow.Launcher.CloseGameLanucher(false);
        // The prompt is a child of the canvas, not of the launch view, and so outlives the close.
        Assert.NotNull(flow.Host.Scene.Find("XCXCadpaPromptUI"));
    }
}
