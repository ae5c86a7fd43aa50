/*
 * Stores a damaged list of unfinished catalog downloads and runs the update's check and download
 * steps over it. Whatever the damage, the update must succeed and delete the key; the log tells
 * whether the list was resumed or dropped. The content server, the host and the initialized update
 * are set up once and shared, so the update's static state, the stored value and the log are reset
 * for each case.
 */
using System.Collections;
using Engine.Prefs;
using Faults.Tests.Fuzzing;

namespace Faults.Tests.BadInput;

/// <summary>The stored "DownloadCatalogsKey" damaged, met by the content update when the check finds nothing new.</summary>
public sealed class StoredCatalogListFaults : IAsyncLifetime
{
    private const string StoredKey = "DownloadCatalogsKey";
    private const string Sample = """{"catalogs":["MainCatalog"]}""";
    private UpdateContent content = null!;

    public async ValueTask InitializeAsync() => content = await UpdateContent.StartAsync();

    public async ValueTask DisposeAsync() => await content.DisposeAsync();

    [Fact]
    public void A_damaged_list_is_dropped_with_a_line_naming_the_key_or_resumed_and_either_way_the_update_ends_and_deletes_it()
    {
        using var launch = new LauncherHost(new AppSettings { Platform = PlatformId.AndroidPlayer, StreamingAssetsPath = content.Streaming, PersistentDataPath = content.Persistent });
        var host = launch.Host;
        GameLauncherUtil.CDN_URL = content.Server.BaseUrl;
        // Runs after CDN_URL is set, so that initialization already sees the local server's
        // address.
        Run(host, AssetsUpdate.InitializeAsync());

        var states = FuzzRun.Run(seed: 1701, random => JsonMutations.Apply(random, Sample), input =>
        {
            // Clears what the previous case left in the static fields, such as its Success state,
            // which could otherwise satisfy the check below.
            AssetsUpdate.ResetStatics();
            Preferences.SetString(StoredKey, input.Text);
            host.Capture.Clear();

            Run(host, AssetsUpdate.CheckUpdate());
            Run(host, AssetsUpdate.DownloadAssets());

            Assert.Equal(UpdateState.Success, AssetsUpdate.UpdateState);
            Assert.False(Preferences.HasKey(StoredKey), "the stored list is still there");
            Assert.Empty(host.Capture.Messages(LogLevel.Error));
            // Warnings of the content system start with "content: " and are set aside, leaving
            // those about the stored list.
            var warnings = host.Capture.Messages(LogLevel.Warning).Where(w => !w.StartsWith("content: ", StringComparison.Ordinal)).ToArray();
            // This progress message marks a resumed update. Warnings are optional then, whereas a
            // dropped list must give exactly one.
            if (host.Capture.Contains("上次更新资源未完成，继续更新...", LogLevel.Info))
            {
                // ids beside the real one are left out, and said so
                Assert.All(warnings, w => Assert.Contains("names catalogs that are not loaded", w));
                return "resumed";
            }
            string line = Assert.Single(warnings);
            Assert.Contains($"the stored preference \"{StoredKey}\" is not a catalog list", line);
            return "dropped";
        });

        Assert.True(states.ContainsKey("resumed") && states.ContainsKey("dropped"), "the cases reached only one end: " + string.Join(", ", states.Keys));
    }

    /// <summary>
    /// Drives one update step to its end on the host's frames, so that the steps run strictly one
    /// after another. A routine that failed also counts as done, which is why the fault is checked
    /// separately.
    /// </summary>
    private static void Run(Engine.EngineHost host, IEnumerator body)
    {
        var routine = host.Routines.Start(null, body);
        Assert.True(HostFrames.RunUntil(host, () => routine.IsDone), "the update step never ended");
        Assert.False(routine.Faulted, "the update step failed: " + string.Join("\n", host.Capture.Messages(LogLevel.Error)));
    }
}
