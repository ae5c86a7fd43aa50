/*
 * Checks which cached bundles are deleted when a new catalog no longer lists them, and that
 * nothing is deleted when that catalog cannot be used. InitializeAsync prepares the cache on disk
 * and the changed server; a test then starts a launch, runs AssetsUpdate.CheckUpdate or
 * AssetsBundleClear.ClearAssetsBundle, and compares log lines, cache folders and server requests.
 * The launches of a test share the workspace, so what one leaves in the cache is what the next one
 * finds.
 */
using System.Collections;
using System.Text.Json.Nodes;
using ContentTool;
using Engine.Content;
using static Launcher.Tests.Update.ContentUpdateFixture;

namespace Launcher.Tests.Update;

/// <summary>
/// Version 1 has the remote bundles "gone" and "kept", all cached by an earlier launch; version 2, on the server,
/// drops "gone". Two labels of "gone" end in the same bundle-like file name. The clean-up runs inside the check once
/// the new catalog has verified and is in use, or as the game-facing routine, which fetches and verifies it itself.
/// </summary>
public sealed class AssetsBundleClearTests : IAsyncLifetime
{
    private ContentUpdateFixture fixture = null!;
    private BuildReport dropped = null!;

    /// <summary>
    /// The order matters: version 1 is installed, an earlier launch caches its bundles, and then
    /// version 2 is built without "gone". Building version 2 sooner would let the earlier launch
    /// meet it.
    /// </summary>
    public async ValueTask InitializeAsync()
    {
        fixture = await StartAsync(workspace =>
        {
            WriteVersionOne(workspace);
            workspace.Write("gone/g.txt", "dropped in version 2");
            // Both labels end in legacy.bundle, so a list made from the last path part meets that
            // name twice and must keep it once.
            workspace.Write("gone/bundle.json", "{\"labels\": [\"old/legacy.bundle\", \"new/legacy.bundle\"]}");
            workspace.Write("kept/k.txt", "still listed");
        });
        // This launch is disposed before version 2 is built, so a test begins with a new launch
        // and has just the disk cache in common with it.
        using (var earlier = fixture.Launch())
        {
            earlier.Run(AssetsUpdate.InitializeAsync());
            var download = ContentSystem.Download(new object[] { "gone", "kept", "assembly" }, MergeMode.Union);
            Assert.True(earlier.RunFramesUntil(() => download.IsDone));
            Assert.Equal(OperationStatus.Succeeded, download.Status);
        }
        fixture.Workspace.Delete("gone");
        dropped = fixture.Workspace.Build();
        // Drops the requests of the earlier launch, so that the counts in the tests start from
        // zero.
        fixture.Server.ClearRecords();
    }

    public async ValueTask DisposeAsync() => await fixture.DisposeAsync();

    /// <summary>
    /// The name comes from the version 1 report, as version 2 has no such bundle.
    /// </summary>
    private string Gone => Bundle(fixture.Installed, "gone").FileName;

    private string Kept => Bundle(fixture.Installed, "kept").FileName;

    private bool IsCached(string bundle) => Directory.Exists(Path.Combine(fixture.Workspace.CachedBundles, bundle));

    /// <summary>
    /// Initialises first and then clears the captured log, so that the lines compared later come
    /// from the routine under test alone.
    /// </summary>
    private UpdateLaunch LaunchInitialised()
    {
        var launch = fixture.Launch();
        launch.Run(AssetsUpdate.InitializeAsync());
        launch.Host.Capture.Clear();
        return launch;
    }

    /// <summary>
    /// Takes whatever follows the exact line "更新catalog", and is empty if that line was never
    /// logged. A failure message after it is therefore included.
    /// </summary>
    private static IEnumerable<string> CleanupLines(UpdateLaunch launch) =>
        launch.UpdateLines().SkipWhile(l => l != "更新catalog").Skip(1);

    /// <summary>
    /// Starts at the header of the clean-up block itself, so it stays empty when no block was
    /// logged, whatever other lines there are.
    /// </summary>
    private static IEnumerable<string> Block(UpdateLaunch launch) =>
        launch.UpdateLines().SkipWhile(l => !l.Contains("【AssetsBundle 清理列表】", StringComparison.Ordinal));

    [Fact]
    public void The_bundles_the_new_catalog_drops_are_cleared_once_each_in_local_order_after_it_verified()
    {
        // Without this check, a bundle that was never cached would make the later check for its
        // removal pass for nothing.
        Assert.True(IsCached(Gone));
        using var launch = LaunchInitialised();

        launch.Run(AssetsUpdate.CheckUpdate());

        Assert.Equal(CleanupBlock("legacy.bundle", Gone), CleanupLines(launch));
        // The folder may outlive the routine, so frames are run until it is gone.
        Assert.True(launch.RunFramesUntil(() => !IsCached(Gone)), "the dropped bundle stayed in the cache");
        Assert.True(IsCached(Kept));
        Assert.True(IsCached(Bundle(dropped, "assembly").FileName));
        Assert.Equal(dropped.CatalogHash, ContentSystem.GetLocatorInfo("MainCatalog")!.LocalHash);
        // the clean-up reads the catalog the update verified: the catalog is fetched once
        Assert.Single(fixture.Server.Listed(r => r.Path == CatalogPath));
    }

    // the lists walk every id of both catalogs, too long for the frame the update completes in at a real game's size
    [Fact]
    public void The_lists_of_the_clean_up_are_built_after_the_frame_the_update_completes_in()
    {
        // The sink notes the frame a line was logged in, which the captured log lines compared
        // elsewhere do not show. It is added before the check so that it sees both lines.
        using var launch = LaunchInitialised();
        var frames = new FrameLogSink(launch.Host);
        launch.Host.Log.AddSink(frames);

        launch.Run(AssetsUpdate.CheckUpdate());

        long updated = frames.FrameOf("content: catalog MainCatalog updated to ");
        long block = frames.FrameOf("============【AssetsBundle 清理列表】");
        // Strictly later: the same frame number would mean that the lists were built in the frame
        // that already carries the update.
        Assert.True(block > updated, $"the clean-up block was logged in frame {block}, the frame the update completed in was {updated}");
        Assert.Equal(CleanupBlock("legacy.bundle", Gone), CleanupLines(launch));
    }

    [Fact]
    public void The_routine_run_before_the_update_clears_what_the_verified_server_catalog_drops_and_leaves_the_catalog_in_use()
    {
        using var launch = LaunchInitialised();

        launch.Run(AssetsBundleClear.ClearAssetsBundle());

        Assert.Equal(CleanupBlock("legacy.bundle", Gone), Block(launch));
        Assert.True(launch.RunFramesUntil(() => !IsCached(Gone)), "the dropped bundle stayed in the cache");
        Assert.True(IsCached(Kept));
        // The routine reads the server's catalog just to compare. The installed version 1 must
        // still be in use afterwards.
        Assert.Equal(fixture.Installed.CatalogHash, ContentSystem.GetLocatorInfo("MainCatalog")!.LocalHash);
        Assert.Single(fixture.Server.Listed(r => r.Path == CatalogPath));
        Assert.Single(fixture.Server.Listed(r => r.Path == SignaturePath));
    }

    [Fact]
    public void The_routine_after_the_update_finds_every_bundle_listed_and_logs_an_empty_block()
    {
        using var launch = fixture.Launch();
        // the update loads version 2, which is also what the server offers
        launch.RunUpdate();
        // Waits for the update's own deletion to finish before the log is cleared, so the routine
        // starts with nothing left to remove.
        Assert.True(launch.RunFramesUntil(() => !IsCached(Gone)));
        launch.Host.Capture.Clear();

        launch.Run(AssetsBundleClear.ClearAssetsBundle());

        // With no names given, the expected block has no bundle entries.
        Assert.Equal(CleanupBlock(), launch.UpdateLines());
        Assert.True(IsCached(Kept));
    }

    /// <summary>
    /// The path says which file the fault is placed on, the catalog or its signature. A null
    /// factory stands for the case without a fault, where the files are intact but built for
    /// another platform.
    /// </summary>
    public static TheoryData<string, string, Func<Fault>?> Unusable => new()
    {
        { "catalog: protocol error", CatalogPath, () => Fault.ErrorStatus(404) },
        { "catalog: connection error", CatalogPath, () => Fault.ResetAfter(0, abortive: true) },
        { "catalog: not a catalog", CatalogPath, () => Fault.WrongBytes() },
        { "catalog: empty body", CatalogPath, () => Fault.Truncate(0) },
        { "signature: missing", SignaturePath, () => Fault.ErrorStatus(404) },
        { "signature: wrong", SignaturePath, () => Fault.WrongBytes() },
        { "catalog: another platform's, validly signed", CatalogPath, null },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_catalog_that_does_not_verify_clears_nothing_on_either_path(string what, string path, Func<Fault>? fault)
    {
        if (fault != null) fixture.Server.Faults.Add(path, fault());
        else ServeOtherPlatform();
        // Both entry points run against the same cache, a new launch for each. The second can
        // start from the same state because the first is checked to have deleted nothing.
        var paths = new (string Name, Func<IEnumerator> Run)[] { ("the check", AssetsUpdate.CheckUpdate), ("the routine", AssetsBundleClear.ClearAssetsBundle) };
        foreach (var (name, run) in paths)
        {
            using var launch = LaunchInitialised();

            launch.Run(run());
            // Gives a deletion that was wrongly started a few frames to show up before the cache
            // is checked.
            launch.Host.Step(5);

            Assert.True(IsCached(Gone), $"{what}, {name}");
            // Block is used instead of CleanupLines because the check logs its failure after
            // "更新catalog", which CleanupLines would return.
            Assert.Empty(Block(launch));
            Assert.Equal(fixture.Installed.CatalogHash, ContentSystem.GetLocatorInfo("MainCatalog")!.LocalHash);
            if (fault == null)
                Assert.Contains(launch.Host.Capture.Messages(), m => m.Contains("is made for the platform \"IOS\", and this client runs \"Android\"", StringComparison.Ordinal));
            // the routine reports why it cleared nothing as an error, the check as the failed update it is
            if (name == "the routine") Assert.Single(launch.UpdateLines(LogLevel.Error));
        }
    }

    [Fact]
    public void Without_the_main_catalog_loaded_the_routine_ends_at_once_without_a_request()
    {
        using var launch = fixture.Launch();

        // The launch is not initialised, so no catalog is loaded. The routine is started by hand
        // and no frame is run before IsDone is read, so it has to finish within the start itself.
        var routine = launch.Host.Routines.Start(null, AssetsBundleClear.ClearAssetsBundle());

        Assert.True(routine.IsDone, "the routine waited for something");
        launch.Host.Step(5);
        Assert.Empty(launch.Host.Capture.Messages());
        Assert.Empty(fixture.Server.Requests);
        Assert.True(IsCached(Gone));
    }

    /// <summary>
    /// The first id has no folder part, the second ends in a slash and so has no file name, and
    /// null removes the remote entries altogether.
    /// </summary>
    [Theory]
    [InlineData("catalog_1.0.hash")]
    [InlineData("remoteCatlog/")]
    [InlineData(null)]
    public void A_main_catalog_without_a_usable_hash_location_clears_nothing(string? hashId)
    {
        string settingsPath = Path.Combine(fixture.Workspace.Streaming, "aa", ContentSettings.FileName);
        var settings = JsonNode.Parse(File.ReadAllText(settingsPath))!;
        var main = settings["catalogs"]![0]!.AsObject();
        if (hashId == null)
        {
            main.Remove("remoteHash");
            main.Remove("remote");
            main.Remove("remoteSignature");
        }
        else
        {
            main["remoteHash"] = hashId;
        }
        // The settings must be written before the launch, which reads them while it initialises.
        File.WriteAllText(settingsPath, settings.ToJsonString());
        using var launch = LaunchInitialised();

        launch.Run(AssetsUpdate.CheckUpdate());
        launch.Host.Step(5);

        Assert.Empty(CleanupLines(launch));
        Assert.DoesNotContain(fixture.Server.Requests, r => r.Path == CatalogPath);
        Assert.True(IsCached(Gone));
    }

    // The same content built for iOS, signed with the same key and numbered after version 2, served in Android's place.
    private void ServeOtherPlatform()
    {
        fixture.Workspace.Build(platform: "IOS");
        // Catalog, signature and hash are copied together, so the signature still fits the catalog
        // and the platform is the one thing wrong.
        foreach (var suffix in new[] { ".json", ".sig", ".hash" })
            File.Copy(Path.Combine(fixture.Workspace.Served, "IOS", "catalog_1.0" + suffix), Path.Combine(fixture.Workspace.Remote, "catalog_1.0" + suffix), overwrite: true);
    }
}
