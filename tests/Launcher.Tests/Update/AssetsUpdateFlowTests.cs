/*
 * Follows a content update from check to download and asserts what the rest of the launcher can
 * observe: the log lines in order, UpdateState, the stored list of pending catalogs, the download
 * figures and the server's traffic. A test publishes new content or adds server faults first, then
 * starts a launch and runs the update. State lives in two places: the stored list survives into
 * the next launch, while the keys to download are kept in memory and serve a retry within the same
 * launch. Several tests differ just in which of the two is left.
 */
using Engine.Content;
using Engine.Prefs;
using static Launcher.Tests.Update.ContentUpdateFixture;

namespace Launcher.Tests.Update;

/// <summary>What launch control sees after a check and a download, case by case, against a real content server.</summary>
public sealed class AssetsUpdateFlowTests : IAsyncLifetime
{
    /// <summary>
    /// These lines are compared as whole strings, so spacing counts, such as the two spaces after
    /// the comma in Done.
    /// </summary>
    private const string Checked = "CheckUpdate - checkUpdateHandle.Status:Succeeded";
    private const string CheckFailed = "CheckUpdate - checkUpdateHandle.Status:Failed";
    private const string Done = "UpdateState:Success,  删除:DownloadCatalogsKey";
    private ContentUpdateFixture fixture = null!;

    public async ValueTask InitializeAsync() => fixture = await StartAsync();

    public async ValueTask DisposeAsync() => await fixture.DisposeAsync();

    /// <summary>
    /// The installed code bundle, which a newly published one replaces; its name is what the
    /// clean-up is then expected to list.
    /// </summary>
    private string OldCode => Bundle(fixture.Installed, "assembly").FileName;

    // the traffic counts, not the request records: a record lands a moment after its client got the reply
    private IEnumerable<string> PathsAsked() => fixture.Server.Traffic.All().Keys.Order(StringComparer.Ordinal);

    [Fact]
    public void Nothing_new_ends_in_success_without_a_download()
    {
        using var launch = fixture.Launch();

        launch.RunUpdate();

        Assert.Equal(new[] { Checked, "没有更新.", Done }, launch.UpdateLines());
        Assert.Equal(UpdateState.Success, AssetsUpdate.UpdateState);
        Assert.False(AssetsUpdate.HasContentToDownload);
        Assert.False(Preferences.HasKey(StoredKey));
        Assert.Equal(new DownloadInfo(0, 0, 0), AssetsUpdate.GetDownloadProgress());
        // Bundle requests aside, the hash file is the whole traffic: an unchanged hash means that
        // neither the catalog nor its signature is fetched.
        Assert.Equal(new[] { HashPath }, PathsAsked().Where(p => !p.EndsWith(".bundle", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_changed_catalog_is_stored_cleaned_up_updated_and_downloaded()
    {
        var published = fixture.PublishNewCode();
        var code = Bundle(published, "assembly");
        using var launch = fixture.Launch();
        launch.Run(AssetsUpdate.InitializeAsync());
        // Removes the lines logged during initialisation, so the expected list below can begin
        // with the check.
        launch.Host.Capture.Clear();

        // Check and download are run one by one here, so that the state between them can be seen.
        launch.Run(AssetsUpdate.CheckUpdate());

        Assert.Equal(PendingMain, Preferences.GetString(StoredKey));
        // saved at once, not when the app stops
        launch.Host.FindService<PreferenceStore>()!.Flush();
        // Parses the file itself, so the value is proved to be on disk and not just readable
        // through Preferences.
        using (var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(fixture.Workspace.Persistent, PreferenceStore.FileName))))
            Assert.Equal(PendingMain, saved.RootElement.GetProperty(StoredKey).GetString());
        // Ready means that the check is over and a download is still due. The new catalog is
        // already in use at this point, before its bundle has been fetched.
        Assert.Equal(UpdateState.Ready, AssetsUpdate.UpdateState);
        Assert.Equal(published.CatalogHash, ContentSystem.GetLocatorInfo("MainCatalog")!.LocalHash);

        launch.Run(AssetsUpdate.DownloadAssets());

        string[] expected =
        [
            Checked, "检测到有新资源, 准备更新...", "更新catalog", .. CleanupBlock(OldCode),
            "下载资源大小: " + Utils.ConverToSize(code.Size), "更新完成!", Done,
        ];
        Assert.Equal(expected, launch.UpdateLines());
        Assert.Equal(UpdateState.Success, AssetsUpdate.UpdateState);
        Assert.False(Preferences.HasKey(StoredKey));
        // the pending list is never emptied within a run
        Assert.True(AssetsUpdate.HasContentToDownload);
        // The total stays readable after the download, while the progress checked next is back to
        // zero.
        Assert.Equal(code.Size, AssetsUpdate.DownloadedBytes);
        Assert.Equal(new DownloadInfo(0, 0, 0), AssetsUpdate.GetDownloadProgress());
        // Just the changed bundle is fetched.
        Assert.Equal([PathOf(code.FileName)], PathsAsked().Where(p => p.EndsWith(".bundle", StringComparison.Ordinal)));
        Assert.True(Directory.Exists(Path.Combine(fixture.Workspace.CachedBundles, code.FileName)));
    }

    [Fact]
    public void A_changed_catalog_whose_content_is_cached_measures_0_B_and_downloads_nothing()
    {
        fixture.PublishNewCode();
        // The first launch takes the new code into the cache. The change made after it alters the
        // catalog and its hash but not the bundle, so the second launch has a catalog to update
        // and nothing to fetch.
        using (var first = fixture.Launch()) first.RunUpdate();
        // a catalog-only change: a new label, the same bundle bytes
        fixture.Workspace.Write("assembly/bundle.json", "{\"labels\": [\"code\"]}");
        var relabelled = fixture.Workspace.Build();
        // Forgets the first launch's bundle download, which would otherwise fail the check for
        // bundle requests below.
        fixture.Server.ClearRecords();
        using var launch = fixture.Launch();

        launch.RunUpdate();

        // The clean-up block is empty because no bundle was dropped, and "更新完成!" is missing
        // because nothing was downloaded.
        string[] expected = [Checked, "检测到有新资源, 准备更新...", "更新catalog", .. CleanupBlock(), "下载资源大小: 0 B", Done];
        Assert.Equal(expected, launch.UpdateLines());
        Assert.Equal(UpdateState.Success, AssetsUpdate.UpdateState);
        Assert.False(Preferences.HasKey(StoredKey));
        Assert.Equal(relabelled.CatalogHash, ContentSystem.GetLocatorInfo("MainCatalog")!.LocalHash);
        Assert.DoesNotContain(fixture.Server.Requests, r => r.Path.EndsWith(".bundle", StringComparison.Ordinal));
        Assert.Equal(new DownloadInfo(0, 0, 0), AssetsUpdate.GetDownloadProgress());
        // a resumed or catalog-only update that finds everything cached downloaded nothing, and the game can tell
        Assert.Equal(0, AssetsUpdate.DownloadedBytes);
    }

    [Fact]
    public void A_failed_download_keeps_the_stored_list_and_the_next_launch_resumes_it()
    {
        var code = Bundle(fixture.PublishNewCode(), "assembly");
        // The catalog files are served as usual and just the bundle answers 404, so the update
        // gets as far as the download before it fails.
        fixture.Server.Faults.Add(PathOf(code.FileName), Fault.ErrorStatus(404));
        using (var failed = fixture.Launch())
        {
            failed.RunUpdate();

            var lines = failed.UpdateLines();
            string[] before = [Checked, "检测到有新资源, 准备更新...", "更新catalog", .. CleanupBlock(OldCode), "下载资源大小: " + Utils.ConverToSize(code.Size)];
            // The lines before the error are compared as a prefix. The checks after it pin the
            // error as the last line and the count as one more, so nothing may follow the failure,
            // "Done" included.
            Assert.Equal(before, lines.Take(before.Length));
            string error = Assert.Single(failed.UpdateLines(LogLevel.Error));
            Assert.Equal(error, lines[^1]);
            Assert.Equal(before.Length + 1, lines.Count);
            Assert.StartsWith("更新失败! exception:", error);
            Assert.Contains(code.FileName, error);
            Assert.Contains(" \r\n ", error);
            Assert.Equal(UpdateState.DownloadException, AssetsUpdate.UpdateState);
            Assert.Equal(0, AssetsUpdate.DownloadedBytes);
            // The stored list must outlive the failure, since it is what tells the next launch
            // that bundles are still missing.
            Assert.Equal(PendingMain, Preferences.GetString(StoredKey));
            Assert.Equal(new DownloadInfo(0, 0, 0), AssetsUpdate.GetDownloadProgress());
        }
        fixture.Server.Faults.Clear();

        using var next = fixture.Launch();
        next.RunUpdate();

        // the catalog was already updated, so the check finds nothing new and the stored list drives the update
        string[] resumed =
        [
            Checked, "上次更新资源未完成，继续更新...", "更新catalog", .. CleanupBlock(),
            "下载资源大小: " + Utils.ConverToSize(code.Size), "更新完成!", Done,
        ];
        // The clean-up block is empty this time: the failed launch had already switched to the new
        // catalog and cleared the old code bundle.
        Assert.Equal(resumed, next.UpdateLines());
        Assert.Equal(UpdateState.Success, AssetsUpdate.UpdateState);
        Assert.False(Preferences.HasKey(StoredKey));
        Assert.True(AssetsUpdate.HasContentToDownload);
    }

    [Fact]
    public void A_retry_whose_check_fails_fetches_the_keys_of_the_earlier_attempt()
    {
        var code = Bundle(fixture.PublishNewCode(), "assembly");
        fixture.Server.Faults.Add(PathOf(code.FileName), Fault.ErrorStatus(404));
        // Both attempts run in this one launch, so the keys found by the first are still in memory
        // for the second.
        using var launch = fixture.Launch();
        launch.RunUpdate();
        Assert.Equal(UpdateState.DownloadException, AssetsUpdate.UpdateState);
        fixture.Server.Faults.Clear();
        // The retry cannot even read the hash file, so its check fails and offers no catalogs of
        // its own.
        fixture.Server.Faults.Add(HashPath, Fault.ErrorStatus(404));
        fixture.Server.ClearRecords();
        launch.Host.Capture.Clear();

        launch.RunCheckAndDownload();

        // The check reports no update, yet a size is measured and the bundle fetched: the download
        // works from the keys kept in memory, not from the result of this check.
        string[] expected = [CheckFailed, "没有更新.", "下载资源大小: " + Utils.ConverToSize(code.Size), "更新完成!", Done];
        Assert.Equal(expected, launch.UpdateLines());
        Assert.Equal(UpdateState.Success, AssetsUpdate.UpdateState);
        Assert.False(Preferences.HasKey(StoredKey));
        // no clean-up and no catalog update: the hash file and the bundle only
        Assert.Equal(new[] { HashPath, PathOf(code.FileName) }.Order(StringComparer.Ordinal), PathsAsked());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_check_counts_as_no_update_and_drops_a_stored_list(bool storedList)
    {
        fixture.PublishNewCode();
        fixture.Server.Faults.Add(HashPath, Fault.ErrorStatus(404));
        using var launch = fixture.Launch();
        // Set after the launch has started and before the update runs, as if an earlier launch had
        // left the list behind.
        if (storedList) Preferences.SetString(StoredKey, PendingMain);

        launch.RunUpdate();

        // The log is the same with and without a stored list: a failed check does not resume it,
        // and the end of the update deletes it.
        Assert.Equal(new[] { CheckFailed, "没有更新.", Done }, launch.UpdateLines());
        Assert.Equal(UpdateState.Success, AssetsUpdate.UpdateState);
        Assert.False(AssetsUpdate.HasContentToDownload);
        Assert.False(Preferences.HasKey(StoredKey));
        // New code was published, but without its hash the client does not ask for the catalog or
        // a bundle.
        Assert.Equal(new[] { HashPath }, PathsAsked());
    }

    [Fact]
    public void A_failed_catalog_update_is_logged_as_a_failure_runs_the_content_in_use_and_is_tried_again_next_launch()
    {
        var code = Bundle(fixture.PublishNewCode(), "assembly");
        // The catalog itself can still be fetched. It is the missing signature that makes the
        // update fail.
        fixture.Server.Faults.Add(SignaturePath, Fault.ErrorStatus(404));
        using (var failed = fixture.Launch())
        {
            failed.RunUpdate();

            var lines = failed.UpdateLines();
            Assert.Equal(new[] { Checked, "检测到有新资源, 准备更新...", "更新catalog" }, lines.Take(3));
            // Exactly one line may follow "更新catalog": no clean-up block, no download size and no
            // Done line.
            string failure = Assert.Single(lines.Skip(3));
            Assert.StartsWith("the catalog update failed (", failure);
            Assert.Contains(SignaturePath + " answered 404", failure);
            Assert.Equal(failure, Assert.Single(failed.UpdateLines(LogLevel.Warning)));
            // the content in use runs, and the failure is not passed off as an update with nothing to fetch
            Assert.Equal(UpdateState.Success, AssetsUpdate.UpdateState);
            // The state is Success, but the list stays stored, and that is how the next launch
            // knows to try again.
            Assert.Equal(PendingMain, Preferences.GetString(StoredKey));
            Assert.Equal(fixture.Installed.CatalogHash, ContentSystem.GetLocatorInfo("MainCatalog")!.LocalHash);
            Assert.DoesNotContain(fixture.Server.Requests, r => r.Path.EndsWith(".bundle", StringComparison.Ordinal));
        }
        fixture.Server.Faults.Clear();

        using var next = fixture.Launch();
        next.RunUpdate();

        Assert.Equal(UpdateState.Success, AssetsUpdate.UpdateState);
        // Just the end of the log is compared here: the bundle is measured, fetched and reported
        // as done.
        Assert.Equal(["下载资源大小: " + Utils.ConverToSize(code.Size), "更新完成!", Done], next.UpdateLines().TakeLast(3));
        Assert.False(Preferences.HasKey(StoredKey));
    }

    /// <summary>
    /// 64 MiB is 67108864 bytes and the served file is one byte longer, 67108865. Under the
    /// packaged limit it is refused by size. With 128 MiB allowed it is read in full and then fails
    /// the signature check, because lengthening the file changed its bytes.
    /// </summary>
    [Theory]
    // a small game's package allows 64 MiB; a large game's package allows what its catalog needs
    [InlineData(null, "is 67108865 bytes, more than the 67108864 allowed for it")]
    [InlineData(128L << 20, "does not verify")]
    public void A_catalog_is_read_up_to_the_size_its_package_allows(long? allowed, string failure)
    {
        // Publishing changes the hash, and without that the catalog would not be fetched at all.
        fixture.PublishNewCode();
        if (allowed != null)
        {
            string settingsPath = Path.Combine(fixture.Workspace.Streaming, "aa", ContentSettings.FileName);
            var settings = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(settingsPath))!;
            settings["maxCatalogBytes"] = allowed;
            File.WriteAllText(settingsPath, settings.ToJsonString());
        }
        // a byte over 64 MiB, sparse so it costs no disk
        using (var file = new FileStream(Path.Combine(fixture.Workspace.Remote, "catalog_1.0.json"), FileMode.Open)) file.SetLength((64L << 20) + 1);
        using var launch = fixture.Launch();

        launch.RunUpdate();

        var lines = launch.UpdateLines();
        Assert.Contains(failure, Assert.Single(lines, l => l.StartsWith("the catalog update failed (", StringComparison.Ordinal)));
        // No size line means that the download step did not go on to measure anything.
        Assert.DoesNotContain(lines, l => l.StartsWith("下载资源大小", StringComparison.Ordinal));
        Assert.Equal(fixture.Installed.CatalogHash, ContentSystem.GetLocatorInfo("MainCatalog")!.LocalHash);
    }

    [Fact]
    public void A_failed_catalog_update_on_a_retry_keeps_the_earlier_keys()
    {
        var code = Bundle(fixture.PublishNewCode(), "assembly");
        fixture.Server.Faults.Add(PathOf(code.FileName), Fault.ErrorStatus(404));
        using var launch = fixture.Launch();
        launch.RunUpdate();
        fixture.Server.Faults.Clear();
        // The first attempt already took the new catalog, so the retry's check finds nothing new
        // and the stored list drives it. The update of that catalog then fails on its signature.
        fixture.Server.Faults.Add(SignaturePath, Fault.ErrorStatus(404));
        launch.Host.Capture.Clear();

        launch.RunCheckAndDownload();

        var lines = launch.UpdateLines();
        Assert.Equal(new[] { Checked, "上次更新资源未完成，继续更新...", "更新catalog" }, lines.Take(3));
        Assert.StartsWith("the catalog update failed (", lines[3]);
        // Unlike a first attempt whose catalog update fails, this one still downloads, because the
        // keys found earlier are in memory and the failure does not discard them.
        Assert.Equal(new[] { "下载资源大小: " + Utils.ConverToSize(code.Size), "更新完成!", Done }, lines.Skip(4));
        Assert.Equal(UpdateState.Success, AssetsUpdate.UpdateState);
    }

    /// <summary>
    /// In order: no JSON, an array where an object is expected, catalogs as a string, a number as
    /// an id, an escape that is half a surrogate pair, and a well-formed list with an unknown id.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[\"MainCatalog\"]")]
    [InlineData("{\"catalogs\":\"MainCatalog\"}")]
    [InlineData("{\"catalogs\":[1]}")]
    [InlineData("{\"catalogs\":[\"\\ud800\"]}")]
    // an id no loaded catalog has would fail the catalog update, and so keep the list, at every launch
    [InlineData("{\"catalogs\":[\"NoSuchCatalog\"]}")]
    public void A_stored_list_that_cannot_be_read_is_deleted_with_a_warning(string stored)
    {
        using var launch = fixture.Launch();
        Preferences.SetString(StoredKey, stored);

        launch.RunUpdate();

        string warning = Assert.Single(launch.UpdateLines(LogLevel.Warning));
        Assert.Contains("\"DownloadCatalogsKey\"", warning);
        // The warning comes between the check and "没有更新.": the unreadable list is dropped and the
        // run goes on as if none had been stored.
        Assert.Equal(new[] { Checked, warning, "没有更新.", Done }, launch.UpdateLines());
        Assert.False(Preferences.HasKey(StoredKey));
        Assert.Equal(UpdateState.Success, AssetsUpdate.UpdateState);
    }

    [Fact]
    public void A_stored_text_without_catalogs_resumes_nothing()
    {
        using var launch = fixture.Launch();
        Preferences.SetString(StoredKey, "{}");

        launch.RunUpdate();

        // An empty object can be read, so there is no warning and the resume line is logged. With
        // no catalog named, the run goes straight to Done without a catalog update or a size.
        Assert.Equal(new[] { Checked, "上次更新资源未完成，继续更新...", Done }, launch.UpdateLines());
        Assert.False(AssetsUpdate.HasContentToDownload);
        Assert.False(Preferences.HasKey(StoredKey));
    }
}
