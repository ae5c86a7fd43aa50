using System.Text.Json.Nodes;
using ContentTool;
using Engine.Content;
using static Launcher.Tests.Update.ContentUpdateFixture;

namespace Launcher.Tests.Update;

/// <summary>
/// Version 1 has the remote bundles "gone" and "kept", all cached by an earlier launch; version 2, on the server,
/// drops "gone". Two labels of "gone" end in the same bundle-like file name. The clean-up runs inside the check,
/// once the new catalog has verified and is in use.
/// </summary>
public sealed class AssetsBundleClearTests : IAsyncLifetime
{
    private ContentUpdateFixture fixture = null!;
    private BuildReport dropped = null!;

    public async ValueTask InitializeAsync()
    {
        fixture = await StartAsync(workspace =>
        {
            WriteVersionOne(workspace);
            workspace.Write("gone/g.txt", "dropped in version 2");
            workspace.Write("gone/bundle.json", "{\"labels\": [\"old/legacy.bundle\", \"new/legacy.bundle\"]}");
            workspace.Write("kept/k.txt", "still listed");
        });
        using (var earlier = fixture.Launch())
        {
            earlier.Run(AssetsUpdate.InitializeAsync());
            var download = ContentSystem.Download(new object[] { "gone", "kept", "assembly" }, MergeMode.Union);
            Assert.True(earlier.RunFramesUntil(() => download.IsDone));
            Assert.Equal(OperationStatus.Succeeded, download.Status);
        }
        fixture.Workspace.Delete("gone");
        dropped = fixture.Workspace.Build();
        fixture.Server.ClearRecords();
    }

    public async ValueTask DisposeAsync() => await fixture.DisposeAsync();

    private string Gone => Bundle(fixture.Installed, "gone").FileName;

    private string Kept => Bundle(fixture.Installed, "kept").FileName;

    private bool IsCached(string bundle) => Directory.Exists(Path.Combine(fixture.Workspace.CachedBundles, bundle));

    private UpdateLaunch LaunchInitialised()
    {
        var launch = fixture.Launch();
        launch.Run(AssetsUpdate.InitializeAsync());
        launch.Host.Capture.Clear();
        return launch;
    }

    private static IEnumerable<string> CleanupLines(UpdateLaunch launch) =>
        launch.UpdateLines().SkipWhile(l => l != "更新catalog").Skip(1);

    [Fact]
    public void The_bundles_the_new_catalog_drops_are_cleared_once_each_in_local_order_after_it_verified()
    {
        Assert.True(IsCached(Gone));
        using var launch = LaunchInitialised();

        launch.Run(AssetsUpdate.CheckUpdate());

        Assert.Equal(CleanupBlock("legacy.bundle", Gone), CleanupLines(launch));
        Assert.True(launch.RunFramesUntil(() => !IsCached(Gone)), "the dropped bundle stayed in the cache");
        Assert.True(IsCached(Kept));
        Assert.True(IsCached(Bundle(dropped, "assembly").FileName));
        Assert.Equal(dropped.CatalogHash, ContentSystem.GetLocatorInfo("MainCatalog")!.LocalHash);
        // the clean-up reads the catalog the update verified: the catalog is fetched once
        Assert.Single(fixture.Server.Requests, r => r.Path == CatalogPath);
    }

    [Fact]
    public void A_new_catalog_that_lists_every_bundle_clears_nothing_and_logs_an_empty_block()
    {
        using var launch = fixture.Launch();
        // the update loads version 2, which is also what the server offers
        launch.RunUpdate();
        Assert.True(launch.RunFramesUntil(() => !IsCached(Gone)));
        launch.Host.Capture.Clear();

        AssetsBundleClear.ClearAssetsBundle(new[] { Kept });

        Assert.Equal(CleanupBlock(), launch.UpdateLines());
        Assert.True(IsCached(Kept));
    }

    public static TheoryData<string, string, Func<Fault>> Unusable => new()
    {
        { "catalog: protocol error", CatalogPath, () => Fault.ErrorStatus(404) },
        { "catalog: connection error", CatalogPath, () => Fault.ResetAfter(0, abortive: true) },
        { "catalog: not a catalog", CatalogPath, () => Fault.WrongBytes() },
        { "catalog: empty body", CatalogPath, () => Fault.Truncate(0) },
        { "signature: missing", SignaturePath, () => Fault.ErrorStatus(404) },
        { "signature: wrong", SignaturePath, () => Fault.WrongBytes() },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_catalog_that_does_not_verify_clears_nothing_and_logs_no_block(string what, string path, Func<Fault> fault)
    {
        fixture.Server.Faults.Add(path, fault());
        using var launch = LaunchInitialised();

        launch.Run(AssetsUpdate.CheckUpdate());
        launch.Host.Step(5);

        Assert.True(IsCached(Gone), what);
        Assert.Empty(CleanupLines(launch));
        Assert.Equal(fixture.Installed.CatalogHash, ContentSystem.GetLocatorInfo("MainCatalog")!.LocalHash);
    }

    [Fact]
    public void Without_the_main_catalog_loaded_nothing_is_cleared_or_logged()
    {
        using var launch = fixture.Launch();

        AssetsBundleClear.ClearAssetsBundle(new[] { Gone });
        launch.Host.Step(5);

        Assert.Empty(launch.Host.Capture.Messages());
        Assert.Empty(fixture.Server.Requests);
        Assert.True(IsCached(Gone));
    }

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
        File.WriteAllText(settingsPath, settings.ToJsonString());
        using var launch = LaunchInitialised();

        launch.Run(AssetsUpdate.CheckUpdate());
        launch.Host.Step(5);

        Assert.Empty(CleanupLines(launch));
        Assert.DoesNotContain(fixture.Server.Requests, r => r.Path == CatalogPath);
        Assert.True(IsCached(Gone));
    }
}
