/*
 * Checks the download progress figures against a development server that stalls part-way through
 * one large bundle. The single test samples the figures on each frame through the callback of
 * launch.Run, first over a download that fails, then over the retry that completes it, and
 * AssertRising judges both series. AssetsUpdate and ContentSystem are static, so the launch is
 * created before options are set and routines run.
 */
using Engine.Content;
using static Launcher.Tests.Update.ContentUpdateFixture;

namespace Launcher.Tests.Update;

public sealed class AssetsUpdateProgressTests : IAsyncLifetime
{
    /// <summary>
    /// 3 MiB, twelve times the 262,144 bytes of StalledAt, so the stall leaves a partial figure
    /// well short of the total.
    /// </summary>
    private const int BigSize = 3 << 20;
    private const int StalledAt = 256 << 10;
    private ContentUpdateFixture fixture = null!;

    public async ValueTask InitializeAsync() => fixture = await StartAsync();

    public async ValueTask DisposeAsync() => await fixture.DisposeAsync();

    [Fact]
    public void Progress_is_empty_before_and_after_a_download_and_rises_during_it()
    {
        fixture.Workspace.Write("big/blob.bytes", ContentWorkspace.Noise(BigSize, 7));
        fixture.Workspace.Write("big/bundle.json", "{\"compress\": false}");
        var published = fixture.Workspace.Build();
        var big = Bundle(published, "big");
        // nothing is cached yet: every remote bundle is fetched
        long total = published.Bundles.Where(b => !b.Source.Local).Sum(b => b.Size);
        // the first request sends a quarter megabyte and then nothing, so the partial figure holds for a while
        fixture.Server.Faults.Add(PathOf(big.FileName), Fault.Stall(StalledAt), times: 1);
        using var launch = fixture.Launch();
        ContentSystem.Options.BufferSize = 64 << 10;
        // Kept far below the 120-second hang guard in launch.Run, so the stall ends as a failed
        // download and not as a TimeoutException.
        ContentSystem.Options.StallTimeout = TimeSpan.FromSeconds(1);
        launch.Run(AssetsUpdate.InitializeAsync());
        launch.Run(AssetsUpdate.CheckUpdate());
        Assert.Equal(new DownloadInfo(0, 0, 0), AssetsUpdate.GetDownloadProgress());

        var stalled = new List<DownloadInfo>();
        // Run calls the callback before each host step, so the first sample precedes the routine's
        // first step there and must be zero. Nothing is sampled once the routine is done, hence
        // the separate read below.
        launch.Run(AssetsUpdate.DownloadAssets(), () => stalled.Add(AssetsUpdate.GetDownloadProgress()));

        // The failure shows only in UpdateState: Run has already asserted that the routine itself
        // did not fault.
        Assert.Equal(UpdateState.DownloadException, AssetsUpdate.UpdateState);
        Assert.Equal(new DownloadInfo(0, 0, 0), AssetsUpdate.GetDownloadProgress());
        AssertRising(stalled, total);
        Assert.Contains(stalled, p => p.DownloadedBytes >= StalledAt && p.DownloadedBytes < total && p.Progress > 0 && p.Progress < 1);

        // the retry resumes the partial file and finishes it
        var resumed = new List<DownloadInfo>();
        launch.Run(AssetsUpdate.CheckUpdate());
        launch.Run(AssetsUpdate.DownloadAssets(), () => resumed.Add(AssetsUpdate.GetDownloadProgress()));

        Assert.Equal(UpdateState.Success, AssetsUpdate.UpdateState);
        Assert.Equal(new DownloadInfo(0, 0, 0), AssetsUpdate.GetDownloadProgress());
        // The total is now this bundle alone, since the other remote bundles arrived in the first
        // attempt. It is the bundle's full size, not just the bytes still missing.
        AssertRising(resumed, big.Size);
        Assert.Contains(resumed, p => p.TotalBytes == big.Size);
        // the server lists a request a moment after its client got the last byte
        Assert.True(SpinWait.SpinUntil(() => fixture.Server.Requests.Count(r => r.Path == PathOf(big.FileName)) >= 2, TimeSpan.FromSeconds(10)),
            $"the server never listed the resumed request for {PathOf(big.FileName)}");
        // The retry is the last request for this path, and its open-ended range starts where the
        // first one stopped: bytes=262144-.
        Assert.Equal($"bytes={StalledAt}-", fixture.Server.Requests.Last(r => r.Path == PathOf(big.FileName)).Range);
    }

    // Each figure holds or grows from frame to frame and stays within the download's size.
    private static void AssertRising(IReadOnlyList<DownloadInfo> samples, long size)
    {
        Assert.NotEmpty(samples);
        Assert.Equal(new DownloadInfo(0, 0, 0), samples[0]);
        for (int i = 1; i < samples.Count; i++)
        {
            Assert.True(samples[i].DownloadedBytes >= samples[i - 1].DownloadedBytes, $"the downloaded bytes went down at frame {i}: {samples[i - 1]} then {samples[i]}");
            Assert.True(samples[i].Progress >= samples[i - 1].Progress, $"the progress went down at frame {i}: {samples[i - 1]} then {samples[i]}");
            // While the total is 0 this range is 0 to 0, so bytes may be counted only once the
            // total is known.
            Assert.InRange(samples[i].DownloadedBytes, 0, samples[i].TotalBytes);
            Assert.True(samples[i].TotalBytes == 0 || samples[i].TotalBytes == size, $"the total at frame {i} is {samples[i].TotalBytes}, expected {size}");
            Assert.InRange(samples[i].Progress, 0, 1);
        }
    }
}
