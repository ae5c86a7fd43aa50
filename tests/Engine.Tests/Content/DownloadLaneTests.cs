/*
 * Tests download lanes at two levels. Three tests drive DownloadLanes directly, with
 * TaskCompletionSource objects standing for work that ends when the test says so. The other two
 * run whole downloads through an engine host against a local server. For those, InitializeAsync
 * builds one bundle per entry of Sizes, installs it with a single parallel download and starts the
 * server; StartInitialised then gives the test a host whose content system is ready.
 */
using DevServer;

namespace Engine.Tests.Content;

/// <summary>The parallel download slots: how many downloads read at once, and what one slot's buffer may carry.</summary>
public sealed class DownloadLaneTests : IAsyncLifetime
{
    // from one byte to many turns of the ring of a 4 KiB buffer, ending at different points of its 1 KiB chunks
    private static readonly int[] Sizes = { 1, 2047, 2048, 2049, 4095, 4097, 6000, 10_000, 65_537, 3, 100_003, 8191, 1_000_003, 600_001 };
    /// <summary>
    /// Bounds each wait for a task that ought to finish, so a lane that is never handed on fails
    /// the test with a timeout instead of blocking the run.
    /// </summary>
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(10);
    private readonly ContentWorkspace workspace = new();
    private DevServerHost server = null!;
    private ContentTool.BuildReport report = null!;

    public async ValueTask InitializeAsync()
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            workspace.Write($"part{i:00}/p{i:00}.bytes", ContentWorkspace.Noise(Sizes[i], i));
            // The shared label lets the one key "parts" select all the bundles.
            workspace.Write($"part{i:00}/bundle.json", "{\"compress\": false, \"labels\": [\"parts\"]}");
        }
        // With one download at a time all files pass through the same lane, which both host tests
        // depend on. The build also has to come before the server starts, and PathOf reads this
        // report.
        report = workspace.BuildAndInstall(parallelDownloads: 1);
        server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = workspace.Served });
    }

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        workspace.Dispose();
    }

    private string PathOf(int part) => server.ContentPathPrefix + "Android/" + report.Bundles.Single(b => b.Source.Name == $"part{part:00}").FileName;

    private EngineHost StartInitialised()
    {
        var host = ContentHost.Start(workspace, server);
        host.Succeed(ContentSystem.Initialize());
        // Forgets the requests made by initialising, so that tests count only those of their own
        // downloads.
        server.ClearRecords();
        return host;
    }

    [Fact]
    public async Task Lanes_admit_at_most_their_count_and_a_lease_gives_its_lane_back_once()
    {
        var lanes = new DownloadLanes(2);
        var first = lanes.TakeAsync(8, CancellationToken.None);
        var second = lanes.TakeAsync(8, CancellationToken.None);
        var third = lanes.TakeAsync(8, CancellationToken.None);
        Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully);
        Assert.False(third.IsCompleted);

        var firstLease = await first;
        firstLease.Dispose();
        // Giving the lease back twice must free one lane, not two. The third taker gets the first
        // lane while the second is still leased, so the fourth has to wait; had the repeated
        // Dispose counted, it would be served at once.
        firstLease.Dispose();
        var thirdLease = await third.WaitAsync(HangGuard);
        var fourth = lanes.TakeAsync(8, CancellationToken.None);

        Assert.False(fourth.IsCompleted);
        (await second).Dispose();
        var fourthLease = await fourth.WaitAsync(HangGuard);
        Assert.NotSame(thirdLease.Lane, fourthLease.Lane);
    }

    [Fact]
    public async Task A_new_buffer_size_waits_for_the_work_still_using_the_old_buffer()
    {
        var lanes = new DownloadLanes(1);
        var lease = await lanes.TakeAsync(8, CancellationToken.None);
        var hashing = new TaskCompletionSource();
        // Work queued on a lane outlives the lease: the lane can be taken again, but its buffer is
        // still in use until this task completes.
        lease.Lane.Queue(hashing.Task);
        lease.Dispose();

        var same = lanes.TakeAsync(8, CancellationToken.None);
        Assert.True(same.IsCompletedSuccessfully, "a lane whose buffer keeps its size is ready at once");
        (await same).Dispose();
        // Going from 8 to 16 bytes needs another buffer, so this take stays pending until the
        // hashing ends, although no lease is out.
        var bigger = lanes.TakeAsync(16, CancellationToken.None);

        Assert.False(bigger.IsCompleted);
        hashing.SetResult();
        var biggerLease = await bigger.WaitAsync(HangGuard);
        Assert.Equal(16 / DownloadLane.ChunkCount, biggerLease.Lane.ChunkSize);
    }

    [Fact]
    public async Task A_buffer_goes_back_to_the_pool_only_once_the_work_of_its_last_taker_has_ended()
    {
        var lanes = new DownloadLanes(1);
        var first = await lanes.TakeAsync(8, CancellationToken.None);
        var earlier = new TaskCompletionSource();
        first.Lane.Queue(earlier.Task);
        first.Dispose();
        var second = await lanes.TakeAsync(8, CancellationToken.None);
        byte[] buffer = second.Lane.Buffer;
        var later = new TaskCompletionSource();
        second.Lane.Queue(later.Task);
        second.Dispose();

        // The earlier task ends while the later taker's task is still pending, so the buffer must
        // stay with the lane. After the later one ends too, reading Buffer throws, which is how
        // the test sees that it was given back.
        earlier.SetResult();

        Assert.Same(buffer, second.Lane.Buffer);
        later.SetResult();
        Assert.Throws<InvalidOperationException>(() => second.Lane.Buffer);
    }

    [Fact]
    public void Files_that_follow_each_other_through_one_lane_are_each_verified()
    {
        using var host = StartInitialised();
        ContentSystem.Options.BufferSize = 4 << 10;

        long bytes = host.Succeed(ContentSystem.Download(new object[] { "parts" }, MergeMode.Union));

        Assert.Equal(report.Bundles.Sum(b => b.Size), bytes);
        // Fourteen bundles and fourteen requests: no file was fetched a second time.
        Assert.Equal(Sizes.Length, server.Listed(_ => true, Sizes.Length).Count);
        Assert.Equal(0, host.Succeed(ContentSystem.MeasureDownload(new object[] { "parts" })));
        var texts = host.Succeed(ContentSystem.LoadAssets<TextAsset>("parts", null, releaseDependenciesOnFailure: true));
        // Both sides are sorted because the order in which assets load is not part of the check.
        Assert.Equal(Sizes.Order(), texts.Select(t => t.Bytes.Length).Order());
    }

    [Fact]
    public void A_download_waiting_to_retry_leaves_its_lane_to_the_others()
    {
        using var host = StartInitialised();
        // Long enough for the second download to finish while the first is still waiting to retry.
        ContentSystem.Options.RetryDelay = TimeSpan.FromSeconds(8);
        server.Faults.Add(PathOf(0), Fault.ErrorStatus(503), 1);

        var retrying = ContentSystem.Download(new object[] { "p00" }, MergeMode.Union);
        // The failing request must have reached the server before p01 is asked for, or p01 could
        // simply have gone first.
        host.RunUntil(() => server.Requests.Any(r => r.Path == PathOf(0)));
        host.Succeed(ContentSystem.Download(new object[] { "p01" }, MergeMode.Union));

        Assert.False(retrying.IsDone);
        // Still one request for p00, so p01 used the only lane during the delay and not after the
        // retry.
        Assert.Single(server.Requests, r => r.Path == PathOf(0));
    }
}
