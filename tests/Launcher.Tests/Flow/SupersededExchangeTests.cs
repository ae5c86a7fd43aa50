/*
 * Lets the result of a first server exchange arrive after the launcher has moved on, and checks
 * that it starts no second hot update, game or prompt. The exchange is given up either by the
 * time-out and a retry or by closing the launch screen. The launcher logs a line with the
 * exchange's number when the late result arrives, and the tests wait for that line before they
 * check. Consent is stored beforehand, so a successful exchange runs on to the game without a
 * dialog.
 */
using System.Net;
using System.Net.Sockets;

namespace Launcher.Tests.Flow;

/// <summary>An exchange given up for a retry, or outlived by the launch screen, reports late: nothing follows from it.</summary>
public sealed class SupersededExchangeTests : IAsyncLifetime
{
    private const string ServerInfo = "/web/GetIOSServerInfo.do";
    private const string HotUpdateStarted = "检查热更新-";
    private LaunchFlowFixture flow = null!;

    public async ValueTask InitializeAsync() => flow = await LaunchFlowFixture.CreateAsync();

    public async ValueTask DisposeAsync() => await flow.DisposeAsync();

    /// <summary>
    /// Uses the "IOS" client because it is the one that times out. The caller must first add a
    /// fault that holds the first request. The phase is read straight after the click, so the retry
    /// has to begin its exchange within the click itself.
    /// </summary>
    private void RetryAfterTheTimeOut()
    {
        flow.StoreConsent("1");
        flow.Start(clientType: "IOS");
        flow.RunUntil(() => flow.Shown("RetryPromptForm") != null, "the time-out's prompt", maxFrames: 1000);
        Assert.Equal(LaunchPhase.RetryPrompt, flow.Launcher.Phase);
        flow.Click("RetryBtn");
        Assert.Equal(LaunchPhase.Exchanging, flow.Launcher.Phase);
        flow.RunUntil(() => flow.Logged(LaunchFlowFixture.EnteredLine), "the game's entry after the retry");
    }

    /// <summary>
    /// Counts log lines as well as checking the phase, since a second entry would leave the phase
    /// at Entered and show only in the counts or as a second "Main" under the canvas.
    /// </summary>
    private void AssertEnteredOnce()
    {
        Assert.Equal(LaunchPhase.Entered, flow.Launcher.Phase);
        Assert.Equal(1, flow.LoggedCount(LaunchFlowFixture.EnteredLine));
        Assert.Equal(1, flow.LoggedCount(HotUpdateStarted));
        Assert.Single(flow.Launcher.MainCanvas!.Transform.Children, c => c.SceneObject.Name == "Main");
        Assert.Null(flow.Shown("RetryPromptForm"));
    }

    [Fact]
    public void A_reply_that_comes_after_the_time_out_and_the_retry_enters_no_second_game()
    {
        // the first reply is held past the five-second time-out; the retried request is answered at once
        flow.Server.Faults.Add(ServerInfo, Fault.Delay(TimeSpan.FromSeconds(3)), times: 1);
        // The CDN address must stay the test server's, because the retried exchange gets this same
        // reply and its hot update downloads from there.
        flow.Server.Reply = new ServerInfoReply { CdnUrl = flow.Server.BaseUrl, CheckingFlag = "late" };
        RetryAfterTheTimeOut();

        flow.RunUntil(() => flow.Logged("the reply of server exchange 1 came after it was given up"), "the late reply", maxFrames: 100_000);
        // A second of frames after the late reply gives anything it might wrongly start time to
        // show up.
        flow.Host.Step(60);

        AssertEnteredOnce();
        Assert.Equal(2, flow.ServerInfoRequests);
    }

    [Fact]
    public async Task A_failure_that_comes_after_the_retry_puts_no_prompt_over_the_running_game()
    {
        // the first exchange goes to a server that takes the connection and never answers
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // Accepting begins before the launch and the task keeps the connection open, so the first
        // request hangs until the test disposes the client.
        var held = silent.AcceptTcpClientAsync();
        flow.StoreConsent("1");
        flow.Start(clientType: "IOS", serverUrl: "http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port);
        flow.RunUntil(() => flow.Shown("RetryPromptForm") != null, "the time-out's prompt", maxFrames: 1000);
        Assert.True(held.IsCompleted, "the first request reached the silent server");
        // as a reply naming another server would have left it
        GameLauncherUtil.SERVER_URL = flow.Server.BaseUrl;
        // The new exchange takes the address just set, so it reaches the answering server while
        // the first request still hangs.
        flow.Click("RetryBtn");
        flow.RunUntil(() => flow.Logged(LaunchFlowFixture.EnteredLine), "the game's entry after the retry");

        // the silent server hangs up: the first request fails now
        (await held).Dispose();
        silent.Stop();
        flow.RunUntil(() => flow.Logged("the failure of server exchange 1 came after it was given up"), "the late failure", maxFrames: 100_000);
        flow.Host.Step(60);

        AssertEnteredOnce();
        Assert.False(flow.Shows("请检查您的网络连接"));
    }

    [Fact]
    public void A_reply_that_comes_after_the_launch_screen_closed_starts_nothing()
    {
        flow.StoreConsent("1");
        flow.Server.Faults.Add(ServerInfo, Fault.Delay(TimeSpan.FromSeconds(1)), times: 1);
        flow.Start();
        flow.RunUntil(() => flow.Launcher.Phase == LaunchPhase.Exchanging, "the exchange");
        // Closing during the exchange moves the phase to Abandoned, where it must stay after the
        // reply arrives; no retry is involved here.
        flow.Launcher.CloseGameLanucher(false);
        Assert.Equal(LaunchPhase.Abandoned, flow.Launcher.Phase);

        flow.RunUntil(() => flow.Logged("the reply of server exchange 1 came after it was given up"), "the late reply", maxFrames: 100_000);
        flow.Host.Step(60);

        Assert.False(flow.Logged(HotUpdateStarted));
        Assert.Null(flow.Host.Scene.Find("Main"));
        Assert.Equal(LaunchPhase.Abandoned, flow.Launcher.Phase);
    }
}
