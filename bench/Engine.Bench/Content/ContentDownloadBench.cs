/*
 * Compares how fast the content system downloads bundles with two in-process comparison runs and
 * curl fetching the same files. For each case Run has Prepare build the bundles and start nginx,
 * makes one unrecorded run of the in-process downloads, then times all four once per round. Each
 * list gains one entry per round, so equal indexes belong to the same round and the ratios can be
 * paired. ContentRound leaves its downloaded data in the case folder, and CheckRequests starts a
 * host on that data, so it has to follow the rounds and precede the folder's deletion.
 */
using System.Diagnostics;
using System.Globalization;
using ContentTool;
using Engine.Content;
using Engine.Platform;

namespace Engine.Bench.Content;

/// <summary>
/// Downloads 200 x 1 MiB and 4 x 256 MiB bundles from nginx on loopback through the content system (verification
/// on), in the same run as a bare downloader (twice: as first written, and writing new files) and curl --parallel
/// into /dev/null, and prints the rates, the ratios, the CPU time, the peak memory of each content download and the
/// requests of a check with nothing new.
/// </summary>
public static class ContentDownloadBench
{
    public static int Run(string[] args)
    {
        // The first argument is the benchmark's name, so the round count comes second. It has to
        // be at least 1, because Summary reads the first and last of the sorted values.
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 9;
        string only = args.Length > 2 ? args[2] : "";
        string root = Path.Combine(Path.GetTempPath(), "content-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The optional third argument picks cases by the start of their name: "200" keeps the
            // first and "4" the second. A text that matches neither leaves only the table headers
            // to print.
            var cases = new[] { ("200 x 1 MiB", 200, 1 << 20), ("4 x 256 MiB", 4, 256 << 20) }
                .Where(c => only == "" || c.Item1.StartsWith(only, StringComparison.Ordinal));
            Console.WriteLine($"medians of {rounds} rounds, the range in brackets; the ratios are taken per round");
            var rates = new List<string> { "| case | curl --parallel | bare downloader | bare, new files | content system |", "|---|---|---|---|---|" };
            var ratios = new List<string>
            {
                "| case | content / bare | content / bare, new files | content / curl | CPU per GB: bare, bare new files, content | peak managed heap | working set growth |",
                "|---|---|---|---|---|---|---|",
            };
            string checkLine = "";
            foreach (var (name, count, size) in cases)
            {
                string folder = Path.Combine(root, name.Replace(' ', '_'));
                var (report, urls, nginx, key) = Prepare(folder, count, size);
                using (nginx)
                {
                    // Decimal gigabytes, from the sizes in the build report: 4 x 256 MiB of
                    // payload is about 1.07 GB.
                    double gigabytes = report.Bundles.Sum(b => b.Size) / 1e9;
                    var curl = new List<double>();
                    var bare = new List<(double Seconds, double Cpu)>();
                    var bareNew = new List<(double Seconds, double Cpu)>();
                    var content = new List<(double Seconds, double Cpu)>();
                    // These two keep the largest value over the rounds, not a median. The warm-up
                    // calls the overload without ref parameters, so its peaks are left out.
                    long heap = 0, workingSet = 0;
                    // a first run of each pays for loading and compiling the code
                    ContentRound(folder, nginx.BaseUrl);
                    BareRound(urls, folder, newFiles: false);
                    BareRound(urls, folder, newFiles: true);
                    var runs = new Action[]
                    {
                        () => bare.Add(BareRound(urls, folder, newFiles: false)),
                        () => bareNew.Add(BareRound(urls, folder, newFiles: true)),
                        () => content.Add(ContentRound(folder, nginx.BaseUrl, ref heap, ref workingSet)),
                    };
                    for (int round = 0; round < rounds; round++)
                    {
                        // Curl stands outside the turning order and opens each round; only the
                        // three in-process runs change places.
                        curl.Add(Curl(urls, folder));
                        // the order turns so that no run always follows the same other one
                        for (int i = 0; i < runs.Length; i++) runs[(round + i) % runs.Length]();
                    }
                    string Rates(IEnumerable<double> seconds) => Summary(seconds.Select(s => gigabytes / s), "0.00", " GB/s");
                    // Reference time over content time for the same round, so above 1 means the
                    // content system was faster: 2.0 s against 1.6 s gives 1.25.
                    string To(IEnumerable<double> reference) => Summary(reference.Zip(content, (r, c) => r / c.Seconds), "0.00", "");
                    string PerGigabyte(IEnumerable<(double Seconds, double Cpu)> runs) => $"{Median(runs.Select(r => r.Cpu / gigabytes)):0.00} s";
                    rates.Add($"| {name} | {Rates(curl)} | {Rates(bare.Select(b => b.Seconds))} | {Rates(bareNew.Select(b => b.Seconds))} | {Rates(content.Select(c => c.Seconds))} |");
                    ratios.Add($"| {name} | {To(bare.Select(b => b.Seconds))} | {To(bareNew.Select(b => b.Seconds))} | {To(curl)} | {PerGigabyte(bare)}, {PerGigabyte(bareNew)}, {PerGigabyte(content)} | {heap / 1e6:0} MB | {workingSet / 1e6:0} MB |");
                    // Needs nginx still running and the data of the last content round still on
                    // disk, hence its place inside the using block. When the 200-bundle case is
                    // filtered out, the line stays empty and is not printed.
                    if (name.StartsWith("200", StringComparison.Ordinal)) checkLine = $"A check with nothing new costs {CheckRequests(folder, nginx)} request(s) for one catalog.";
                }
                // Done after nginx is disposed, as it serves from this folder, and before the next
                // case, so the disk holds the bundles of one case at a time.
                Directory.Delete(folder, recursive: true);
            }
            Console.WriteLine();
            rates.ForEach(Console.WriteLine);
            Console.WriteLine();
            ratios.ForEach(Console.WriteLine);
            Console.WriteLine();
            if (checkLine != "") Console.WriteLine(checkLine);
            return 0;
        }
        finally
        {
            // Also clears up after a case that threw. The root may not exist, since it is only
            // created once a case is prepared.
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    // the median, then the range of the rounds
    private static string Summary(IEnumerable<double> values, string format, string unit)
    {
        var sorted = values.Order().ToList();
        return $"{Median(sorted).ToString(format, CultureInfo.InvariantCulture)}{unit} ({sorted[0].ToString(format, CultureInfo.InvariantCulture)}-{sorted[^1].ToString(format, CultureInfo.InvariantCulture)})";
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its round order for the pairing of ratios. An even
    /// count takes the mean of the middle two: 1, 2, 3, 10 gives 2.5.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>
    /// Time and CPU are read before the target folder is deleted, so the clean-up is not counted
    /// and the next round finds no files from this one.
    /// </summary>
    private static (double Seconds, double Cpu) BareRound(List<string> urls, string folder, bool newFiles)
    {
        string target = Path.Combine(folder, "bare");
        Sync();
        var cpu = CpuSeconds();
        var clock = Stopwatch.StartNew();
        BareDownloader.RunAsync(Engine.Net.SharedHttp.Client, urls, target, newFiles).GetAwaiter().GetResult();
        var result = (clock.Elapsed.TotalSeconds, CpuSeconds() - cpu);
        Directory.Delete(target, recursive: true);
        return result;
    }

    /// <summary>
    /// Runs the other overload and raises the caller's maxima with this round's peaks.
    /// </summary>
    private static (double Seconds, double Cpu) ContentRound(string folder, string baseUrl, ref long heap, ref long workingSet)
    {
        var (seconds, cpu, peakHeap, peakSet) = ContentRound(folder, baseUrl);
        heap = Math.Max(heap, peakHeap);
        workingSet = Math.Max(workingSet, peakSet);
        return (seconds, cpu);
    }

    // the resident set from /proc, cheap enough to read every 20 ms without weighing on the run it measures
    private static long ResidentBytes()
    {
        // The second field of statm is the resident size in pages: 25,600 pages of 4,096 bytes are
        // 104,857,600 bytes. This ties the benchmark to Linux.
        string[] fields = File.ReadAllText("/proc/self/statm").Split(' ');
        return long.Parse(fields[1], CultureInfo.InvariantCulture) * Environment.SystemPageSize;
    }

    /// <summary>
    /// Processor time of all threads of this process, so a difference can exceed the wall time of
    /// the same run. Curl is a separate process and is not covered, which is why the table has no
    /// CPU figure for it.
    /// </summary>
    private static double CpuSeconds()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>
    /// The caller owns the returned server and must dispose it. The URLs have the form base
    /// address, "/Android/", file name, the same form ContentRound's location transform builds.
    /// </summary>
    private static (BuildReport Report, List<string> Urls, NginxServer Nginx, string Key) Prepare(string folder, int count, int size)
    {
        var report = RandomBundleContent.Build(folder, count, size, "Android");
        string key = Path.Combine(folder, "key.pem");
        var nginx = NginxServer.Start(Path.Combine(folder, "out", "remote"), workers: 4);
        var urls = report.Bundles.Select(b => nginx.BaseUrl + "/Android/" + b.FileName).ToList();
        return (report, urls, nginx, key);
    }

    /// <summary>
    /// Starts a new host on an empty data folder, initializes the content system outside the
    /// measured span, then times the download of all bundle keys while a timer samples memory.
    /// </summary>
    private static (double Seconds, double Cpu, long PeakHeap, long PeakWorkingSet) ContentRound(string folder, string baseUrl)
    {
        string data = Path.Combine(folder, "data");
        // Data left by an earlier round would spare the download, so it goes first. It is not
        // removed at the end, because CheckRequests uses what the last round leaves.
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        GC.Collect();
        using var host = new EngineHost(new EngineHostOptions
        {
            App = new AppSettings { StreamingAssetsPath = Path.Combine(folder, "out", "package"), PersistentDataPath = data },
        }).Start();
        // Sends bundle locations with "remote" in their id to the local nginx, with the primary
        // key as file name; other locations keep their id. It is set before Initialize so that it
        // is in place for whatever that loads.
        ContentSystem.LocationTransform = location => location.RequestOptions is BundleRequestOptions && location.InternalId.Contains("remote", StringComparison.Ordinal)
            ? baseUrl + "/Android/" + location.PrimaryKey
            : location.InternalId;
        Finish(host, ContentSystem.Initialize(releaseWhenDone: false));
        var keys = ContentSystem.LoadedLocators[0].Keys.Where(k => k.ToString()!.EndsWith(".bundle", StringComparison.Ordinal)).ToList();
        long peakHeap = 0, peakSet = 0;
        // Taken after initialization, so the reported growth leaves out what starting the host and
        // loading the catalog cost.
        long baseline = ResidentBytes();
        // Samples at once and then every 20 ms on a pool thread, while this thread steps the host.
        // A peak shorter than the interval can be missed.
        var sampler = new Timer(_ =>
        {
            peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
            peakSet = Math.Max(peakSet, ResidentBytes());
        }, null, 0, 20);
        Sync();
        double cpu = CpuSeconds();
        var clock = Stopwatch.StartNew();
        var download = Finish(host, ContentSystem.Download(keys, MergeMode.Union));
        // Both figures are taken before the sampler is stopped, so waiting for its last callback
        // does not count.
        double seconds = clock.Elapsed.TotalSeconds;
        cpu = CpuSeconds() - cpu;
        using (var stopped = new ManualResetEvent(false))
        {
            // a sample still running must not see the figures read below
            sampler.Dispose(stopped);
            stopped.WaitOne();
        }
        if (download.Status != OperationStatus.Succeeded) throw new InvalidOperationException("the content download failed: " + download.Error);
        // The floor of 0 covers a resident set that stayed below the baseline.
        return (seconds, cpu, peakHeap, Math.Max(0, peakSet - baseline));
    }

    /// <summary>
    /// Counts the access log lines that one catalog update check adds, using a new host on the data
    /// of the last content round.
    /// </summary>
    private static int CheckRequests(string folder, NginxServer nginx)
    {
        using var host = new EngineHost(new EngineHostOptions
        {
            App = new AppSettings { StreamingAssetsPath = Path.Combine(folder, "out", "package"), PersistentDataPath = Path.Combine(folder, "data") },
        }).Start();
        // Only catalog requests under this exact prefix go to nginx: "remoteCatlog/a.hash" becomes
        // the base address plus "/Android/a.hash".
        ContentSystem.LocationTransform = location => location.RequestOptions is CatalogRequestOptions && location.InternalId.StartsWith("remoteCatlog/", StringComparison.Ordinal)
            ? nginx.BaseUrl + "/Android/" + location.InternalId.Split('/')[1]
            : location.InternalId;
        Finish(host, ContentSystem.Initialize());
        // Read after Initialize, so requests made while starting are not counted.
        int before = nginx.AccessLog().Count;
        var check = Finish(host, ContentSystem.CheckCatalogUpdates(releaseWhenDone: false));
        if (check.Status != OperationStatus.Succeeded || check.Result.Count != 0) throw new InvalidOperationException("the check found changes: " + check.Error);
        // Gives nginx a moment to write its log lines before they are counted.
        Thread.Sleep(200);
        return nginx.AccessLog().Count - before;
    }

    // each run starts with no dirty pages waiting, so one run's write-back does not slow the next
    private static void Sync()
    {
        using var process = Process.Start("sync");
        process!.WaitForExit();
    }

    /// <summary>
    /// Operations advance by stepping the host on this thread, so blocking on one instead would
    /// stall it. The loop has no timeout, and a failed operation is returned too; the download and
    /// the check test Status afterwards.
    /// </summary>
    private static ContentOperation<T> Finish<T>(EngineHost host, ContentOperation<T> operation)
    {
        while (!operation.IsDone) host.Step();
        return operation;
    }

    /// <summary>
    /// The measured time includes starting the curl process, but not writing its config file or the
    /// sync.
    /// </summary>
    private static double Curl(List<string> urls, string folder)
    {
        string config = Path.Combine(folder, "curl.txt");
        // Curl pairs URLs with outputs in order, so each URL needs an output line of its own.
        File.WriteAllLines(config, urls.SelectMany(u => new[] { $"url = \"{u}\"", "output = \"/dev/null\"" }));
        var start = new ProcessStartInfo("curl") { RedirectStandardError = true };
        foreach (var a in new[] { "--silent", "--show-error", "--fail", "--parallel", "--parallel-max", "8", "-K", config }) start.ArgumentList.Add(a);
        Sync();
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        // Drained before waiting for the exit, since curl would block on a full error pipe and
        // never end.
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        double seconds = clock.Elapsed.TotalSeconds;
        // With --fail an HTTP error gives a non-zero exit code, so a missing bundle stops the
        // benchmark instead of passing as a quick download.
        if (process.ExitCode != 0) throw new InvalidOperationException("curl failed: " + error);
        return seconds;
    }
}
