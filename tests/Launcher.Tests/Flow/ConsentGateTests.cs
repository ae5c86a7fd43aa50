/*
 * Follows a launch through the privacy dialog and, on Android, the permission request behind it,
 * up to the hot update or the point where it stops. Tests reach the dialog through
 * StartAtTheDialog, click a button and, on Android, answer in the host's place through the
 * fixture's Activity, which is null on other platforms. How far the launch got is read from the
 * log: HotUpdateStarted marks the start of an update and EnteredLine the running game. Each test
 * has its own fixture, so no consent carries over.
 */
namespace Launcher.Tests.Flow;

public sealed class ConsentGateTests : IAsyncLifetime
{
    private const string HotUpdateStarted = "检查热更新-";
    private LaunchFlowFixture flow = null!;

    public async ValueTask InitializeAsync() => flow = await LaunchFlowFixture.CreateAsync();

    public async ValueTask DisposeAsync() => await flow.DisposeAsync();

    /// <summary>
    /// Relies on no consent being stored, since a stored "1" would skip the dialog. On return the
    /// agree button is active and can be clicked at once.
    /// </summary>
    private void StartAtTheDialog(PlatformId platform = PlatformId.AndroidPlayer)
    {
        flow.Start(platform);
        flow.RunUntil(() => flow.Shown("AgreeBtn") != null, "the privacy dialog");
    }

    [Theory]
    [InlineData(PlatformId.IosPlayer)]
    [InlineData(PlatformId.WindowsPlayer)]
    [InlineData(PlatformId.LinuxPlayer)]
    [InlineData(PlatformId.MacEditor)]
    [InlineData(PlatformId.WebPlayer)]
    public void Agreeing_off_android_stores_the_consent_and_starts_the_hot_update_at_once(PlatformId platform)
    {
        StartAtTheDialog(platform);

        flow.Click("AgreeBtn");

        Assert.Null(flow.Shown("YinSiGaiYaoUI"));
        Assert.Equal("1", flow.SavedConsent());
        // The limit of 5 frames, against the usual 3000, is what checks "at once". It counts from
        // after SavedConsent, which runs frames itself until the file is written.
        flow.RunUntil(() => flow.Logged(HotUpdateStarted), "the hot update", maxFrames: 5);
        flow.RunUntil(() => flow.Logged(LaunchFlowFixture.EnteredLine), "the game's entry");
    }

    [Fact]
    public void Agreeing_on_android_asks_the_host_for_the_permission_and_goes_on_when_it_is_granted()
    {
        StartAtTheDialog();

        flow.Click("AgreeBtn");
        // Ten frames give an update that did not wait for the answer time to show in the log.
        flow.Host.Step(10);

        Assert.Equal("1", flow.SavedConsent());
        Assert.Equal([("GetReadPhonePermission", "")], flow.Activity!.Received);
        Assert.False(flow.Logged(HotUpdateStarted), "the launch waits for the host's answer");

        // The answer arrives on a thread other than the main one, and the frames run afterwards
        // carry the launch on.
        flow.Activity.SendFromHostThread("GetReadPhonePermissionResult", "1");
        flow.RunUntil(() => flow.Logged(LaunchFlowFixture.EnteredLine), "the game's entry");
    }

    /// <summary>
    /// Both "0" and an empty answer count as a refusal; the tests that go on send "1".
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("")]
    public void A_refused_permission_stops_at_a_prompt_whose_retry_updates_without_asking_again(string answer)
    {
        StartAtTheDialog();
        flow.Click("AgreeBtn");
        flow.RunUntil(() => !flow.Activity!.Received.IsEmpty, "the permission request");

        flow.Activity!.SendFromHostThread("GetReadPhonePermissionResult", answer);
        flow.RunUntil(() => flow.Shown("RetryPromptForm") != null, "the retry prompt");

        Assert.True(flow.Shows("获取权限失败"), "the status line");
        Assert.True(flow.Shows("获取通话状态和移动网络信息权限失败,请到设置中修改权限"), "the prompt's message");
        Assert.False(flow.Logged(HotUpdateStarted));

        flow.Click("RetryBtn");
        flow.RunUntil(() => flow.Logged(LaunchFlowFixture.EnteredLine), "the game's entry");
        // The one entry is the first request: the retry went on to the update with the permission
        // still refused.
        Assert.Single(flow.Activity.Received);
    }

    [Fact]
    public void Refusing_hides_the_dialog_and_hands_the_decision_to_the_host()
    {
        StartAtTheDialog();

        flow.Click("DisagreeBtn");
        flow.Host.Step(30);

        Assert.Null(flow.Shown("YinSiGaiYaoUI"));
        Assert.Equal([("backButtonQD", "true")], flow.Activity!.Received);
        Assert.True(flow.Shows("正在检查更新..."), "the launch screen stays as it was");
        Assert.False(flow.Logged(HotUpdateStarted));
        // Asked of the preferences directly, because SavedConsent would run frames for up to 10
        // seconds waiting for a key that must not appear.
        Assert.False(Engine.Prefs.Preferences.HasKey("AgreeYinSiFlag"), "no consent is stored");
    }

    /// <summary>
    /// The stored value has to be exactly "1". "true" brings the dialog back just as "0" does.
    /// </summary>
    [Theory]
    [InlineData("1", false)]
    [InlineData("true", true)]
    [InlineData("0", true)]
    public void Only_a_stored_one_skips_the_dialog(string stored, bool dialog)
    {
        flow.StoreConsent(stored);
        flow.Start();
        // Waiting for either outcome lets a wrong one fail in the assertions below instead of at
        // the frame limit.
        flow.RunUntil(() => flow.Shown("YinSiGaiYaoUI") != null || flow.Logged(HotUpdateStarted), "the dialog or the hot update");

        Assert.Equal(dialog, flow.Shown("YinSiGaiYaoUI") != null);
        Assert.Equal(!dialog, flow.Logged(HotUpdateStarted));
        // Stored consent skips the permission request as well as the dialog.
        if (!dialog) Assert.Empty(flow.Activity!.Received);
    }

    [Fact]
    public void A_permission_answer_after_the_launch_screen_is_disposed_starts_nothing()
    {
        StartAtTheDialog();
        flow.Click("AgreeBtn");
        flow.RunUntil(() => !flow.Activity!.Received.IsEmpty, "the permission request");
        // Closes the screen while the request is still open, so the answer below finds no view to
        // continue with.
        flow.Launcher.CloseGameLanucher(false);

        flow.Activity!.SendFromHostThread("GetReadPhonePermissionResult", "1");
        flow.Host.Step(30);

        Assert.False(flow.Logged(HotUpdateStarted));
        Assert.True(flow.Logged("came after the launch screen was closed"));
    }

    [Fact]
    public void A_second_grant_while_the_hot_update_runs_restarts_it_and_the_game_is_entered_once()
    {
        // Holds the first catalog check for a second so that the second grant arrives while it
        // runs. With times: 1 the restarted check is not delayed.
        flow.Server.Faults.Add("/web/resources/mist/Android/catalog_1.0.hash", DevServer.Fault.Delay(TimeSpan.FromSeconds(1)), times: 1);
        StartAtTheDialog();
        flow.Click("AgreeBtn");
        flow.RunUntil(() => !flow.Activity!.Received.IsEmpty, "the permission request");

        flow.Activity!.SendFromHostThread("GetReadPhonePermissionResult", "1");
        // The server has counted the request, so the first check is surely under way before the
        // second grant is sent.
        flow.RunUntil(() => flow.Server.Traffic.Of("/web/resources/mist/Android/catalog_1.0.hash").Requests == 1, "the first check");
        flow.Activity.SendFromHostThread("GetReadPhonePermissionResult", "1");
        flow.RunUntil(() => flow.Logged(LaunchFlowFixture.EnteredLine), "the game's entry");
        // Leaves the replaced first run time to enter the game a second time, which the count of 1
        // below would reveal.
        flow.Host.Step(120);

        Assert.Equal(2, flow.LoggedCount(HotUpdateStarted));
        Assert.Equal(1, flow.LoggedCount(LaunchFlowFixture.EnteredLine));
    }
}
