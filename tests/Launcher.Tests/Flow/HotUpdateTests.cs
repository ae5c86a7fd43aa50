/*
 * Runs whole launches against the development server and checks what each variant fetches and in
 * which order. The fixture installs content version 1 and serves version 2, so a first standard
 * launch has something to download. The standard variant starts the content system, then the
 * exchange, then the update; the mini-program variant starts with the exchange and makes no update
 * check. Order is proved by comparing the positions of log messages.
 */
namespace Launcher.Tests.Flow;

public sealed class HotUpdateTests : IAsyncLifetime
{
    private LaunchFlowFixture flow = null!;

    public async ValueTask InitializeAsync() => flow = await LaunchFlowFixture.CreateAsync();

    public async ValueTask DisposeAsync() => await flow.DisposeAsync();

    [Fact]
    public void The_standard_variant_follows_the_download_then_prepares_and_enters_the_game_and_a_second_launch_downloads_nothing()
    {
        flow.StoreConsent("1");
        // Slows the one changed bundle by a second so that the progress line stays up long enough
        // for a frame to see it.
        flow.Server.Faults.Add("/web/resources/mist/Android/extra_*", Fault.Delay(TimeSpan.FromSeconds(1)), times: 1);
        flow.Start();
        flow.RunUntil(() => flow.Shows(t => t.StartsWith("更新资源, ", StringComparison.Ordinal)), "the download progress line");
        flow.RunUntil(() => flow.Logged(LaunchFlowFixture.EnteredLine), "the game's entry");

        Assert.True(flow.Shows("初始化环境..."), "the status after the update");
        var main = flow.Launcher.MainCanvas!.Transform;
        // The game is entered behind the standard launch screen, which stays in front until it is
        // closed.
        Assert.Equal("Main", main.GetChild(0).Name);
        Assert.Equal("MainLauncerView", main.GetChild(main.ChildCount - 1).Name);

        // Replaces the first launch but keeps the persistent data, where the downloaded content is
        // found again.
        flow.Start();
        flow.RunUntil(() => flow.Logged(LaunchFlowFixture.EnteredLine), "the second launch's entry");
        Assert.False(flow.Shows(t => t.StartsWith("更新资源, ", StringComparison.Ordinal)), "nothing is downloaded");
        // The server's counts run across both launches, so a sum of 1 means the first fetched one
        // bundle and the second none.
        Assert.Equal(1, flow.Server.Traffic.All().Where(p => p.Key.EndsWith(".bundle", StringComparison.Ordinal)).Sum(p => p.Value.Requests));
    }

    [Fact]
    public void An_entry_that_finds_no_entry_assembly_stops_at_the_retry_prompt_with_the_error_logged()
    {
        flow.StoreConsent("1");
        // The part before the underscore names the assembly, hence "NoSuchAssembly.dll" in the
        // logged error.
        flow.Start(enterStatement: "NoSuchAssembly_FlowEntry");
        flow.RunUntil(() => flow.Shown("RetryPromptForm") != null, "the retry prompt");

        Assert.Contains(flow.Host.Capture.Messages(Engine.Logging.LogLevel.Error), m => m.Contains("NoSuchAssembly.dll", StringComparison.Ordinal));
        Assert.True(flow.Shows("资源更新异常， 请检查网络！"), "the status and the prompt read the failure");
        Assert.Equal("GetZipError", flow.Launcher.View!.GetErrorFlg());
        Assert.Equal(entry.LaunchPhase.RetryPrompt, flow.Launcher.Phase);
        Assert.Null(flow.Host.Scene.Find("Main"));
    }

    [Fact]
    public void The_mini_program_variant_initialises_content_after_the_reply_and_enters_without_a_check()
    {
        // No consent is stored, and this variant still reaches the game without a dialog.
        flow.Start(gameName: "MistTextH5_Wechat");
        flow.RunUntil(() => flow.Logged(LaunchFlowFixture.EnteredLine), "the game's entry");

        int launch = flow.Host.Capture.Messages().ToList().FindIndex(m => m.StartsWith("启动应用-", StringComparison.Ordinal));
        int content = flow.Host.Capture.Messages().ToList().FindIndex(m => m.StartsWith("Catlog重定向", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing message, so content > launch also fails when the
        // content line never came.
        Assert.True(launch >= 0 && content > launch, "the exchange starts before the content system");
        // A check would begin by requesting this hash, so zero requests mean that none was made.
        Assert.Equal(0, flow.Server.Traffic.Of("/web/resources/mist/Android/catalog_1.0.hash").Requests);
        Assert.Null(entry.utils.Utils.FONT_STATIC_ASSET);
        var main = flow.Launcher.MainCanvas!.Transform;
        Assert.Equal("Main", main.GetChild(main.ChildCount - 1).Name);
    }

    [Fact]
    public void The_standard_variant_starts_the_exchange_only_after_the_fade_in_and_the_content_system()
    {
        flow.StoreConsent("1");
        flow.Start();
        // Stops as soon as the exchange begins, so the time and the font below are those of that
        // moment, not of the entry.
        flow.RunUntil(() => flow.Logged("启动应用-"), "the launch start");

        var messages = flow.Host.Capture.Messages().ToList();
        int content = messages.FindIndex(m => m.StartsWith("Catlog重定向", StringComparison.Ordinal));
        int launch = messages.FindIndex(m => m.StartsWith("启动应用-", StringComparison.Ordinal));
        Assert.True(content >= 0 && launch > content, "the content system is initialised before the exchange");
        Assert.True(flow.Host.Time.Now >= 1.0, "the 1-second fade-in has ended");
        Assert.NotNull(entry.utils.Utils.FONT_STATIC_ASSET);
    }
}
