using System.Text.Json.Nodes;
using ContentTool;
using DevServer;
using Engine.Content;
using Engine.Logging;
using static Launcher.Tests.Update.ContentUpdateFixture;

namespace Launcher.Tests.Update;

/// <summary>
/// Version 1 has the remote bundles "gone" and "kept", all cached by an earlier launch; version 2, on the server,
/// drops "gone". Two labels of "gone" end in the same bundle-like file name.
/// </summary>
public sealed class AssetsBundleClearTests : IAsyncLifetime
{
    private ContentUpdateFixture fixture = null!;
    private BuildReport dropped = null!;

    public async Task InitializeAsync()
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

    public async Task DisposeAsync() => await fixture.DisposeAsync();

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

    [Fact]
    public void The_bundles_the_new_catalog_drops_are_cleared_once_each_in_local_order()
    {
        Assert.True(IsCached(Gone));
        using var launch = LaunchInitialised();

        launch.Run(AssetsBundleClear.ClearAssetsBundle());

        Assert.Equal(CleanupBlock("legacy.bundle", Gone), launch.UpdateLines());
        Assert.True(launch.RunFramesUntil(() => !IsCached(Gone)), "the dropped bundle stayed in the cache");
        Assert.True(IsCached(Kept));
        Assert.True(IsCached(Bundle(dropped, "assembly").FileName));
        Assert.Equal(new[] { CatalogPath }, fixture.Server.Requests.Select(r => r.Path));
        // the loaded catalog is still the old one: the clean-up only compares
        Assert.Equal(fixture.Installed.CatalogHash, ContentSystem.GetLocatorInfo("MainCatalog")!.LocalHash);
    }

    [Fact]
    public void A_new_catalog_that_lists_every_bundle_clears_nothing_and_logs_an_empty_block()
    {
        using var launch = fixture.Launch();
        // the update loads version 2, which is also what the server offers
        launch.RunUpdate();
        Assert.True(launch.RunFramesUntil(() => !IsCached(Gone)));
        launch.Host.Capture.Clear();

        launch.Run(AssetsBundleClear.ClearAssetsBundle());

        Assert.Equal(CleanupBlock(), launch.UpdateLines());
        Assert.True(IsCached(Kept));
    }

    public static TheoryData<string, Func<Fault>, bool> Unusable => new()
    {
        { "protocol error", () => Fault.ErrorStatus(404), true },
        { "connection error", () => Fault.ResetAfter(0, abortive: true), true },
        { "not a catalog", () => Fault.WrongBytes(), true },
        { "empty body", () => Fault.Truncate(0), false },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_catalog_that_cannot_be_had_clears_nothing(string what, Func<Fault> fault, bool logsError)
    {
        fixture.Server.Faults.Add(CatalogPath, fault());
        using var launch = LaunchInitialised();

        launch.Run(AssetsBundleClear.ClearAssetsBundle());
        launch.Host.Step(5);

        Assert.True(IsCached(Gone), what);
        var lines = launch.UpdateLines();
        if (!logsError)
        {
            Assert.Empty(lines);
            return;
        }
        string error = Assert.Single(lines);
        Assert.Equal(error, Assert.Single(launch.UpdateLines(LogLevel.Error)));
        Assert.Contains(fixture.Server.BaseUrl + CatalogPath, error);
    }

    [Fact]
    public void Without_the_main_catalog_loaded_nothing_is_fetched_or_logged()
    {
        using var launch = fixture.Launch();

        launch.Run(AssetsBundleClear.ClearAssetsBundle());

        Assert.Empty(launch.Host.Capture.Messages());
        Assert.Empty(fixture.Server.Requests);
    }

    [Theory]
    [InlineData("catalog_1.0.hash", LogLevel.Error, "\"catalog_1.0.hash\"")]
    [InlineData("remoteCatlog/", LogLevel.Error, "\"remoteCatlog/\"")]
    [InlineData(null, LogLevel.Warning, "no remote hash file")]
    public void A_main_catalog_without_a_usable_hash_location_clears_nothing(string? hashId, LogLevel level, string named)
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

        launch.Run(AssetsBundleClear.ClearAssetsBundle());

        string line = Assert.Single(launch.UpdateLines());
        Assert.Equal(line, Assert.Single(launch.UpdateLines(level)));
        Assert.Contains(named, line);
        Assert.Empty(fixture.Server.Requests);
        Assert.True(IsCached(Gone));
    }
}
