using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Loop;
using Engine.Net;
using Engine.Platform;
using TestSupport;

namespace FreshDownload;

/// <summary>
/// One download in a fresh process, timed from the first request to the last file and printed as
/// "download seconds: S". <c>bare URLLIST FOLDER</c>: the bare downloader (one HttpClient, 8 streams, files made
/// new, SHA-256 of every body) over the listed URLs. <c>content PACKAGE DATA BASEURL</c>: the content system
/// initialised from the package's catalog (not timed) and every remote bundle downloaded into an empty cache, hash
/// and size checked, renamed into place.
/// </summary>
public static class Program
{
    private const string Done = "download seconds: ";

    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "bare") return Bare(args[1], args[2]);
        if (args.Length == 4 && args[0] == "content") return Content(args[1], args[2], args[3]);
        Console.Error.WriteLine("usage: FreshDownload bare URLLIST FOLDER | content PACKAGE DATA BASEURL");
        return 2;
    }

    private static int Bare(string urlList, string target)
    {
        if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
        var urls = File.ReadAllLines(urlList);
        using var client = new HttpClient();
        var watch = Stopwatch.StartNew();
        BareDownloader.RunAsync(client, urls, target, newFiles: true, sha256: true).GetAwaiter().GetResult();
        Report(watch.Elapsed.TotalSeconds);
        return 0;
    }

    private static int Content(string streamingAssets, string data, string baseUrl)
    {
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        // the frame loop sleeps until work in flight reports back, as a paced player's does between frames, instead of
        // waking every millisecond and spinning a core the download needs
        using var host = new EngineHost(new EngineHostOptions
        {
            App = new AppSettings { StreamingAssetsPath = streamingAssets, PersistentDataPath = data },
            Clock = new ManualClock(TimeSpan.FromMilliseconds(100)),
        }).Start();
        ContentSystem.LocationTransform = location => location.RequestOptions is BundleRequestOptions && location.InternalId.Contains("remote", StringComparison.Ordinal)
            ? baseUrl + "/" + location.PrimaryKey
            : location.InternalId;
        var initialised = Finish(host, ContentSystem.Initialize(releaseWhenDone: false));
        if (initialised.Status != OperationStatus.Succeeded) throw new InvalidOperationException("the content system did not start: " + initialised.Error);
        var keys = ContentSystem.LoadedLocators[0].Keys.Where(k => k.ToString()!.EndsWith(".bundle", StringComparison.Ordinal)).ToList();
        // the bare downloader makes its client before its clock starts; the content system's is the process's shared
        // one, which in the player the server exchange has made long before a download
        _ = SharedHttp.Client;
        var watch = Stopwatch.StartNew();
        var download = Finish(host, ContentSystem.Download(keys, MergeMode.Union));
        double seconds = watch.Elapsed.TotalSeconds;
        if (download.Status != OperationStatus.Succeeded) throw new InvalidOperationException("the content download failed: " + download.Error);
        Report(seconds);
        return 0;
    }

    private static void Report(double seconds) => Console.WriteLine(Done + seconds.ToString("R", CultureInfo.InvariantCulture));

    private static ContentOperation<T> Finish<T>(EngineHost host, ContentOperation<T> operation)
    {
        while (!operation.IsDone) host.Step();
        return operation;
    }
}
