using ContentTool;

namespace Faults.Tests.CrashSurvival;

/// <summary>
/// A player that cached fifteen hundred padding bundles of version 2 meets a catalog that drops them all, and its
/// run ends before their removal can: it exits as soon as the game is entered, or it is killed once the new catalog
/// is cached. The next run finishes the removal, and the log speaks of it in a few lines, not one per bundle.
/// </summary>
public sealed class DroppedBundleCleanupTests : IAsyncLifetime
{
    private const int Padding = 1500;
    private readonly TempFolder root = new("dropped-bundles-");
    private ScaledUpdate update = null!;
    private DevServerHost server = null!;
    private string package = "";

    private string Data => root.Combine("data");

    private string Bundles => Path.Combine(Data, ContentSettings.DefaultCacheFolder, "bundles");

    private string CachedCatalog => Path.Combine(Data, ContentSettings.DefaultCacheFolder, "catalogs", "MainCatalog.json");

    public async ValueTask InitializeAsync()
    {
        (update, server) = await ServedUpdate.StartAsync(root, files: Padding, bytesPerFile: 128);
        package = update.WritePackage(server.BaseUrl);
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "preferences.json"), ScaledUpdate.ConsentGiven);
        using var first = Start(exitWhenEntered: true);
        Assert.True(first.WaitForExit(TimeSpan.FromMinutes(3)), "the first run never ended:\n" + first.Output);
        Assert.Equal(Padding, PaddingCached());
    }

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        root.Dispose();
    }

    public static TheoryData<string> Interruptions => new() { "it exits once the game is entered", "it is killed once the new catalog is cached" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void Bundles_a_verified_catalog_dropped_are_all_removed_by_the_next_run_whatever_ended_the_first(string interruption)
    {
        var dropping = update.BuildLater("dropping", files: 0);
        foreach (var file in Directory.GetFiles(dropping.RemoteFolder, "catalog_1.66.*"))
            File.Copy(file, Path.Combine(update.ContentRoot, ScaledUpdate.Platform, Path.GetFileName(file)), overwrite: true);

        string interrupted;
        using (var run = Start(exitWhenEntered: interruption.Contains("exits", StringComparison.Ordinal)))
        {
            if (interruption.Contains("exits", StringComparison.Ordinal)) Assert.True(run.WaitForExit(TimeSpan.FromMinutes(2)), "the run never ended:\n" + run.Output);
            else
            {
                run.WaitUntil(() => File.Exists(CachedCatalog) && ContentHash.Of(File.ReadAllBytes(CachedCatalog)) == dropping.CatalogHash, "the new catalog in the cache");
                run.Kill();
            }
            interrupted = run.Output;
        }
        // killed, it ends before the clean-up's turn; exiting, after the clean-up started
        if (interruption.Contains("exits", StringComparison.Ordinal)) Assert.Contains("Count：" + Padding, interrupted);

        string next;
        using (var run = Start(exitWhenEntered: false))
        {
            run.WaitUntil(() => PaddingCached() == 0, "the dropped bundles removed", TimeSpan.FromMinutes(2));
            run.WaitForLine("sample game entered");
            next = run.Output;
        }

        Assert.Equal(dropping.CatalogHash, ContentHash.Of(File.ReadAllBytes(CachedCatalog)));
        foreach (var bundle in dropping.Bundles.Where(b => !b.Source.Local))
            Assert.True(Directory.Exists(Path.Combine(Bundles, bundle.FileName)), $"{bundle.FileName}, still listed, was removed");
        // a few summary lines, none of them long: no line per bundle, no line naming them all
        var lines = (interrupted + "\n" + next).Split('\n');
        Assert.All(lines, l => Assert.True(l.Length < 1000, $"a line of {l.Length} characters"));
        Assert.True(lines.Count(l => l.Contains("pad", StringComparison.Ordinal)) < 10, "the log names the bundles one by one");
    }

    private PlayerProcess Start(bool exitWhenEntered) => PlayerProcess.Start(
        ["--headless", "--no-server", "--package", package, "--data", Data, .. exitWhenEntered ? ["--exit-when-entered"] : Array.Empty<string>()]);

    private int PaddingCached() => Directory.Exists(Bundles) ? Directory.GetDirectories(Bundles, "pad*").Length : 0;
}
