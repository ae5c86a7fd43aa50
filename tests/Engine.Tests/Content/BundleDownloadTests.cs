/*
 * Checks how ContentSystem plans, downloads, resumes, verifies, caches and clears bundles, against
 * a local server that can be told to fail. InitializeAsync builds a fixed set of bundles and
 * starts the server; StartInitialised then gives a host with its catalogs loaded and the server's
 * request list emptied, so that tests can count bundle requests. Tests about resuming or the cache
 * run two hosts one after the other over the same workspace, the second standing for the next run
 * of the game. Faults are armed on a bundle's path before the download that should meet them. The
 * expected sizes, names and hashes come from the build report.
 */
using System.Globalization;
using DevServer;

namespace Engine.Tests.Content;

public sealed class BundleDownloadTests : IAsyncLifetime
{
    /// <summary>
    /// 3145728 bytes, enough for faults after 1 or 2 MiB to cut the file in the middle.
    /// </summary>
    private const int BigSize = 3 << 20;
    private readonly ContentWorkspace workspace = new();
    private DevServerHost server = null!;
    private ContentTool.BuildReport report = null!;

    public async ValueTask InitializeAsync()
    {
        workspace.Write("alpha/a.txt", "only alpha");
        workspace.Write("beta/b.txt", "only beta");
        workspace.Write("common/c.txt", "alpha and beta");
        // The two labels make c.txt part of both alpha and beta, so the common bundle is shared by
        // the two keys.
        workspace.Write("common/bundle.json", "{\"labels\": [\"alpha\", \"beta\"]}");
        workspace.Write("big/blob.bytes", ContentWorkspace.Noise(BigSize, 7));
        // Stored without compression, so the served file is at least BigSize long and the cut
        // positions used below lie inside it.
        workspace.Write("big/bundle.json", "{\"compress\": false}");
        workspace.Write("base/local.txt", "packaged");
        // Packaged with the application, so it should never count towards a download.
        workspace.Write("base/bundle.json", "{\"local\": true}");
        report = workspace.BuildAndInstall();
        server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = workspace.Served });
    }

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        workspace.Dispose();
    }

    private string Bundle(string name) => report.Bundles.Single(b => b.Source.Name == name).FileName;

    /// <summary>
    /// Reads the report of the first build. A test that builds again must take its sizes from the
    /// newer report.
    /// </summary>
    private long Size(string name) => report.Bundles.Single(b => b.Source.Name == name).Size;

    private string Hash(string name) => report.Bundles.Single(b => b.Source.Name == name).Hash;

    private string PathOf(string name) => server.ContentPathPrefix + "Android/" + Bundle(name);

    // the server lists a stalled request only once it sees the client gone, which may come after the next host
    // cleared the records; waiting for it keeps the next host's requests alone in the list
    private void AwaitStalledRecords(int count = 1)
    {
        // Call this after the stalled host is disposed and before the next one starts. The check
        // below wants the exact count, so an unexpected extra request fails as well.
        var stalled = server.RequestsFor(PathOf("big"), atLeast: count);
        Assert.True(stalled.Count == count, $"the server listed {stalled.Count} of the {count} stalled requests for {PathOf("big")}");
    }

    private EngineHost StartInitialised()
    {
        var host = ContentHost.Start(workspace, server);
        // Initialisation is done ahead and its requests are dropped from the list, so what the
        // server lists afterwards belongs to the operation under test.
        host.Succeed(ContentSystem.Initialize());
        server.ClearRecords();
        return host;
    }

    /// <summary>
    /// The label alpha covers a.txt and c.txt, beta covers b.txt and c.txt. Union therefore needs
    /// three bundles, Intersection only the one with c.txt, and UseFirst what the first key, beta,
    /// reaches. The last row mixes asset names with a label that reaches the same bundles again,
    /// and they are still fetched once.
    /// </summary>
    public static TheoryData<string[], MergeMode, string[]> Merges => new()
    {
        { new[] { "alpha", "beta" }, MergeMode.Union, new[] { "alpha", "beta", "common" } },
        { new[] { "alpha", "beta" }, MergeMode.Intersection, new[] { "common" } },
        { new[] { "beta", "alpha" }, MergeMode.UseFirst, new[] { "beta", "common" } },
        { new[] { "a", "c", "alpha" }, MergeMode.Union, new[] { "alpha", "common" } },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void Dependencies_are_merged_and_each_bundle_fetched_once(string[] keys, MergeMode mode, string[] bundles)
    {
        using var host = StartInitialised();

        long bytes = host.Succeed(ContentSystem.Download(keys, mode));

        // The server may list a request a little after the client has finished, so the test waits
        // for the expected number. The comparison below then also catches a bundle fetched twice.
        SpinWait.SpinUntil(() => server.Requests.Count >= bundles.Length, TimeSpan.FromSeconds(10));
        var fetched = server.Requests.Select(r => r.Path).ToArray();
        Assert.Equal(bundles.Select(PathOf).Order(), fetched.Order());
        Assert.Equal(bundles.Sum(Size), bytes);
    }

    [Fact]
    public void The_download_size_counts_only_what_is_not_cached()
    {
        using var host = StartInitialised();
        // The asset "local" lies in the packaged bundle and adds nothing to either sum; "alpha"
        // brings in the common bundle too.
        object[] keys = { "alpha", "big", "local" };

        var first = host.Succeed(ContentSystem.MeasureDownload(keys));
        host.Succeed(ContentSystem.Download(keys, MergeMode.Union));
        var second = host.Succeed(ContentSystem.MeasureDownload(keys));
        // Emptied here so that the final check sees only the repeated download, which must send no
        // request.
        server.ClearRecords();
        var again = host.Succeed(ContentSystem.Download(keys, MergeMode.Union));

        Assert.Equal(Size("alpha") + Size("common") + Size("big"), first);
        Assert.Equal(0, second);
        Assert.Equal(0, again);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_reset_mid_file_resumes_and_fetches_at_most_one_more_chunk()
    {
        using var host = StartInitialised();
        // Half of 3 MiB, 1572864 bytes, which is not on a 1 MiB boundary.
        long cut = (3 << 20) / 2;
        server.Faults.Add(PathOf("big"), Fault.ResetAfter(cut), 1);

        host.Succeed(ContentSystem.Download(new object[] { "big" }, MergeMode.Union));

        var requests = server.RequestsFor(PathOf("big"), atLeast: 2);
        Assert.Equal(2, requests.Count);
        Assert.Null(requests[0].Range);
        Assert.StartsWith("bytes=", requests[1].Range);
        // If-Range carries the mark of the earlier answer, so the server continues only if its
        // file is still the same.
        Assert.NotNull(requests[1].IfRange);
        Assert.Equal(206, requests[1].StatusCode);
        // The header has the form "bytes=N-", and N is what is left once the prefix and the dash
        // are cut off.
        long resumedFrom = long.Parse(requests[1].Range!["bytes=".Length..].TrimEnd('-'), CultureInfo.InvariantCulture);
        // At most 1 MiB that had already arrived may be lost, so N lies between 524288 and
        // 1572864. The sum below sets the same limit on the bytes sent twice.
        Assert.InRange(resumedFrom, cut - (1 << 20), cut);
        Assert.True(requests.Sum(r => r.BytesSent) <= Size("big") + (1 << 20));
        Assert.Equal(0, host.Succeed(ContentSystem.MeasureDownload(new object[] { "big" })));
    }

    [Fact]
    public void A_stall_fails_within_the_watchdog_and_the_next_run_resumes_the_partial_file()
    {
        using (var host = StartInitialised())
        {
            ContentSystem.Options.StallTimeout = TimeSpan.FromSeconds(1);
            // The server sends 2 MiB and then falls silent, without closing the connection.
            server.Faults.Add(PathOf("big"), Fault.Stall(2 << 20), 1);

            string error = host.Fail(ContentSystem.Download(new object[] { "big" }, MergeMode.Union));

            Assert.Contains("stalled: no data for 1 s", error);
            // One request only: a stall ends the download and is not retried within the same run.
            Assert.Single(server.RequestsFor(PathOf("big"), atLeast: 1));
        }
        string partial = Directory.GetFiles(Path.Combine(workspace.Cache, "bundles", Bundle("big")), "*.part").Single();
        // Nothing that arrived before the stall is lost, so the partial file has exactly 2097152
        // bytes.
        Assert.Equal(2 << 20, new FileInfo(partial).Length);

        using (var host = StartInitialised())
        {
            host.Succeed(ContentSystem.Download(new object[] { "big" }, MergeMode.Union));

            var resume = Assert.Single(server.RequestsFor(PathOf("big"), atLeast: 1));
            Assert.Equal($"bytes={2 << 20}-", resume.Range);
            // The second run asks for the rest from byte 2097152 on, and no byte is sent twice.
            Assert.Equal(Size("big") - (2 << 20), resume.BytesSent);
            Assert.False(File.Exists(partial));
        }
    }

    [Fact]
    public void A_partial_file_left_without_its_record_by_a_killed_process_is_resumed()
    {
        // Leaves a partial file of 1 MiB with its record, from which the record is then taken
        // away.
        using (var host = StartInitialised())
        {
            ContentSystem.Options.StallTimeout = TimeSpan.FromSeconds(1);
            server.Faults.Add(PathOf("big"), Fault.Stall(1 << 20), 1);
            host.Fail(ContentSystem.Download(new object[] { "big" }, MergeMode.Union));
        }
        AwaitStalledRecords();
        // a process killed early leaves the partial file and no record beside it
        string folder = Path.Combine(workspace.Cache, "bundles", Bundle("big"));
        File.Delete(Directory.GetFiles(folder, "*.part.json").Single());

        using (var host = StartInitialised())
        {
            host.Succeed(ContentSystem.Download(new object[] { "big" }, MergeMode.Union));

            var resume = Assert.Single(server.RequestsFor(PathOf("big"), atLeast: 1));
            Assert.Equal($"bytes={1 << 20}-", resume.Range);
            // Without the record there is nothing to put into If-Range. The range is asked for all
            // the same, and the hash of the finished file has to show whether the parts belong
            // together.
            Assert.Null(resume.IfRange);
            Assert.Equal(206, resume.StatusCode);
            Assert.Equal(Size("big") - (1 << 20), resume.BytesSent);
            Assert.Equal(0, host.Succeed(ContentSystem.MeasureDownload(new object[] { "big" })));
        }
    }

    [Fact]
    public void A_partial_file_resumed_without_its_record_gets_one_when_it_is_cut_again()
    {
        string folder = Path.Combine(workspace.Cache, "bundles", Bundle("big"));
        using (var host = StartInitialised())
        {
            ContentSystem.Options.StallTimeout = TimeSpan.FromSeconds(1);
            // Armed for two requests: the first download stops at 1 MiB, and the resumed one stops
            // after another 1 MiB. That is why the last run continues at 2 << 20.
            server.Faults.Add(PathOf("big"), Fault.Stall(1 << 20), 2);
            host.Fail(ContentSystem.Download(new object[] { "big" }, MergeMode.Union));
            // Removed between the two downloads, so the second resumes without a record and has to
            // write one from the answer it gets.
            File.Delete(Directory.GetFiles(folder, "*.part.json").Single());
            host.Fail(ContentSystem.Download(new object[] { "big" }, MergeMode.Union));
        }
        AwaitStalledRecords(2);
        Assert.Single(Directory.GetFiles(folder, "*.part.json"));

        using (var host = StartInitialised())
        {
            host.Succeed(ContentSystem.Download(new object[] { "big" }, MergeMode.Union));

            var resume = Assert.Single(server.RequestsFor(PathOf("big"), atLeast: 1));
            Assert.Equal($"bytes={2 << 20}-", resume.Range);
            // The header comes from the record that the second, unrecorded start wrote.
            Assert.NotNull(resume.IfRange);
            Assert.Equal(206, resume.StatusCode);
        }
    }

    [Fact]
    public void A_partial_file_without_its_record_that_belongs_to_other_bytes_is_fetched_again_whole()
    {
        string folder = Path.Combine(workspace.Cache, "bundles", Bundle("big"));
        Directory.CreateDirectory(folder);
        // The name is right, the catalog's hash with ".part", but the content is foreign and has
        // no record to betray that.
        File.WriteAllBytes(Path.Combine(folder, Hash("big") + ".part"), ContentWorkspace.Noise(1 << 20, 9));

        using var host = StartInitialised();
        host.Succeed(ContentSystem.Download(new object[] { "big" }, MergeMode.Union));

        var requests = server.RequestsFor(PathOf("big"), atLeast: 2);
        Assert.Equal(2, requests.Count);
        // The foreign megabyte is first taken for a real start and continued. The whole then fails
        // its hash, and the second request asks without a range.
        Assert.Equal($"bytes={1 << 20}-", requests[0].Range);
        Assert.Null(requests[1].Range);
        Assert.Equal(0, host.Succeed(ContentSystem.MeasureDownload(new object[] { "big" })));
    }

    [Fact]
    public void A_file_that_changed_since_the_partial_download_starts_over()
    {
        using (var host = StartInitialised())
        {
            ContentSystem.Options.StallTimeout = TimeSpan.FromSeconds(1);
            server.Faults.Add(PathOf("big"), Fault.Stall(1 << 20), 1);
            host.Fail(ContentSystem.Download(new object[] { "big" }, MergeMode.Union));
        }
        AwaitStalledRecords();
        // Only the file's time changes, not its content. That is enough for the If-Range of the
        // record to stop matching.
        File.SetLastWriteTimeUtc(Path.Combine(workspace.Remote, Bundle("big")), DateTime.UtcNow.AddMinutes(5));

        using (var host = StartInitialised())
        {
            host.Succeed(ContentSystem.Download(new object[] { "big" }, MergeMode.Union));

            var request = Assert.Single(server.RequestsFor(PathOf("big"), atLeast: 1));
            Assert.NotNull(request.IfRange);
            // An If-Range that no longer matches makes the server answer 200 with the whole file
            // in place of 206, so one request is enough to start over.
            Assert.Equal(200, request.StatusCode);
            Assert.Equal(Size("big"), request.BytesSent);
            Assert.True(host.Capture.Contains("changed since the partial download; starting over"));
        }
    }

    [Fact]
    public void A_resume_onto_a_damaged_partial_file_is_caught_and_fetched_again_whole()
    {
        using (var host = StartInitialised())
        {
            ContentSystem.Options.StallTimeout = TimeSpan.FromSeconds(1);
            server.Faults.Add(PathOf("big"), Fault.Stall(1 << 20), 1);
            host.Fail(ContentSystem.Download(new object[] { "big" }, MergeMode.Union));
        }
        AwaitStalledRecords();
        string partial = Directory.GetFiles(Path.Combine(workspace.Cache, "bundles", Bundle("big")), "*.part").Single();
        var bytes = File.ReadAllBytes(partial);
        // The length and the record stay right, so the server willingly continues with 206. Only
        // the hash over the whole file finds the flipped byte.
        bytes[100] ^= 0xFF;
        File.WriteAllBytes(partial, bytes);

        using (var host = StartInitialised())
        {
            host.Succeed(ContentSystem.Download(new object[] { "big" }, MergeMode.Union));

            var requests = server.RequestsFor(PathOf("big"), atLeast: 2);
            // The resumed attempt and then, after the mismatch, a full one.
            Assert.Equal(new[] { 206, 200 }, requests.Select(r => r.StatusCode));
            Assert.Null(requests[1].Range);
            Assert.True(host.Capture.Contains("does not match the catalog; starting over"));
        }
    }

    [Fact]
    public void Wrong_bytes_are_caught_and_never_cached()
    {
        using var host = StartInitialised();
        server.Faults.Add(PathOf("big"), Fault.WrongBytes(), 1);

        string error = host.Fail(ContentSystem.Download(new object[] { "big" }, MergeMode.Union));

        Assert.Contains($"{PathOf("big")} does not match the catalog", error);
        // A file that was fetched whole and does not match is not tried again in this run, unlike
        // a resumed one, where the old part may be to blame.
        Assert.Single(server.RequestsFor(PathOf("big"), atLeast: 1));
        // The folder is there but empty: the wrong bytes are kept neither as the bundle nor as a
        // partial file, so a later run cannot resume onto them.
        Assert.Empty(Directory.GetFiles(Path.Combine(workspace.Cache, "bundles", Bundle("big"))));
        Assert.Equal(Size("big"), host.Succeed(ContentSystem.MeasureDownload(new object[] { "big" })));
    }

    public static TheoryData<string, bool> ReaderFaults => new()
    {
        { "wrong bytes", false },
        { "a reset mid file", true },
    };

    // a buffer that holds the whole file: its reader hashes and writes it as it arrives, with the same checks
    [Theory]
    [MemberData(nameof(ReaderFaults))]
    public void A_file_its_lane_buffer_holds_is_checked_and_resumed_as_a_larger_one_is(string fault, bool succeeds)
    {
        using var host = StartInitialised();
        // 4 MiB, more than the big bundle needs, so that the whole file fits into one buffer.
        ContentSystem.Options.BufferSize = 4 << 20;
        server.Faults.Add(PathOf("big"), fault == "wrong bytes" ? Fault.WrongBytes() : Fault.ResetAfter(BigSize / 2), 1);

        var download = host.Finish(ContentSystem.Download(new object[] { "big" }, MergeMode.Union));

        string folder = Path.Combine(workspace.Cache, "bundles", Bundle("big"));
        if (!succeeds)
        {
            Assert.Equal(OperationStatus.Failed, download.Status);
            Assert.Contains($"{PathOf("big")} does not match the catalog", download.Error!.Message);
            Assert.Empty(Directory.GetFiles(folder));
            return;
        }
        Assert.Equal(OperationStatus.Succeeded, download.Status);
        // The reset leaves a usable start in this mode too, so the second request asks for a
        // range.
        Assert.StartsWith("bytes=", server.RequestsFor(PathOf("big"), atLeast: 2)[1].Range);
        byte[] cached = File.ReadAllBytes(Path.Combine(folder, Hash("big")));
        // The cached file is named after its hash. The hash is worked out here with SHA256
        // directly, independently of the content code.
        Assert.Equal(Hash("big"), Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(cached)));
    }

    /// <summary>
    /// Each row gives the status, how many requests get it, whether the download succeeds, and the
    /// requests expected. A 503 answered twice succeeds on the third request, while a 502 that
    /// persists is given up after four. The 404 and 403 rows are not retried at all.
    /// </summary>
    public static TheoryData<int, int, bool, int> Statuses => new()
    {
        { 500, 1, true, 2 },
        { 503, 2, true, 3 },
        { 502, 10, false, 4 },
        { 404, 1, false, 1 },
        { 403, 1, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void Server_errors_are_retried_a_bounded_number_of_times(int status, int times, bool succeeds, int requests)
    {
        using var host = StartInitialised();
        server.Faults.Add(PathOf("alpha"), Fault.ErrorStatus(status), times);

        var download = host.Finish(ContentSystem.Download(new object[] { "a" }, MergeMode.Union));

        Assert.Equal(succeeds ? OperationStatus.Succeeded : OperationStatus.Failed, download.Status);
        Assert.Equal(requests, server.RequestsFor(PathOf("alpha"), atLeast: requests).Count);
        if (!succeeds) Assert.Contains($"answered {status}", download.Error!.Message);
    }

    public static TheoryData<string[], int> FailingBundles => new()
    {
        { new[] { "alpha" }, 1 },
        { new[] { "alpha", "beta" }, 2 },
    };

    // beta's bundle is planned after alpha's (its key comes second), so alpha's failure is the first
    [Theory]
    [MemberData(nameof(FailingBundles))]
    public void Every_bundle_is_tried_and_one_failure_is_reported_as_itself_several_by_count_with_the_first(string[] failing, int count)
    {
        using var host = StartInitialised();
        // One fault each is enough, since a 404 is not retried.
        foreach (string name in failing) server.Faults.Add(PathOf(name), Fault.ErrorStatus(404), 1);

        string error = host.Fail(ContentSystem.Download(new object[] { "alpha", "beta" }, MergeMode.Union));

        string first = $"GET {server.BaseUrl}{PathOf("alpha")} answered 404";
        // The total of 3 counts alpha, beta and the common bundle they share. A lone failure is
        // reported without any count in front.
        if (count == 1) Assert.StartsWith(first, error);
        else Assert.StartsWith($"{count} of 3 bundles failed to download; the first: {first}", error);
        // The common bundle was fetched and cached although others failed, so only the failed ones
        // are still to be downloaded.
        Assert.Equal(0, host.Succeed(ContentSystem.MeasureDownload(new object[] { "c" })));
        Assert.Equal(failing.Sum(Size), host.Succeed(ContentSystem.MeasureDownload(new object[] { "alpha", "beta" })));
    }

    [Fact]
    public void Progress_never_goes_back_never_passes_the_total_and_reaches_one_only_when_verified()
    {
        using var host = StartInitialised();
        // The reset forces a resume, the moment at which a plain count of received bytes could
        // fall back or count a piece twice.
        server.Faults.Add(PathOf("big"), Fault.ResetAfter(1 << 20), 1);
        var download = ContentSystem.Download(new object[] { "big", "alpha" }, MergeMode.Union);
        var seen = new List<DownloadStatus>();
        while (!download.IsDone)
        {
            // The operation advances as the host is stepped, and a sample is taken after each
            // step, so the list follows the progress closely.
            host.Step();
            seen.Add(download.GetDownloadStatus());
        }
        var last = download.GetDownloadStatus();

        Assert.Equal(OperationStatus.Succeeded, download.Status);
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i].DownloadedBytes >= seen[i - 1].DownloadedBytes);
            Assert.True(seen[i].Fraction >= seen[i - 1].Fraction);
        }
        // Samples whose total is still 0 are let through, since there is nothing yet to compare
        // the bytes with.
        Assert.All(seen, s => Assert.True(s.DownloadedBytes <= s.TotalBytes || s.TotalBytes == 0));
        // Even when the bytes are all there, the fraction stays below 1 until the operation is
        // done.
        Assert.All(seen.Where(s => !s.IsDone), s => Assert.True(s.Fraction < 1));
        Assert.Equal(Size("big") + Size("alpha") + Size("common"), last.TotalBytes);
        Assert.Equal(last.TotalBytes, last.DownloadedBytes);
        Assert.Equal(1f, last.Fraction);
        download.Release();
        // A released operation no longer answers for its status and throws.
        Assert.Throws<InvalidOperationException>(() => download.GetDownloadStatus());
    }

    [Fact]
    public void Clearing_the_cache_removes_exactly_the_named_bundles()
    {
        using var host = StartInitialised();
        host.Succeed(ContentSystem.Download(new object[] { "alpha", "beta", "big" }, MergeMode.Union));

        int removed = host.Succeed(ContentSystem.ClearCache(new object[] { Bundle("alpha"), Bundle("big"), "no-such.bundle" }, releaseWhenDone: false));

        // The unknown name is passed over without an error and is not counted.
        Assert.Equal(2, removed);
        var left = Directory.GetDirectories(Path.Combine(workspace.Cache, "bundles")).Select(Path.GetFileName).Order();
        Assert.Equal(new[] { Bundle("beta"), Bundle("common") }.Order(), left);
        // The shared bundle was not named, so it stays, and only alpha itself has to be fetched
        // again.
        Assert.Equal(Size("alpha"), host.Succeed(ContentSystem.MeasureDownload(new object[] { "a" })));
        Assert.Equal(0, host.Succeed(ContentSystem.MeasureDownload(new object[] { "b" })));
        // the record forgets what was held, and only that, for the next run too
        Assert.Equal(new[] { "-" + Bundle("alpha"), "-" + Bundle("big") }, File.ReadAllLines(Record)[^2..]);
        // Disposed by hand so that the next host starts from what is on disk; the disposal at the
        // end of the method is then a repeat.
        host.Dispose();
        using var next = StartInitialised();
        Assert.Equal(Size("alpha") + Size("big"), next.Succeed(ContentSystem.MeasureDownload(new object[] { "a", "big" })));
    }

    [Fact]
    public void Clearing_a_label_removes_the_bundles_its_assets_live_in()
    {
        using var host = StartInitialised();
        host.Succeed(ContentSystem.Download(new object[] { "alpha", "beta" }, MergeMode.Union));

        host.Succeed(ContentSystem.ClearCache(new object[] { "beta" }));

        var left = Directory.GetDirectories(Path.Combine(workspace.Cache, "bundles")).Select(Path.GetFileName);
        // c.txt carries the label beta, so the common bundle goes too, although alpha also uses
        // it.
        Assert.Equal(new[] { Bundle("alpha") }, left);
    }

    [Fact]
    public void Unknown_keys_fail_only_when_none_is_known()
    {
        using var host = StartInitialised();

        string error = host.Fail(ContentSystem.Download(new object[] { "nothing", "nowhere" }, MergeMode.Union));
        // With one known key the unknown one only causes a warning, and the size is that of the
        // bundle holding a.txt. An empty list is no failure either and gives 0.
        long size = host.Succeed(ContentSystem.MeasureDownload(new object[] { "nothing", "a" }));
        long none = host.Succeed(ContentSystem.MeasureDownload(Array.Empty<object>()));

        Assert.Contains("no loaded catalog has any of the keys \"nothing\", \"nowhere\"", error);
        Assert.Equal(Size("alpha"), size);
        Assert.Equal(0, none);
        Assert.True(host.Capture.Contains("no loaded catalog has the keys \"nothing\"; they are left out"));
    }

    [Fact]
    public void A_download_after_a_size_measure_plans_its_own_keys()
    {
        using var host = StartInitialised();

        // The calls below alternate keys and modes, so an answer kept from an earlier measure must
        // not be used for a different question. Each of the six also contains an unknown key,
        // which explains the six warnings at the end.
        long measured = host.Succeed(ContentSystem.MeasureDownload(new object[] { "alpha", "nothing" }));
        long other = host.Succeed(ContentSystem.Download(new object[] { "big", "nothing" }, MergeMode.Union));
        // Equal to the first measure, because the download in between fetched only the big bundle.
        long fewer = host.Succeed(ContentSystem.MeasureDownload(new object[] { "alpha", "nothing" }));
        long first = host.Succeed(ContentSystem.Download(new object[] { "alpha", "nothing" }, MergeMode.UseFirst));
        long same = host.Succeed(ContentSystem.MeasureDownload(new object[] { "beta", "nothing" }));
        long bytes = host.Succeed(ContentSystem.Download(new object[] { "beta", "nothing" }, MergeMode.Union));

        Assert.Equal(Size("alpha") + Size("common"), measured);
        Assert.Equal(Size("big"), other);
        Assert.Equal(measured, fewer);
        Assert.Equal(measured, first);
        // The common bundle is cached by now, so only beta itself is left of what that label
        // needs.
        Assert.Equal(Size("beta"), same);
        Assert.Equal(Size("beta"), bytes);
        // the download that takes the measure's answer still names the keys it leaves out
        Assert.Equal(6, host.Capture.Messages(LogLevel.Warning).Count(m => m.Contains("no loaded catalog has the keys \"nothing\"", StringComparison.Ordinal)));
    }

    // An update measures the catalog's own keys (the very key objects, in its order), which are answered without a
    // lookup each: the same answer as locating equal keys, and for a list of as many other keys, what locating gives.
    [Fact]
    public void A_measure_of_a_catalogs_own_keys_is_what_locating_each_of_them_gives()
    {
        using var host = StartInitialised();
        var map = (LocationMap)ContentSystem.LoadedLocators[0];
        var own = map.Keys.ToList();
        // Equal strings but different objects, so these keys cannot be recognised by reference and
        // have to be located.
        var copies = own.Select(k => (object)new string(((string)k).AsSpan())).ToList();
        // as many keys, none of them reaching the big bundle
        var withoutBig = own.Select((k, i) => ReachesBig(k) ? "nothing" + i : k).ToList();

        long byOwn = host.Succeed(ContentSystem.MeasureDownload(own));
        long byCopies = host.Succeed(ContentSystem.MeasureDownload(copies));
        long byOthers = host.Succeed(ContentSystem.MeasureDownload(withoutBig));

        // The packaged bundle is missing from the sum because it is never downloaded.
        Assert.Equal(Size("alpha") + Size("beta") + Size("common") + Size("big"), byOwn);
        Assert.Equal(byOwn, byCopies);
        Assert.Equal(byOwn - Size("big"), byOthers);

        // A key reaches the bundle through a dependency of one of its locations or through a
        // location that is the bundle itself, which is why the location is appended to its
        // dependencies.
        bool ReachesBig(object key) => map.TryLocate(key, out var found)
            && found.Any(l => l.Dependencies.Append(l).Any(d => d.RequestOptions is BundleRequestOptions o && o.FileName == Bundle("big")));
    }

    public static TheoryData<string> BetweenUpdateAndMeasure => new() { "nothing", "a second update", "the update cannot be cached" };

    // A catalog update locates its new catalog's every key while it caches it, for the measure that follows: the
    // measure still answers for the catalog in use when it is asked, whatever came between.
    [Theory]
    [MemberData(nameof(BetweenUpdateAndMeasure))]
    public void A_measure_after_a_catalog_update_answers_for_the_catalog_then_in_use(string between)
    {
        // Puts alpha, beta and common into the cache under the first catalog, so they cost nothing
        // as long as they stay unchanged.
        DownloadedByAnEarlierRun();
        using var host = StartInitialised();
        var inUse = ContentSystem.LoadedLocators[0];
        workspace.Write("alpha/a.txt", "alpha, changed");
        if (between != "the update cannot be cached")
        {
            // Adding and removing bundles changes the set of keys. The case that cannot be cached
            // leaves this out, because it measures with the old catalog's keys.
            workspace.Delete("beta");
            workspace.Write("gamma/g.txt", "only gamma");
        }
        var updated = workspace.Build();
        string catalogs = Path.Combine(workspace.Cache, "catalogs");
        // A folder that is not empty stands where the catalog file should go, so writing it fails.
        if (between == "the update cannot be cached") Directory.CreateDirectory(Path.Combine(catalogs, "MainCatalog.json", "inside"));

        var apply = ContentSystem.ApplyCatalogUpdates(new[] { "MainCatalog" }, releaseWhenDone: false);
        IReadOnlyList<object> keys;
        if (between == "the update cannot be cached")
        {
            Assert.Contains("cannot cache the catalog", host.Fail(apply));
            // the same keys as the catalog that was not put in use
            keys = inUse.Keys;
        }
        else keys = Assert.Single(host.Succeed(apply)).Keys;
        if (between == "a second update")
        {
            // The extra 100 bytes give the big bundle another size, so an answer based on the
            // first update would be visibly wrong. The keys in use are still those of the first
            // update.
            workspace.Write("big/blob.bytes", ContentWorkspace.Noise(BigSize + 100, 8));
            updated = workspace.Build();
            host.Succeed(ContentSystem.ApplyCatalogUpdates(new[] { "MainCatalog" }));
        }

        long measured = host.Succeed(ContentSystem.MeasureDownload(keys));

        long SizeIn(string name) => updated.Bundles.Single(b => b.Source.Name == name).Size;
        // After the failed update the old catalog stays in use, and of its bundles only big is not
        // cached. After a successful one, alpha has new content and gamma is new, while common is
        // unchanged and still cached.
        long expected = between == "the update cannot be cached" ? Size("big") : SizeIn("alpha") + SizeIn("gamma") + SizeIn("big");
        Assert.Equal(expected, measured);
        Assert.Equal(expected, host.Succeed(ContentSystem.Download(keys, MergeMode.Union)));
    }

    [RootFact]
    public void A_full_disk_fails_cleanly_and_keeps_the_partial_file()
    {
        // The disk holds 2 MiB and the bundle needs more than 3. It is mounted before the host
        // starts and, being declared first, is released after the host is disposed.
        using var disk = SmallDisk.Mount(workspace.Persistent, "2m");
        using var host = StartInitialised();

        string error = host.Fail(ContentSystem.Download(new object[] { "big" }, MergeMode.Union));

        Assert.Contains("the disk is full", error);
        Assert.Contains("kept for resuming", error);
        Assert.Single(server.RequestsFor(PathOf("big"), atLeast: 1));
        string partial = Directory.GetFiles(Path.Combine(workspace.Cache, "bundles", Bundle("big")), "*.part").Single();
        Assert.True(new FileInfo(partial).Length > 0);
        // Only the partial file and its record may be there; nothing may stand under the final
        // name.
        Assert.All(Directory.GetFiles(Path.Combine(workspace.Cache, "bundles", Bundle("big"))), f => Assert.Contains(".part", f));
    }

    // The record of verified bundles the next run reads in place of each bundle's folder.
    private string Record => Path.Combine(workspace.Cache, "catalogs", "verified.txt");

    private string CachedFile(string name) => Path.Combine(workspace.CachedBundles, Bundle(name), Hash(name));

    /// <summary>
    /// Leaves alpha, beta and common verified in the cache and listed in the record. The host is
    /// disposed on return, so the caller can start the next run or alter the files.
    /// </summary>
    private void DownloadedByAnEarlierRun()
    {
        using var earlier = StartInitialised();
        earlier.Succeed(ContentSystem.Download(new object[] { "alpha", "beta" }, MergeMode.Union));
    }

    public static TheoryData<string> Intruders => new()
    {
        "the bundles folder is a link",
        "the bundle's folder is a link",
        "a file lies where the bundle's folder belongs",
        "the cached file is a link to a file of its size",
        "a dangling link lies where the partial file goes",
    };

    [Theory]
    [MemberData(nameof(Intruders))]
    public void A_link_or_file_where_the_cache_keeps_a_bundle_is_removed_and_nothing_outside_is_touched(string what)
    {
        string outside = Path.Combine(workspace.Root, "outside");
        Directory.CreateDirectory(Path.Combine(outside, Bundle("alpha")));
        // Zeros in the length of the alpha bundle: a check by size alone would take this file for
        // the cached one.
        File.WriteAllBytes(Path.Combine(outside, "same-size"), new byte[Size("alpha")]);
        string folder = Path.Combine(workspace.CachedBundles, Bundle("alpha"));
        Directory.CreateDirectory(workspace.CachedBundles);
        switch (what)
        {
            case "the bundles folder is a link":
                // The folder was created just above and must make way for the link.
                Directory.Delete(workspace.CachedBundles);
                Directory.CreateSymbolicLink(workspace.CachedBundles, outside);
                break;
            case "the bundle's folder is a link":
                Directory.CreateSymbolicLink(folder, Path.Combine(outside, Bundle("alpha")));
                break;
            case "a file lies where the bundle's folder belongs":
                File.WriteAllText(folder, "not a folder");
                break;
            case "the cached file is a link to a file of its size":
                Directory.CreateDirectory(folder);
                File.CreateSymbolicLink(CachedFile("alpha"), Path.Combine(outside, "same-size"));
                break;
            default:
                Directory.CreateDirectory(folder);
                // The target does not exist. Writing through the link would create it outside, and
                // the comparison of the listings below would show it.
                File.CreateSymbolicLink(CachedFile("alpha") + ".part", Path.Combine(outside, "written-through"));
                break;
        }
        // Taken after the intruder is in place and before the host runs, so a difference later is
        // the host's doing.
        var before = Directory.GetFileSystemEntries(outside, "*", SearchOption.AllDirectories).Order().ToArray();
        using var host = StartInitialised();

        host.Succeed(ContentSystem.Download(new object[] { "a" }, MergeMode.Union));

        Assert.Single(server.RequestsFor(PathOf("alpha"), atLeast: 1));
        Assert.Equal(before, Directory.GetFileSystemEntries(outside, "*", SearchOption.AllDirectories).Order().ToArray());
        // LinkTarget is null for a real file or folder, so the links must have been replaced and
        // not followed.
        Assert.All(new[] { workspace.CachedBundles, folder, CachedFile("alpha") }, path => Assert.Null(new FileInfo(path).LinkTarget));
        Assert.Equal(Hash("alpha"), Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(CachedFile("alpha")))));
        // The listing compares names only, so the content of the outside file is checked
        // separately.
        Assert.Equal(new byte[Size("alpha")], File.ReadAllBytes(Path.Combine(outside, "same-size")));
    }

    [Fact]
    public void What_a_run_verified_is_cached_for_the_next_and_what_it_cleared_is_not()
    {
        DownloadedByAnEarlierRun();
        var lines = File.ReadAllLines(Record);
        // A verified bundle is recorded as "+", its file name, its hash and its size, separated by
        // spaces; a cleared one as "-" and the file name.
        Assert.Contains($"+{Bundle("alpha")} {Hash("alpha")} {Size("alpha")}", lines);
        using (var next = StartInitialised())
        {
            Assert.Equal(0, next.Succeed(ContentSystem.MeasureDownload(new object[] { "a", "b" })));
            Assert.Equal(1, next.Succeed(ContentSystem.ClearCache(new object[] { Bundle("alpha") }, releaseWhenDone: false)));
        }

        using var after = StartInitialised();

        // Only alpha was cleared, so beta still counts as cached in the third run.
        Assert.Equal(Size("alpha"), after.Succeed(ContentSystem.MeasureDownload(new object[] { "a", "b" })));
    }

    [Fact]
    public void A_plan_resolves_only_the_bundles_the_record_does_not_hold()
    {
        DownloadedByAnEarlierRun();
        using var host = StartInitialised();
        var redirect = ContentSystem.LocationTransform!;
        var resolved = new System.Collections.Concurrent.ConcurrentBag<string>();
        // The transform already in place is wrapped and still called, so that addresses resolve as
        // before while the bundles passing through are noted.
        ContentSystem.LocationTransform = location =>
        {
            if (location.RequestOptions is BundleRequestOptions options) resolved.Add(options.FileName);
            return redirect(location);
        };

        long size = host.Succeed(ContentSystem.MeasureDownload(new object[] { "a", "b", "big" }));
        long bytes = host.Succeed(ContentSystem.Download(new object[] { "a", "b", "big" }, MergeMode.Union));

        Assert.Equal(Size("big"), size);
        Assert.Equal(Size("big"), bytes);
        // A bundle the record holds is left out of the plan before its address is worked out.
        Assert.DoesNotContain(Bundle("alpha"), resolved);
        Assert.DoesNotContain(Bundle("beta"), resolved);
        Assert.Contains(Bundle("big"), resolved);
    }

    [Fact]
    public void A_bundle_the_record_holds_but_the_disk_lost_is_fetched_again_when_it_is_read()
    {
        DownloadedByAnEarlierRun();
        // Deleted behind the record's back: the new host still takes the bundle for cached and
        // finds out only when it opens the file.
        File.Delete(CachedFile("alpha"));
        using var host = StartInitialised();

        var assets = host.Succeed(ContentSystem.LoadAssets<TextAsset>("a"));

        Assert.Equal("only alpha", System.Text.Encoding.UTF8.GetString(Assert.Single(assets).Bytes));
        Assert.Single(server.RequestsFor(PathOf("alpha"), atLeast: 1));
        Assert.True(File.Exists(CachedFile("alpha")));
    }

    [Fact]
    public void A_record_cut_short_by_a_kill_keeps_what_it_holds_and_is_written_whole_again()
    {
        DownloadedByAnEarlierRun();
        // The appended line has a shortened hash, no size and no line end, as an interrupted write
        // would leave it.
        File.AppendAllText(Record, "+" + Bundle("beta") + " 12");
        using (var host = StartInitialised())
        {
            Assert.Equal(0, host.Succeed(ContentSystem.MeasureDownload(new object[] { "a", "b" })));
            // The complete lines are still used, and the file ends in a line break again.
            // Otherwise the next entry would be glued to the broken one.
            Assert.EndsWith("\n", File.ReadAllText(Record));
            Assert.Equal(1, host.Succeed(ContentSystem.ClearCache(new object[] { Bundle("beta") }, releaseWhenDone: false)));
        }

        // The removal stands on a line of its own, so the next run can read it and counts beta as
        // missing.
        Assert.Equal("-" + Bundle("beta"), File.ReadAllLines(Record)[^1]);
        using var next = StartInitialised();
        Assert.Equal(Size("beta"), next.Succeed(ContentSystem.MeasureDownload(new object[] { "b" })));
    }
}
