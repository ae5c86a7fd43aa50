namespace Faults.Tests.Hostile;

/// <summary>
/// Every way code loading or entry can fail, met by a whole launch from the launch scene against a loopback server:
/// the launch ends at the update's retry prompt, never frozen at "初始化环境...", and no "Main" is left behind.
/// </summary>
public sealed class LaunchStallFaults : IAsyncLifetime
{
    private const string UpdateFailed = "资源更新异常， 请检查网络！";
    private const string MiniProgram = "MistTextH5_Wechat";
    private UpdateContent content = null!;

    public async ValueTask InitializeAsync() => content = await UpdateContent.StartAsync();

    public async ValueTask DisposeAsync() => await content.DisposeAsync();

    private FullLaunch Launch(string serverUrl, string streaming, string gameName, string? enterStatement, bool enableHotAssembly) =>
        new(serverUrl, prepare: (assets, data) =>
        {
            foreach (var file in Directory.EnumerateFiles(streaming, "*", SearchOption.AllDirectories))
            {
                string target = Path.Combine(assets, Path.GetRelativePath(streaming, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            File.WriteAllText(Path.Combine(data, "preferences.json"), """{"AgreeYinSiFlag": "1"}""");
        }, gameName: gameName, enterStatement: enterStatement, enableHotAssembly: enableHotAssembly);

    private static void AssertAtTheRetryPrompt(FullLaunch full, string gameName, string logged)
    {
        Assert.True(full.RunUntil(() => full.Launcher.Phase == LaunchPhase.RetryPrompt), $"the launch stands at {full.Launcher.Phase}: " + string.Join("\n", full.Host.Capture.Messages()));

        Assert.NotNull(full.Shown("RetryPromptForm"));
        Assert.True(full.Host.Capture.Messages().Any(m => m.Contains(logged, StringComparison.Ordinal)), string.Join("\n", full.Host.Capture.Messages()));
        Assert.Null(full.Host.Scene.Find("Main"));
        if (gameName == MiniProgram)
        {
            Assert.Equal("GetZipError", full.Launcher.View!.GetXCXErrorFlg());
            return;
        }
        Assert.True(full.Shows(UpdateFailed), "the prompt does not read the update's failure");
        Assert.Equal("GetZipError", full.Launcher.View!.GetErrorFlg());
    }

    // Without the hot assembly the entry would take an assembly already in the process; a failed code load must
    // stop it all the same, since that is not the downloaded game.
    [Theory]
    [InlineData("Mist", true)]
    [InlineData(MiniProgram, true)]
    [InlineData("Mist", false)]
    [InlineData(MiniProgram, false)]
    public void A_code_bundle_that_answers_404_ends_at_the_retry_prompt_and_the_retry_runs_the_update_again(string gameName, bool enableHotAssembly)
    {
        const string logged = "dlls加载失败，error: Engine.Content.ContentException: GET ";
        content.Server.Faults.Add("/web/resources/mist/Android/assembly_*", Fault.ErrorStatus(404));
        string enterStatement = enableHotAssembly ? "HotUpdate_GameEntry" : "Faults.Tests_Faults.Tests.Support.RoutineOwner";
        using var full = Launch(content.Server.BaseUrl, content.Streaming, gameName, enterStatement, enableHotAssembly);

        AssertAtTheRetryPrompt(full, gameName, logged);

        long asked = content.Server.Requests.Count(r => r.Path.Contains("/assembly_", StringComparison.Ordinal));
        full.Shown("RetryBtn")!.GetComponent<Engine.UI.Button>()!.OnPointerClick(new Engine.UI.PointerEventRecord());
        Assert.True(full.RunUntil(() => full.Launcher.Phase == LaunchPhase.RetryPrompt && content.Server.Requests.Count(r => r.Path.Contains("/assembly_", StringComparison.Ordinal)) > asked),
            "the retry did not ask for the code bundle again and stop at the prompt");
    }

    [Fact]
    public void Without_the_hot_assembly_a_code_load_that_succeeds_enters_an_assembly_of_the_process()
    {
        using var full = Launch(content.Server.BaseUrl, content.Streaming, "Mist", "Faults.Tests_Faults.Tests.Support.RoutineOwner", enableHotAssembly: false);

        Assert.True(full.RunUntil(() => full.Launcher.Phase == LaunchPhase.Entered), $"the launch stands at {full.Launcher.Phase}: " + string.Join("\n", full.Host.Capture.Messages()));
        Assert.NotNull(full.Host.Scene.Find("Main")!.GetComponent<RoutineOwner>());
    }

    public static TheoryData<string, bool, string> EntryFailures => new()
    {
        // the downloaded code is no assembly
        { "HotUpdate_GameEntry", true, "entering the game failed" },
        // the entry assembly is there, the type is not
        { "Faults.Tests_NoSuchEntry", false, "the entry type \"NoSuchEntry\" is not a component type" },
        // the game's entry raises in its creation
        { "Faults.Tests_Faults.Tests.Support.ThrowingEntry", false, "the game's entry failed to start" },
        // no assembly of that name anywhere
        { "NoSuchAssembly_GameEntry", false, "no assembly named \"NoSuchAssembly\" is loaded" },
    };

    [Theory]
    [MemberData(nameof(EntryFailures))]
    public void An_entry_that_cannot_be_made_ends_at_the_retry_prompt_in_both_variants(string enterStatement, bool enableHotAssembly, string logged)
    {
        foreach (string gameName in new[] { "Mist", MiniProgram })
        {
            using var full = Launch(content.Server.BaseUrl, content.Streaming, gameName, enterStatement, enableHotAssembly);
            AssertAtTheRetryPrompt(full, gameName, logged);
        }
    }

    [Theory]
    [InlineData("the packaged code bundle is missing", "dlls加载失败，error: ")]
    [InlineData("the assembly list is not JSON", "InvalidDataException: AssemblyConfig")]
    public void Damaged_packaged_code_ends_at_the_retry_prompt(string damage, string logged)
    {
        using var packaged = new PackagedContent();
        if (damage.Contains("missing", StringComparison.Ordinal)) File.Delete(packaged.BundlePath);
        else packaged.InstallBundleWith("AssemblyConfig.json", "{not json"u8.ToArray());
        // the mini-program launch loads the packaged code without a catalog check of its own
        using var full = Launch(content.Server.BaseUrl, packaged.Streaming, MiniProgram, "HotUpdate_GameEntry", enableHotAssembly: true);

        AssertAtTheRetryPrompt(full, MiniProgram, logged);
    }
}
