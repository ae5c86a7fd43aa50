/*
 * Loads damaged bundle archives in batches of up to 100 per launch and checks that each load
 * either yields the complete set of assets or fails with one log line naming its bundle. The batch
 * step installs the bundles, starts the content system, waits for the loads and records the log
 * lines and open files. It then hands back one check per case, which reads those records.
 */
using Faults.Tests.Fuzzing;

namespace Faults.Tests.BadInput;

/// <summary>Damaged bundle archives behind a catalog that vouches for them, loaded as the launcher loads its code.</summary>
public sealed class BundleArchiveFaults : IDisposable
{
    private const int CasesPerLaunch = 100;
    private readonly PackagedContent content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_damaged_bundle_fails_its_load_with_a_line_naming_it_and_leaves_no_file_open()
    {
        string[] assets = ["HotUpdate.dll", "AssemblyConfig", "notes"];

        var states = FuzzRun.RunInBatches(seed: 1401, random => ZipMutations.Apply(random, content.OriginalBundle), CasesPerLaunch, batch =>
        {
            content.InstallBundles(batch.Select(c => c.Bytes).ToArray());
            using var launch = content.Launch();
            var host = launch.Host;
            var init = PackagedContent.Finish(host, ContentSystem.Initialize());
            Assert.True(init.Status == OperationStatus.Succeeded, "the content system did not start: " + init.Error);
            host.Capture.Clear();
            var loads = batch.Select((_, i) => ContentSystem.LoadAssets<TextAsset>(PackagedContent.CaseKey(i))).ToArray();
            Assert.True(HostFrames.RunUntil(host, () => loads.All(l => l.IsDone)), "the loads never finished");
            var lines = host.Capture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToArray();
            // Taken while the host is still running, because disposing it could close a leaked
            // file and hide the leak.
            var open = OpenFiles.Under(Path.GetDirectoryName(content.BundlePath)!);

            // The checks are returned as delegates and run after this step has left and disposed
            // its launch, so they use the lines and open files captured above.
            return loads.Select((load, i) => (Func<string>)(() =>
            {
                string bundle = PackagedContent.CaseBundleName(i);
                // The quotes around the key keep a case from claiming the line of another whose
                // key merely starts with the same text.
                var mine = lines.Where(l => l.Contains($"\"{PackagedContent.CaseKey(i)}\" failed", StringComparison.Ordinal)).ToArray();
                Assert.DoesNotContain(open, f => f.EndsWith("/" + bundle, StringComparison.Ordinal));
                if (load.Status == OperationStatus.Succeeded)
                {
                    Assert.Empty(mine);
                    // Both sides are sorted because the order of the loaded assets is not part of
                    // what is checked.
                    Assert.Equal(assets.Order(), load.Result.Select(a => a.Name).Order());
                    return "loaded";
                }
                var error = Assert.IsType<ContentException>(load.Error);
                Assert.Contains(bundle, error.Message);
                Assert.Empty(load.Result);
                Assert.Contains(error.Message, Assert.Single(mine));
                return "refused";
            })).ToArray();
        });

        Assert.True(states.ContainsKey("loaded") && states.ContainsKey("refused"), "the cases reached only one end: " + string.Join(", ", states.Keys));
    }
}
