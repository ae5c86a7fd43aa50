using System.Globalization;
using System.Text.RegularExpressions;

namespace Launcher.Tests.Flow;

/// <summary>The phases a launch moves through, as the launcher reports them, for each way through the gate.</summary>
public sealed partial class LaunchPhaseTests : IAsyncLifetime
{
    private LaunchFlowFixture flow = null!;

    public async ValueTask InitializeAsync() => flow = await LaunchFlowFixture.CreateAsync();

    public async ValueTask DisposeAsync() => await flow.DisposeAsync();

    [GeneratedRegex(@"^launch phase: (\w+) -> (\w+) \((\w+): (\d+) frames, (\d+) ms\)$")]
    private static partial Regex MoveLine();

    private sealed record Move(LaunchPhase From, LaunchPhase To, int Frames);

    // Every move the launch made, read from its log; none was refused, and each line names the phase it leaves.
    private List<Move> Moves()
    {
        Assert.DoesNotContain(flow.Host.Capture.Messages(LogLevel.Error), m => m.Contains("the move is refused", StringComparison.Ordinal));
        var moves = new List<Move>();
        foreach (string line in flow.Host.Capture.Messages().Where(m => m.StartsWith("launch phase: ", StringComparison.Ordinal)))
        {
            var match = MoveLine().Match(line);
            Assert.True(match.Success, line);
            Assert.Equal(match.Groups[1].Value, match.Groups[3].Value);
            moves.Add(new Move(Enum.Parse<LaunchPhase>(match.Groups[1].Value), Enum.Parse<LaunchPhase>(match.Groups[2].Value),
                int.Parse(match.Groups[4].Value, CultureInfo.InvariantCulture)));
        }
        return moves;
    }

    private IEnumerable<LaunchPhase> Passed() => Moves().Select(m => m.To);

    [Fact]
    public void A_standard_launch_with_stored_consent_fades_in_starts_content_asks_updates_loads_and_enters()
    {
        Assert.Equal(LaunchPhase.Configuring, new GameLauncher().Phase);
        flow.StoreConsent("1");
        flow.Start();
        flow.RunUntil(() => flow.Launcher.Phase == LaunchPhase.Entered, "the game's entry");

        Assert.Equal([LaunchPhase.FadingIn, LaunchPhase.StartingContent, LaunchPhase.Exchanging, LaunchPhase.Updating, LaunchPhase.LoadingCode,
            LaunchPhase.Entering, LaunchPhase.Entered], Passed());
        // the frames each phase lasted add up to the frames the launch took
        Assert.Equal(flow.Host.Time.FrameCount, Moves().Sum(m => m.Frames));
        // the variant was decided at start-up: a game name changed later does not switch the screens
        entry.utils.GameLauncherUtil.GAME_NAME = "MistTextH5_Wechat";
        Assert.IsType<StandardLaunchVariant>(flow.Launcher.Variant);
        flow.Launcher.CloseGameLanucher(false);
        Assert.Equal(LaunchPhase.Closed, flow.Launcher.Phase);
        Assert.Null(flow.Launcher.View);
    }

    // From the fade's end to the entry a frame runs because work came back or a wait the launch names is over: at
    // the end of every frame but one, something was in flight, queued for the next frame, or the launch moved on
    // (the update's end-of-frame wait). The one is the frame the metadata step waits after loading. The launch
    // goes on in the frame its fade-in ends: the fade lasts its second and no frame more.
    [Fact]
    public void After_the_fade_no_frame_waits_for_nothing()
    {
        flow.StoreConsent("1");
        flow.Start();
        var idle = new List<long>();
        (long Frame, LaunchPhase Phase)? drawnIdle = null;
        flow.Host.AddStage(Engine.Loop.FrameStage.Draw, () =>
        {
            bool waiting = flow.Launcher.Phase is LaunchPhase.StartingContent or LaunchPhase.Exchanging or LaunchPhase.Updating or LaunchPhase.LoadingCode;
            drawnIdle = waiting && flow.Host.PendingIo == 0 && flow.Host.MainThread.PendingCount == 0 ? (flow.Host.Time.FrameCount, flow.Launcher.Phase) : null;
        });
        // what moved after drawing moved within that frame
        flow.Host.AddStage(Engine.Loop.FrameStage.Input, () =>
        {
            if (drawnIdle is { } drawn && drawn.Phase == flow.Launcher.Phase) idle.Add(drawn.Frame);
            drawnIdle = null;
        });
        flow.RunUntil(() => flow.Launcher.Phase == LaunchPhase.Entered, "the game's entry");

        Assert.Equal(60, Moves().Single(m => m.From == LaunchPhase.FadingIn).Frames);
        // other work of the host may still be in flight in that frame, so it is the only one that may be seen idle
        Assert.All(idle, frame => Assert.Equal(flow.Host.Time.FrameCount - 1, frame));
    }

    // While the standard screen fades in, what the next steps use is prepared on a worker, and none of those steps
    // happens for it: no frame runs while the test waits for it, so the fade-in stands where the preparation began.
    // A mini-program launch asks the server at once and prepares nothing.
    [Theory]
    [InlineData("Mist", true)]
    [InlineData("MistTextH5_Wechat", false)]
    public void The_fade_in_prepares_the_next_steps_without_a_request_a_catalog_or_a_step(string gameName, bool prepares)
    {
        flow.StoreConsent("1");
        flow.Server.ClearRecords();
        flow.Start(gameName: gameName);
        if (prepares)
        {
            flow.RunUntil(() => flow.Launcher.NextStepsPrepared != null, "the preparation's start");
            var prepared = flow.Launcher.NextStepsPrepared!;
            Assert.True(SpinWait.SpinUntil(() => prepared.IsCompleted, TimeSpan.FromSeconds(30)), "the preparation did not end within 30 s");

            Assert.True(prepared.IsCompletedSuccessfully);
            Assert.Equal(LaunchPhase.FadingIn, flow.Launcher.Phase);
            Assert.Empty(flow.Server.Requests);
            Assert.False(Engine.Content.ContentSystem.IsInitialized);
            // the location transform, which the content system's start calls first, has not been called
            Assert.DoesNotContain(flow.Host.Capture.Messages(), m => m.StartsWith("Catlog重定向", StringComparison.Ordinal));
            Assert.DoesNotContain(flow.Host.Capture.Messages(LogLevel.Warning), m => m.Contains("preparing the launch's next steps", StringComparison.Ordinal));
        }
        flow.RunUntil(() => flow.Launcher.Phase == LaunchPhase.Entered, "the game's entry");

        Assert.Equal(prepares, flow.Launcher.NextStepsPrepared != null);
        Assert.True(flow.Logged(LaunchFlowFixture.EnteredLine));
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
            LaunchPhase.Updating, LaunchPhase.LoadingCode, LaunchPhase.Entering, LaunchPhase.Entered], Passed());
    }

    [Fact]
    public void Refusing_the_terms_waits_for_the_host()
    {
        flow.Start();
        flow.RunUntil(() => flow.Shown("DisagreeBtn") != null, "the privacy dialog");
        flow.Click("DisagreeBtn");

        Assert.Equal(LaunchPhase.RefusedConsent, flow.Launcher.Phase);
        Assert.Equal(LaunchPhase.RefusedConsent, Passed().Last());
    }

    [Fact]
    public void A_mini_program_launch_asks_at_once_then_starts_content_and_loads_without_an_update_and_a_re_show_after_a_close_is_entered_again()
    {
        flow.Start(gameName: "MistTextH5_Wechat");
        flow.RunUntil(() => flow.Launcher.Phase == LaunchPhase.Entered, "the game's entry");
        flow.Launcher.CloseGameLanucher(true);
        Assert.Equal(LaunchPhase.Closed, flow.Launcher.Phase);
        flow.Launcher.ReShowLoadingUI();

        Assert.Equal([LaunchPhase.FadingIn, LaunchPhase.Exchanging, LaunchPhase.StartingContent, LaunchPhase.LoadingCode, LaunchPhase.Entering,
            LaunchPhase.Entered, LaunchPhase.Closed, LaunchPhase.Entered], Passed());
        Assert.IsType<MiniProgramLaunchVariant>(flow.Launcher.Variant);
    }

    [Fact]
    public void A_close_before_the_entry_abandons_the_launch_and_a_re_show_does_not_bring_it_back()
    {
        flow.Start();
        flow.RunUntil(() => flow.Shown("AgreeBtn") != null, "the privacy dialog");
        flow.Launcher.CloseGameLanucher(false);
        flow.Launcher.ReShowLoadingUI();
        flow.Launcher.CloseGameLanucher(false);

        Assert.Equal(LaunchPhase.Abandoned, flow.Launcher.Phase);
        Assert.Equal([LaunchPhase.FadingIn, LaunchPhase.StartingContent, LaunchPhase.Exchanging, LaunchPhase.AwaitingConsent, LaunchPhase.Abandoned], Passed());
    }

    // Moves no flow makes, after a path that is allowed: each is logged as an error naming both phases, and the
    // launch stays where it stood.
    [Theory]
    [InlineData("", "Entered")]
    [InlineData("FadingIn StartingContent Exchanging", "LoadingCode")]
    [InlineData("FadingIn Exchanging StartingContent LoadingCode Entering Entered", "Updating")]
    [InlineData("FadingIn Exchanging StartingContent LoadingCode Entering Entered Closed", "RetryPrompt")]
    [InlineData("FadingIn Abandoned", "Exchanging")]
    public void A_move_the_table_does_not_allow_is_logged_and_refused(string path, string refused)
    {
        var next = Enum.Parse<LaunchPhase>(refused);
        using var test = new LauncherHost();
        var launcher = new GameLauncher();
        foreach (string step in path.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Assert.True(launcher.MoveTo(Enum.Parse<LaunchPhase>(step)), step);
        var standing = launcher.Phase;

        Assert.False(launcher.MoveTo(next));

        Assert.Equal(standing, launcher.Phase);
        Assert.Contains($"the launch cannot move from {standing} to {next}; the move is refused", test.Host.Capture.Messages(LogLevel.Error));
    }
}
