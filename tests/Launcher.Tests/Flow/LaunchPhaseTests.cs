namespace Launcher.Tests.Flow;

/// <summary>The phases a launch moves through, as the launcher reports them, for each way through the gate.</summary>
public sealed class LaunchPhaseTests : IAsyncLifetime
{
    private LaunchFlowFixture flow = null!;

    public async ValueTask InitializeAsync() => flow = await LaunchFlowFixture.CreateAsync();

    public async ValueTask DisposeAsync() => await flow.DisposeAsync();

    private IEnumerable<LaunchPhase> Passed() =>
        flow.Host.Capture.Messages()
            .Where(m => m.StartsWith("launch phase: ", StringComparison.Ordinal))
            .Select(m => Enum.Parse<LaunchPhase>(m[(m.IndexOf("-> ", StringComparison.Ordinal) + 3)..]));

    [Fact]
    public void A_standard_launch_with_stored_consent_fades_in_starts_content_asks_updates_loads_and_enters()
    {
        Assert.Equal(LaunchPhase.Configuring, new GameLauncher().Phase);
        flow.StoreConsent("1");
        flow.Start();
        flow.RunUntil(() => flow.Launcher.Phase == LaunchPhase.Entered, "the game's entry");

        Assert.Equal([LaunchPhase.FadingIn, LaunchPhase.StartingContent, LaunchPhase.Exchanging, LaunchPhase.Updating, LaunchPhase.LoadingCode, LaunchPhase.Entered], Passed());
        // the variant was decided at start-up: a game name changed later does not switch the screens
        entry.utils.GameLauncherUtil.GAME_NAME = "MistTextH5_Wechat";
        Assert.IsType<StandardLaunchVariant>(flow.Launcher.Variant);
        flow.Launcher.CloseGameLanucher(false);
        Assert.Equal(LaunchPhase.Closed, flow.Launcher.Phase);
        Assert.Null(flow.Launcher.View);
    }

    [Fact]
    public void A_first_standard_launch_on_android_waits_for_consent_then_for_the_permission()
    {
        flow.Start();
        flow.RunUntil(() => flow.Shown("AgreeBtn") != null, "the privacy dialog");
        Assert.Equal(LaunchPhase.AwaitingConsent, flow.Launcher.Phase);
        flow.Click("AgreeBtn");
        Assert.Equal(LaunchPhase.AwaitingPermission, flow.Launcher.Phase);
        flow.Activity!.SendFromHostThread("GetReadPhonePermissionResult", "1");
        flow.RunUntil(() => flow.Launcher.Phase == LaunchPhase.Entered, "the game's entry");

        Assert.Equal([LaunchPhase.FadingIn, LaunchPhase.StartingContent, LaunchPhase.Exchanging, LaunchPhase.AwaitingConsent, LaunchPhase.AwaitingPermission,
            LaunchPhase.Updating, LaunchPhase.LoadingCode, LaunchPhase.Entered], Passed());
    }

    [Fact]
    public void Refusing_the_terms_waits_for_the_host()
    {
        flow.Start();
        flow.RunUntil(() => flow.Shown("DisagreeBtn") != null, "the privacy dialog");
        flow.Click("DisagreeBtn");

        Assert.Equal(LaunchPhase.RefusedConsent, flow.Launcher.Phase);
    }

    [Fact]
    public void A_mini_program_launch_asks_at_once_then_starts_content_and_loads_without_an_update()
    {
        flow.Start(gameName: "MistTextH5_Wechat");
        flow.RunUntil(() => flow.Launcher.Phase == LaunchPhase.Entered, "the game's entry");

        Assert.Equal([LaunchPhase.FadingIn, LaunchPhase.Exchanging, LaunchPhase.StartingContent, LaunchPhase.LoadingCode, LaunchPhase.Entered], Passed());
        Assert.IsType<MiniProgramLaunchVariant>(flow.Launcher.Variant);
    }
}
