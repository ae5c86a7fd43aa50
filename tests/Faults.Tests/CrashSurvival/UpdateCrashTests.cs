using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json;

namespace Faults.Tests.CrashSurvival;

/// <summary>
/// A first-run update killed with SIGKILL again and again, the player restarted each time, against a development
/// server whose content path is a slow line, so kills land in every phase: start-up, the exchange, the catalog
/// check and update, and in the middle of bundle bodies.
/// </summary>
public sealed class UpdateCrashTests : IAsyncLifetime
{
    private const int Kills = 50;
    private const int PaddingFiles = 48;
    private const int PaddingBytes = 1 << 20;
    // per connection; eight connections make about 4 MB/s, so the download outlasts the fifty short runs
    private const int LineBytesPerSecond = 512 << 10;
    private readonly TempFolder root = new("update-crash-");
    private ScaledUpdate update = null!;
    private DevServerHost server = null!;
    private string package = "";

    public async ValueTask InitializeAsync()
    {
        (update, server) = await ServedUpdate.StartAsync(root, files: PaddingFiles, bytesPerFile: PaddingBytes);
        server.Faults.Add(ScaledUpdate.ContentPath + "*", Fault.Throttle(LineBytesPerSecond));
        package = update.WritePackage(server.BaseUrl);
    }

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        root.Dispose();
    }

    [Fact]
    public void An_update_killed_at_fifty_moments_ends_in_a_clean_entry_with_every_bundle_verified_and_little_fetched_twice()
    {
        string data = root.Combine("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), ScaledUpdate.ConsentGiven);
        string[] args = ["--headless", "--exit-when-entered", "--no-server", "--package", package, "--data", data];
        var random = new Random(2101);
        var runs = new List<string>();

        for (int i = 0; i < Kills; i++)
        {
            using var player = PlayerProcess.Start(args);
            // two in three runs die at a random moment of their start and check, one in three at a random point of the bodies
            string moment;
            if (i % 3 == 2)
            {
                long target = BundleBytes() + 1 + random.NextInt64(update.UpdateBytes / 60);
                Assert.True(SpinWait.SpinUntil(() => BundleBytes() >= target || player.HasExited, TimeSpan.FromMinutes(1)),
                    $"run {i}: bundle byte {target} was not served within a minute\n{player.Output}");
                moment = $"after bundle byte {target}";
            }
            else
            {
                int milliseconds = random.Next(1200);
                Thread.Sleep(milliseconds);
                moment = $"{milliseconds} ms after start";
            }
            if (player.HasExited)
            {
                Assert.True(player.ExitCode == 0, $"run {i} ended with {player.ExitCode}:\n{player.Output}");
                runs.Add($"run {i}: ended by itself before {moment}");
                continue;
            }
            player.Kill();
            runs.Add($"run {i}: killed {moment}, {BundleBytes()} bundle bytes served so far");
        }

        using (var clean = PlayerProcess.Start(args))
        {
            Assert.True(clean.WaitForExit(TimeSpan.FromMinutes(3)), "the clean run never ended:\n" + clean.Output);
            Assert.True(clean.ExitCode == 0, $"the clean run ended with {clean.ExitCode}:\n{clean.Output}");
            Assert.Contains("sample game entered", clean.Output);
        }
        string history = string.Join("\n", runs);

        using (var preferences = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "preferences.json"))))
            Assert.False(preferences.RootElement.TryGetProperty("DownloadCatalogsKey", out _), "the stored catalog list is still there\n" + history);
        var cached = CachedBundles(data);
        foreach (var bundle in update.RemoteBundles)
        {
            Assert.True(cached.TryGetValue(bundle.FileName, out var file), $"{bundle.FileName} is not in the cache\n{history}");
            Assert.Equal(bundle.Hash, file.Hash);
        }
        Assert.All(cached.Values, c => Assert.Equal(Path.GetFileName(c.Path), c.Hash));
        long served = BundleBytes();
        Assert.True(served <= update.UpdateBytes * 11 / 10, $"{served} bundle bytes were served for an update of {update.UpdateBytes}\n{history}");
    }

    private long BundleBytes() => server.Traffic.All().Where(p => p.Key.EndsWith(".bundle", StringComparison.Ordinal)).Sum(p => p.Value.BytesSent);

    // Every final file of the bundle cache: "bundles/NAME/HASH", with the SHA-256 of what it holds.
    private static Dictionary<string, (string Path, string Hash)> CachedBundles(string data)
    {
        string bundles = Path.Combine(data, ContentSettings.DefaultCacheFolder, "bundles");
        var found = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
        foreach (var folder in Directory.GetDirectories(bundles))
        {
            foreach (var file in Directory.GetFiles(folder).Where(f => !Path.GetFileName(f).Contains('.')))
            {
                using var stream = File.OpenRead(file);
                found[Path.GetFileName(folder)] = (file, Convert.ToHexStringLower(SHA256.HashData(stream)));
            }
        }
        return found;
    }
}
