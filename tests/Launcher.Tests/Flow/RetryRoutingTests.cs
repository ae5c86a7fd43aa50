/*
 * Drives the launch flow into its retry prompt by four failures and checks where a tap on RetryBtn
 * leads. A failed server exchange is asked again, while a failed download reruns the hot update
 * without a new exchange. The error flag on the launcher's view tells the cases apart:
 * GetJSInfoError for the exchange, GetZipError for the update. Each test sets its faults before
 * Start, because the launch begins sending requests from there.
 */
namespace Launcher.Tests.Flow;

public sealed class RetryRoutingTests : IAsyncLifetime
{
    private const string UpdateFailed = "资源更新异常， 请检查网络！";
    private LaunchFlowFixture flow = null!;

    public async ValueTask InitializeAsync() => flow = await LaunchFlowFixture.CreateAsync();

    public async ValueTask DisposeAsync() => await flow.DisposeAsync();

    [Fact]
    public void The_same_prompt_shown_three_times_asks_the_server_once_per_tap()
    {
        // The fault is used up after three requests, so the fourth is answered normally and leads
        // to the consent dialog.
        flow.Server.Faults.Add("/web/GetIOSServerInfo.do", Fault.ErrorStatus(503), times: 3);
        flow.Start();

        for (int failure = 1; failure <= 3; failure++)
        {
            // Comparing the request count with the loop number ties each prompt to its own
            // request: one tap, one more request.
            flow.RunUntil(() => flow.Shown("RetryPromptForm") != null && flow.ServerInfoRequests == failure, $"prompt {failure}");
            Assert.True(flow.Shows("取得服务器信息失败，请检查网络是否已经连接"), "the failure status");
            Assert.Equal("GetJSInfoError", flow.Launcher.View!.GetErrorFlg());
            flow.Click("RetryBtn");
            Assert.Null(flow.Shown("RetryPromptForm"));
        }

        flow.RunUntil(() => flow.Shown("YinSiGaiYaoUI") != null, "the dialog after the fourth request");
        flow.Host.Step(30);
        Assert.Equal(4, flow.ServerInfoRequests);
    }

    [Fact]
    public void A_failed_download_stops_at_a_prompt_whose_retry_runs_the_whole_hot_update_again()
    {
        flow.StoreConsent("1");
        // Without a count this fault lasts until Faults.Clear, so the download cannot succeed
        // before the tap.
        flow.Server.Faults.Add("/web/resources/mist/Android/extra_*", Fault.ErrorStatus(500));
        flow.Start();
        flow.RunUntil(() => flow.Shown("RetryPromptForm") != null, "the download's retry prompt");

        Assert.True(flow.Shows(UpdateFailed), "the status line and the prompt read the failure");
        Assert.Equal("GetZipError", flow.Launcher.View!.GetErrorFlg());
        Assert.False(flow.Logged(LaunchFlowFixture.EnteredLine));
        // Requests made before the tap are the baseline; a higher count afterwards proves that the
        // retry went back to the catalog check.
        long checks = flow.Server.Traffic.Of("/web/resources/mist/Android/catalog_1.0.hash").Requests;

        flow.Server.Faults.Clear();
        flow.Click("RetryBtn");
        flow.RunUntil(() => flow.Logged(LaunchFlowFixture.EnteredLine), "the game's entry after the retry");

        Assert.Equal(1, flow.ServerInfoRequests);
        Assert.True(flow.Server.Traffic.Of("/web/resources/mist/Android/catalog_1.0.hash").Requests > checks, "the retry checks the catalogs again");
    }

    [Fact]
    public void Code_that_cannot_be_loaded_stops_at_the_update_prompt_instead_of_entering()
    {
        flow.StoreConsent("1");
        flow.DamagePackagedCode();
        flow.Start();
        flow.RunUntil(() => flow.Shown("RetryPromptForm") != null, "the code load's retry prompt");

        Assert.True(flow.Shows(UpdateFailed), "the status line and the prompt read the failure");
        Assert.Equal("GetZipError", flow.Launcher.View!.GetErrorFlg());
        Assert.True(flow.Logged("dlls加载失败"));
        Assert.False(flow.Logged(LaunchFlowFixture.EnteredLine));
    }

    [Fact]
    public void The_mini_program_prompt_keeps_only_the_flag_and_its_retry_asks_the_server_again()
    {
        // One failure only, so the retry makes request two. No consent is stored, yet the launch
        // then runs through to the game's entry.
        flow.Server.Faults.Add("/web/GetIOSServerInfo.do", Fault.ErrorStatus(500), times: 1);
        flow.Start(gameName: "MistTextH5_Wechat");
        flow.RunUntil(() => flow.Shown("RetryPromptForm") != null, "the mini-program's retry prompt");

        Assert.Equal("GetJSInfoError", flow.Launcher.View!.GetXCXErrorFlg());
        Assert.False(flow.Shows("请检查您的网络连接"), "the mini-program prompt shows a picture, not the message");

        flow.Click("RetryBtn");
        flow.RunUntil(() => flow.Logged(LaunchFlowFixture.EnteredLine), "the game's entry after the retry");
        Assert.Equal(2, flow.ServerInfoRequests);
    }
}
