using Engine.Prefs;

namespace Faults.Tests.Hostile;

/// <summary>
/// A content server that trickles one file of the catalog check (the hash file, the catalog or its signature) without
/// an end in sight, met by a whole launch: the check's deadline ends it, the launch goes on with the content in use and
/// enters the game, and a failed catalog update is logged as the failure it is, not as an update with nothing to fetch.
/// </summary>
public sealed class CatalogDeadlineFaults : IAsyncLifetime
{
    private readonly TempFolder root = new("catalog-deadline-");
    private ScaledUpdate update = null!;
    private DevServerHost server = null!;

    public async ValueTask InitializeAsync()
    {
        // enough bundles that the catalog alone takes minutes at 2 KB/s
        (update, server) = await ServedUpdate.StartAsync(root, files: 300, bytesPerFile: 64);
    }

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        root.Dispose();
    }

    public static TheoryData<string, long> Trickles => new()
    {
        // a byte a second would trip the minimum rate after its window; the deadline comes first
        { ".hash", 1 },
        { ".json", 2048 },
        { ".sig", 1 },
    };

    [Theory]
    [MemberData(nameof(Trickles))]
    public void A_trickled_catalog_file_ends_the_check_at_its_deadline_and_the_content_in_use_runs(string file, long bytesPerSecond)
    {
        Assert.True(new FileInfo(Path.Combine(update.ContentRoot, ScaledUpdate.Platform, "catalog_1.66.json")).Length > 2048 * 60, "the catalog is too small to outlast the deadline");
        server.Faults.Add(ScaledUpdate.ContentPath + ScaledUpdate.Platform + "/catalog_1.66" + file, Fault.Throttle(bytesPerSecond));
        string package = update.WritePackage(server.BaseUrl);
        using var full = new FullLaunch(server.BaseUrl, prepare: PackageInstall.Consented(package), enableHotAssembly: true);
        // shortened from its two minutes so the case runs in seconds; the rate watch keeps its shipped window
        ContentSystem.Options.CatalogDeadline = TimeSpan.FromSeconds(3);
        Assert.True(ContentSystem.Options.SlowTransferWindow > ContentSystem.Options.CatalogDeadline, "the rate watch would end the transfer first");

        Assert.True(full.RunUntil(() => full.Launcher.Phase is LaunchPhase.Entered or LaunchPhase.RetryPrompt), $"the launch stands at {full.Launcher.Phase}");

        var lines = full.Host.Capture.Messages();
        string log = string.Join("\n", lines);
        Assert.True(full.Launcher.Phase == LaunchPhase.Entered, "the game was not entered:\n" + log);
        Assert.NotNull(full.Host.Scene.Find("Main"));
        if (file == ".hash")
        {
            Assert.Contains("content: check for catalog updates failed: the catalog check did not end within 3 s", log);
            Assert.Contains("CheckUpdate - checkUpdateHandle.Status:Failed", lines);
        }
        else
        {
            Assert.Contains(lines, l => l.StartsWith("the catalog update failed (the catalog update did not end within 3 s", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.StartsWith("下载资源大小", StringComparison.Ordinal) || l.StartsWith("UpdateState:", StringComparison.Ordinal));
            Assert.Equal("{\"catalogs\":[\"MainCatalog\"]}", Preferences.GetString("DownloadCatalogsKey"));
        }
        Assert.Equal(update.Packaged.CatalogHash, ContentSystem.GetLocatorInfo("MainCatalog")!.LocalHash);
    }
}
