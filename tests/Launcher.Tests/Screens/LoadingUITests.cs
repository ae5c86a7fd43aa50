/*
 * Drives the launch screen frame by frame and reads back the width of its bar and the text of its
 * status line. Mode 0 simulates progress, mode 1 reads a download record from a function, and the
 * other modes tested leave both as they are. NewScreen creates and initialises a screen, and
 * ShowingTheBar goes on to show the bar and set the mode. The tests share a scene that is opened
 * on first use and disposed after each case.
 */
using entry.ui;

namespace Launcher.Tests.Screens;

public sealed class LoadingUITests : IDisposable
{
    private ScreenScene? opened;

    /// <summary>
    /// Built on first use, so a test that only calls static code, such as SimulatedStep, opens no
    /// scene and Dispose has nothing to do.
    /// </summary>
    private ScreenScene scene => opened ??= Open(1080, 2400);

    public void Dispose() => opened?.Dispose();

    private ScreenScene Open(int screenWidth, int screenHeight)
    {
        opened = new ScreenScene(screenWidth, screenHeight);
        opened.LoadFont();
        return opened;
    }

    private LoadingUI NewScreen() => scene.Show<LoadingUI>("LoadingUI", s =>
    {
        s.Create();
        s.InitLoadingUI();
    });

    // a fresh screen with its bar shown in the progress mode given, reading the download progress from the function
    private LoadingUI ShowingTheBar(int mode, Func<DownloadInfo>? progress = null)
    {
        var screen = NewScreen();
        // With no function given, the screen's own value is left alone instead of being
        // overwritten with null.
        if (progress != null) screen.GetDownloadProgress = progress;
        screen.ShowProgressUI();
        screen.SetUpdateProgressType(mode);
        return screen;
    }

    /// <summary>
    /// The full bar is 782 units wide, so one percent is 7.82 units; the expected widths below rest
    /// on that.
    /// </summary>
    private static float FillWidth(LoadingUI screen) => ScreenScene.Node(screen, "LoadingProgressUI/ProgressPic").RectTransform.Rect.Width;

    private static string Status(LoadingUI screen) => ScreenScene.Node(screen, "LaunchMessageText").GetComponent<Engine.Text.SdfText>()!.Text;

    // from 0 each frame adds 1 % of the way left to 100: 1, 1.99, 2.9701 ...
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1.99f)]
    [InlineData(60, 45.28f)]
    [InlineData(120, 70.06f)]
    [InlineData(300, 95.10f)]
    public void Simulated_progress_fills_the_bar_by_the_frame(int frames, float level)
    {
        var screen = ShowingTheBar(mode: 0);

        scene.Host.Step(frames);

        // After n frames the level is 100 * (1 - 0.99^n), so 60 frames give 45.28. The expected
        // levels are rounded to two decimals, an error of up to 0.039 units of width, which the
        // tolerance of 0.08 covers.
        Assert.Equal(level * 7.82f, FillWidth(screen), 0.08f);
    }

    [Fact]
    public void Simulated_progress_waits_while_the_bar_is_hidden_and_goes_on_from_where_it_stood()
    {
        var screen = NewScreen();
        screen.SetUpdateProgressType(0);
        scene.Host.Step(10);
        // Ten frames with the bar hidden must not count, so the first frame after showing it gives
        // exactly one percent.
        Assert.Equal(0f, FillWidth(screen));

        screen.ShowProgressUI();
        scene.Host.Step(1);
        Assert.Equal(7.82f, FillWidth(screen), 0.001f);

        screen.InitLoadingUI();
        screen.ShowProgressUI();
        screen.SetUpdateProgressType(0);
        scene.Host.Step(1);
        // Initialising hides the bar but keeps the level at 1, so the next step reaches 1.99, and
        // 1.99 * 7.82 = 15.5618.
        Assert.Equal(15.5618f, FillWidth(screen), 0.001f);

        // Unlike initialising, this sets the level back to 0 and leaves the bar running, so the
        // next frame shows one percent again.
        screen.ResetProgressUI();
        scene.Host.Step(1);
        Assert.Equal(7.82f, FillWidth(screen), 0.001f);
    }

    [Fact]
    public void Simulated_progress_settles_just_below_full_in_single_precision()
    {
        float level = 0f;
        // Near 100, neighbouring floats lie about 0.0000076 apart. Once one percent of the
        // remainder is under half of that, adding it changes nothing, so the level stops before
        // 100. This takes well under 5000 steps.
        for (int i = 0; i < 5000; i++) level = LoadingUI.SimulatedStep(level);

        Assert.True(level < 100f && level > 99.999f, $"the level settled at {level}");
        Assert.Equal(level, LoadingUI.SimulatedStep(level));
    }

    [Fact]
    public void Download_mode_shows_the_progress_record_as_fill_and_status()
    {
        var info = new DownloadInfo(0.25f, 1536f, 6144f);
        // The lambda captures the variable, not its value, so assigning info later changes what
        // the next frame reads.
        var screen = ShowingTheBar(mode: 1, () => info);

        scene.Host.Step();
        Assert.Equal(195.5f, FillWidth(screen), 0.001f);
        Assert.Equal("更新资源, 1.5 KB / 6 KB 25%...", Status(screen));

        // the percentage is floored, not rounded
        info = new DownloadInfo(0.999f, 2097152f * 0.999f, 2097152f);
        scene.Host.Step();
        // 0.999 of 2 MB is 1.998 MB, which the size text rounds to 2, while 99.9 percent is cut to
        // 99.
        Assert.Equal("更新资源, 2 MB / 2 MB 99%...", Status(screen));

        // a frame whose line reads the same keeps the text as it is: nothing is formatted anew or laid out again
        string shown = Status(screen);
        info = new DownloadInfo(0.9991f, 2097152f * 0.9991f, 2097152f);
        scene.Host.Step();
        Assert.Same(shown, Status(screen));
    }

    [Fact]
    public void Download_mode_without_a_total_or_a_function_keeps_what_the_bar_and_status_show()
    {
        var info = new DownloadInfo(0.5f, 100f, 200f);
        var screen = ShowingTheBar(mode: 1, () => info);
        scene.Host.Step();
        // This text replaces the download line, so a frame that wrongly refreshed the status would
        // show up.
        screen.SetMessage("正在检查更新...");

        // A total that is not above zero skips the whole update, the fill included: 0.9 would give
        // 703.8, yet the bar stays at 391.
        foreach (float total in new[] { 0f, -1f, float.NaN })
        {
            info = new DownloadInfo(0.9f, 10f, total);
            scene.Host.Step();
            Assert.Equal(391f, FillWidth(screen), 0.001f);
            Assert.Equal("正在检查更新...", Status(screen));
        }

        screen.GetDownloadProgress = null;
        scene.Host.Step();
        Assert.Equal(391f, FillWidth(screen), 0.001f);
        Assert.Equal("正在检查更新...", Status(screen));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(-7)]
    public void Other_modes_freeze_the_bar_and_the_status(int mode)
    {
        var screen = ShowingTheBar(mode: 0);
        scene.Host.Step(2);
        screen.SetMessage("初始化环境...");

        screen.SetUpdateProgressType(mode);
        scene.Host.Step(5);

        // Two simulated frames reach 1.99 percent, and the five frames in the other mode add
        // nothing.
        Assert.Equal(15.5618f, FillWidth(screen), 0.001f);
        Assert.Equal("初始化环境...", Status(screen));
    }

    [Fact]
    public void Initialising_again_hides_the_progress_area_and_empties_the_status_but_keeps_the_level()
    {
        var screen = ShowingTheBar(mode: 0);
        screen.SetMessage("初始化环境...");
        scene.Host.Step(3);

        // Called twice to show that repeating it is harmless.
        screen.InitLoadingUI();
        screen.InitLoadingUI();

        Assert.False(ScreenScene.Node(screen, "LoadingProgressUI").ActiveSelf);
        Assert.False(ScreenScene.Node(screen, "LaunchMessageText").ActiveSelf);
        Assert.Equal("", Status(screen));
        Assert.Equal(0f, FillWidth(screen));
        screen.ShowProgressUI();
        // The kept level is not drawn on showing the bar; the fill stays at 0 until a frame in
        // mode 0 moves it.
        Assert.Equal(0f, FillWidth(screen));
        screen.SetUpdateProgressType(0);
        scene.Host.Step();
        // Three steps before initialising and one after it make four, about 3.94 percent.
        Assert.Equal(LoadingUI.SimulatedStep(LoadingUI.SimulatedStep(LoadingUI.SimulatedStep(LoadingUI.SimulatedStep(0f)))) * 7.82f, FillWidth(screen), 0.001f);
    }

    [Fact]
    public void Showing_the_progress_puts_the_bar_then_the_status_line_on_top()
    {
        var screen = NewScreen();

        screen.ShowProgressUI();

        // Later children lie over earlier ones, so the last two names are the topmost.
        var order = screen.Transform.Children.Select(c => c.Name).ToList();
        Assert.Equal(new[] { "LoadingProgressUI", "LaunchMessageText" }, order.TakeLast(2));
        Assert.True(ScreenScene.Node(screen, "LaunchMessageText").ActiveSelf);
    }

    /// <summary>
    /// NaN needs its own handling, because it fails every comparison and would pass through an
    /// ordinary clamp.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 782f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.5f, 391f)]
    [InlineData(float.NaN, 0f)]
    public void The_bar_clamps_its_fill(float progress, float width)
    {
        var bar = scene.Show<LoadingProgressUI>("LoadingProgressUI", b => b.Create());

        bar.UpdateProgress(progress);

        var fill = ScreenScene.Node(bar, "ProgressPic").RectTransform;
        Assert.Equal(width, fill.Rect.Width, 0.001f);
        // the fill's left end stays on the track's left end
        Assert.Equal(ScreenScene.LeftEdge(ScreenScene.Node(bar, "ProgressBGPic").RectTransform), ScreenScene.LeftEdge(fill), 0.001f);
    }

    [Fact]
    public void A_tap_on_the_filing_line_opens_no_policy_page()
    {
        var screen = NewScreen();
        scene.Host.Step();

        scene.Pointer.Click(ScreenScene.Node(screen, "UiText1").RectTransform);

        // The page exists as a hidden node of the screen, so both its state and the log are
        // checked: neither the page nor a web view may open.
        Assert.False(ScreenScene.Node(screen, "YinSiDiaUI").ActiveSelf);
        Assert.DoesNotContain(scene.Host.Capture.Messages(), m => m.StartsWith("WebView-", StringComparison.Ordinal));
    }
}
