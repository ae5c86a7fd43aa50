using System.Diagnostics;
using ContentTool;
using Engine.Content;
using Engine.Platform;
using Engine.Tests.Content;

namespace Engine.Bench.Content;

/// <summary>
/// Downloads 200 x 1 MiB and 4 x 256 MiB bundles from nginx on loopback through the content system (verification
/// on), in the same run as a bare downloader and curl --parallel into /dev/null, and prints the ratios, the peak
/// memory of each content download and the requests of a check with nothing new.
/// </summary>
public static class ContentDownloadBench
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 ? int.Parse(args[1]) : 3;
        string root = Path.Combine(Path.GetTempPath(), "content-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var cases = new[] { ("200 x 1 MiB", 200, 1 << 20), ("4 x 256 MiB", 4, 256 << 20) };
            Console.WriteLine("| case | curl --parallel | bare downloader | content system | content / bare | content / curl | peak managed heap | working set growth |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|");
            foreach (var (name, count, size) in cases)
            {
                string folder = Path.Combine(root, name.Replace(' ', '_'));
                var (report, urls, nginx, key) = Prepare(folder, count, size);
                using (nginx)
                {
                    long bytes = report.Bundles.Sum(b => b.Size);
                    var curl = new List<double>();
                    var bare = new List<double>();
                    var content = new List<double>();
                    long heap = 0, workingSet = 0;
                    for (int round = 0; round < rounds; round++)
                    {
                        curl.Add(Time(() => Curl(urls, folder)));
                        bare.Add(Time(() => BareDownloader.RunAsync(Engine.Net.SharedHttp.Client, urls, Path.Combine(folder, "bare")).GetAwaiter().GetResult()));
                        Directory.Delete(Path.Combine(folder, "bare"), recursive: true);
                        var (seconds, peakHeap, peakSet) = ContentRound(folder, nginx.BaseUrl);
                        content.Add(seconds);
                        heap = Math.Max(heap, peakHeap);
                        workingSet = Math.Max(workingSet, peakSet);
                    }
                    double Rate(List<double> s) => bytes / s.Min() / 1e9;
                    Console.WriteLine($"| {name} | {Rate(curl):0.00} GB/s | {Rate(bare):0.00} GB/s | {Rate(content):0.00} GB/s | {Rate(content) / Rate(bare):0.00} | {Rate(content) / Rate(curl):0.00} | {heap / 1e6:0} MB | {workingSet / 1e6:0} MB |");
                    if (name.StartsWith("200", StringComparison.Ordinal)) Console.WriteLine($"check with nothing new: {CheckRequests(folder, nginx)} request(s) for one catalog");
                }
                Directory.Delete(folder, recursive: true);
            }
            return 0;
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    private static (BuildReport Report, List<string> Urls, NginxServer Nginx, string Key) Prepare(string folder, int count, int size)
    {
        string source = Path.Combine(folder, "src");
        var random = new Random(count);
        byte[] bytes = new byte[size];
        for (int i = 0; i < count; i++)
        {
            string bundle = Path.Combine(source, $"b{i:000}");
            Directory.CreateDirectory(bundle);
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(bundle, $"data{i:000}.bytes"), bytes);
            File.WriteAllText(Path.Combine(bundle, "bundle.json"), "{\"compress\": false}");
        }
        string key = Path.Combine(folder, "key.pem");
        SigningKey.Create(key, overwrite: true);
        var report = BuildCommand.Run(new BuildOptions { Source = source, Output = Path.Combine(folder, "out"), Platform = "Android", Version = "1.0", KeyFile = key });
        Directory.Delete(source, recursive: true);
        var nginx = NginxServer.Start(Path.Combine(folder, "out", "remote"), workers: 4);
        var urls = report.Bundles.Select(b => nginx.BaseUrl + "/Android/" + b.FileName).ToList();
        return (report, urls, nginx, key);
    }

    private static (double Seconds, long PeakHeap, long PeakWorkingSet) ContentRound(string folder, string baseUrl)
    {
        string data = Path.Combine(folder, "data");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        GC.Collect();
        using var host = new EngineHost(new EngineHostOptions
        {
            App = new AppSettings { StreamingAssetsPath = Path.Combine(folder, "out", "package"), PersistentDataPath = data },
        }).Start();
        ContentSystem.LocationTransform = location => location.RequestOptions is BundleRequestOptions && location.InternalId.Contains("remote", StringComparison.Ordinal)
            ? baseUrl + "/Android/" + location.PrimaryKey
            : location.InternalId;
        Finish(host, ContentSystem.Initialize(releaseWhenDone: false));
        var keys = ContentSystem.LoadedLocators[0].Keys.Where(k => k.ToString()!.EndsWith(".bundle", StringComparison.Ordinal)).ToList();
        long peakHeap = 0, peakSet = 0;
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        long baseline = process.WorkingSet64;
        using var sampler = new Timer(_ =>
        {
            peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
            process.Refresh();
            peakSet = Math.Max(peakSet, process.WorkingSet64);
        }, null, 0, 20);
        Sync();
        var clock = Stopwatch.StartNew();
        var download = Finish(host, ContentSystem.Download(keys, MergeMode.Union));
        double seconds = clock.Elapsed.TotalSeconds;
        if (download.Status != OperationStatus.Succeeded) throw new InvalidOperationException("the content download failed: " + download.Error);
        return (seconds, peakHeap, Math.Max(0, peakSet - baseline));
    }

    private static int CheckRequests(string folder, NginxServer nginx)
    {
        using var host = new EngineHost(new EngineHostOptions
        {
            App = new AppSettings { StreamingAssetsPath = Path.Combine(folder, "out", "package"), PersistentDataPath = Path.Combine(folder, "data") },
        }).Start();
        ContentSystem.LocationTransform = location => location.RequestOptions is CatalogRequestOptions && location.InternalId.StartsWith("remoteCatlog/", StringComparison.Ordinal)
            ? nginx.BaseUrl + "/Android/" + location.InternalId.Split('/')[1]
            : location.InternalId;
        Finish(host, ContentSystem.Initialize());
        int before = nginx.AccessLog().Count;
        var check = Finish(host, ContentSystem.CheckCatalogUpdates(releaseWhenDone: false));
        if (check.Status != OperationStatus.Succeeded || check.Result.Count != 0) throw new InvalidOperationException("the check found changes: " + check.Error);
        Thread.Sleep(200);
        return nginx.AccessLog().Count - before;
    }

    // each run starts with no dirty pages waiting, so one run's write-back does not slow the next
    private static void Sync()
    {
        using var process = Process.Start("sync");
        process!.WaitForExit();
    }

    private static ContentOperation<T> Finish<T>(EngineHost host, ContentOperation<T> operation)
    {
        while (!operation.IsDone) host.Step();
        return operation;
    }

    private static void Curl(List<string> urls, string folder)
    {
        string config = Path.Combine(folder, "curl.txt");
        File.WriteAllLines(config, urls.SelectMany(u => new[] { $"url = \"{u}\"", "output = \"/dev/null\"" }));
        var start = new ProcessStartInfo("curl") { RedirectStandardError = true };
        foreach (var a in new[] { "--silent", "--show-error", "--fail", "--parallel", "--parallel-max", "8", "-K", config }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException("curl failed: " + error);
    }

    private static double Time(Action action)
    {
        Sync();
        var clock = Stopwatch.StartNew();
        action();
        return clock.Elapsed.TotalSeconds;
    }
}
