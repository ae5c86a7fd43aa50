using System.Diagnostics;
using System.Globalization;
using ContentTool;
using Engine;
using Engine.Content;
using Engine.Platform;

namespace Launch.Bench;

/// <summary>
/// The first download of a fresh process: 200 bundles of 256 KiB built by the content tool, served by the
/// development server as its own process. One child process initialises the content system from the package's
/// catalog and downloads every bundle (hash checked, renamed into place); another runs the bare downloader hashing
/// each body with SHA-256. Each child times its own download, from the first request to the last file (the content system's catalog is
/// loaded before), so what a
/// fresh process pays there (first connection, first hash, code not yet compiled) is in it. Cold rounds drop the
/// program files from the page cache before each child starts.
/// </summary>
internal static class FreshDownload
{
    private const string Done = "download seconds: ";
    private const int Bundles = 200;
    private const int BundleBytes = 256 << 10;

    public static void Run(FigureTable table, int rounds, string work)
    {
        string folder = Path.Combine(work, "fresh");
        string output = Build(folder);
        using var server = new DevServerProcess(Path.Combine(output, "remote"));
        string baseUrl = server.BaseUrl + ScaledUpdate.ContentPath + ScaledUpdate.Platform;
        var urls = Directory.GetFiles(Path.Combine(output, "remote", ScaledUpdate.Platform), "*.bundle").Select(f => baseUrl + "/" + Path.GetFileName(f)).ToList();
        string urlList = Path.Combine(folder, "urls.txt");
        File.WriteAllLines(urlList, urls);
        double megabytes = urls.Sum(u => new FileInfo(Path.Combine(output, "remote", ScaledUpdate.Platform, Path.GetFileName(u))).Length) / 1e6;
        foreach (bool cold in new[] { true, false })
        {
            var paired = PairedRounds.Run(rounds,
                () => megabytes / Child(cold, ["fresh-bare", urlList, Path.Combine(folder, "bare")]),
                () => megabytes / Child(cold, ["fresh-content", Path.Combine(output, "package"), Path.Combine(folder, "data"), baseUrl]));
            table.Add($"first download in a fresh process ({urls.Count} bundles, {megabytes:0} MB; content system, verification on), against a bare downloader hashing with SHA-256, also fresh",
                StartupFigures.Start(cold), paired, "0", " MB/s", " (bare)", "at least 0.95", 0.95, atMost: false);
        }
    }

    /// <summary>The child: the bare downloader with SHA-256 over the listed URLs into a fresh folder.</summary>
    public static int Bare(string urlList, string target)
    {
        if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
        var urls = File.ReadAllLines(urlList);
        using var client = new HttpClient();
        var watch = Stopwatch.StartNew();
        BareDownloader.RunAsync(client, urls, target, newFiles: true, sha256: true).GetAwaiter().GetResult();
        Console.WriteLine(Done + watch.Elapsed.TotalSeconds.ToString("R", CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>The child: the content system initialised from the package and every bundle downloaded into an empty cache.</summary>
    public static int Content(string streamingAssets, string data, string baseUrl)
    {
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        using var host = new EngineHost(new EngineHostOptions
        {
            App = new AppSettings { StreamingAssetsPath = streamingAssets, PersistentDataPath = data },
        }).Start();
        ContentSystem.LocationTransform = location => location.RequestOptions is BundleRequestOptions && location.InternalId.Contains("remote", StringComparison.Ordinal)
            ? baseUrl + "/" + location.PrimaryKey
            : location.InternalId;
        Finish(host, ContentSystem.Initialize(releaseWhenDone: false));
        var keys = ContentSystem.LoadedLocators[0].Keys.Where(k => k.ToString()!.EndsWith(".bundle", StringComparison.Ordinal)).ToList();
        var watch = Stopwatch.StartNew();
        var download = Finish(host, ContentSystem.Download(keys, MergeMode.Union));
        double seconds = watch.Elapsed.TotalSeconds;
        if (download.Status != OperationStatus.Succeeded) throw new InvalidOperationException("the content download failed: " + download.Error);
        Console.WriteLine(Done + seconds.ToString("R", CultureInfo.InvariantCulture));
        return 0;
    }

    private static double Child(bool cold, string[] args)
    {
        if (cold) BenchFiles.DropCaches();
        else BenchFiles.Sync();
        using var child = new ChildProcess("Launch.Bench.dll", args);
        string line = child.WaitForText(Done, TimeSpan.FromMinutes(2)) ?? throw new InvalidOperationException($"{args[0]} gave no figure:\n{child.Output}");
        child.WaitForExit(TimeSpan.FromMinutes(1));
        return double.Parse(line[(line.IndexOf(Done, StringComparison.Ordinal) + Done.Length)..], CultureInfo.InvariantCulture);
    }

    private static ContentOperation<T> Finish<T>(EngineHost host, ContentOperation<T> operation)
    {
        while (!operation.IsDone) host.Step();
        return operation;
    }

    // random bytes, stored uncompressed, signed with a fresh key; the output's package/ and remote/ folders
    private static string Build(string folder)
    {
        RandomBundleContent.Build(folder, Bundles, BundleBytes, ScaledUpdate.Platform);
        return Path.Combine(folder, "out");
    }
}
