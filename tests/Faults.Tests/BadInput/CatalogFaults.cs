/*
 * Starts the content system on a damaged catalog and then tries to load the code assets, sorting
 * the outcome into loaded, read with the load refused, or refused at start. Each case gets its own
 * launch, with the catalog installed beforehand because it is read during initialization.
 */
using Faults.Tests.Fuzzing;

namespace Faults.Tests.BadInput;

/// <summary>The packaged catalog damaged in the app package, read when the content system starts.</summary>
public sealed class CatalogFaults : IDisposable
{
    private readonly PackagedContent content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_damaged_catalog_stops_the_content_system_with_a_line_naming_the_file_and_loads_fail_cleanly()
    {
        var states = FuzzRun.Run(seed: 1501, random => JsonMutations.Apply(random, content.OriginalCatalogText), input =>
        {
            content.InstallCatalog(input.Bytes);
            using var launch = content.Launch();
            var host = launch.Host;

            var init = PackagedContent.Finish(host, ContentSystem.Initialize());
            // Requested even when initialization failed, to prove that the load then ends as
            // failed with a ContentException instead of hanging or throwing here.
            var load = PackagedContent.Finish(host, ContentSystem.LoadAssets<TextAsset>(PackagedContent.CodeLabel));

            var lines = host.Capture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToArray();
            Assert.All(lines, l => Assert.StartsWith("content: ", l));
            if (init.Status == OperationStatus.Succeeded)
            {
                Assert.True(ContentSystem.IsInitialized);
                if (load.Status == OperationStatus.Succeeded) return "loaded";
                Assert.IsType<ContentException>(load.Error);
                // Exactly one warning or error is allowed here: the catalog was accepted, so the
                // refused load is the only thing to report.
                Assert.Contains(load.Error!.Message, Assert.Single(lines));
                return "read, load refused";
            }
            var error = Assert.IsType<ContentException>(init.Error);
            Assert.Contains(content.CatalogPath, error.Message);
            // Other lines may accompany this one, since the failed load can log as well; one has
            // to carry the initialization error.
            Assert.Contains(lines, l => l.Contains(error.Message, StringComparison.Ordinal));
            Assert.False(ContentSystem.IsInitialized);
            Assert.Equal(OperationStatus.Failed, load.Status);
            Assert.IsType<ContentException>(load.Error);
            return "refused";
        });

        Assert.True(states.ContainsKey("loaded") && states.ContainsKey("refused"), "the cases reached only one end: " + string.Join(", ", states.Keys));
    }
}
