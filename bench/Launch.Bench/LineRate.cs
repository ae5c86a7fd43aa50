using System.Diagnostics;

namespace Launch.Bench;

/// <summary>
/// The download line rate: the sample update scaled to about 500 MB in 200 bundles, served by the development server
/// as its own process, fetched by the player as a user runs it (windowed, progress shown: check, catalog update,
/// download with verification) and, in the same run, by the content benchmark's bare downloader from the same server.
/// The player's download time runs from its "downloading" line to "更新完成!".
/// </summary>
internal static class LineRate
{
    private const string DownloadStarted = "content: downloading ";
    private const string DownloadDone = "更新完成!";

    /// <summary>Adds the rows; gives the player's peak resident memory over its runs.</summary>
    public static long Run(FigureTable table, int rounds, string work)
    {
        var update = ScaledUpdate.Build(Path.Combine(work, "line-content"), BenchFiles.SampleContent, files: 200, bytesPerFile: 2_500_000);
        using var server = new DevServerProcess(update.ContentRoot);
        string package = update.WritePackage(server.BaseUrl, Path.Combine(work, "app-line.zip"));
        var urls = update.RemoteBundles.Select(b => ScaledUpdate.BundleUrl(server.BaseUrl, b)).ToList();
        long bytes = update.UpdateBytes;
        var player = new List<double>();
        var bare = new List<double>();
        long peak = 0;
        using var client = new HttpClient();
        for (int round = 0; round < rounds; round++)
        {
            string folder = Path.Combine(work, "bare");
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            BenchFiles.Sync();
            var watch = Stopwatch.StartNew();
            BareDownloader.RunAsync(client, urls, folder, newFiles: true).GetAwaiter().GetResult();
            bare.Add(watch.Elapsed.TotalSeconds);
            Directory.Delete(folder, recursive: true);

            string data = BenchFiles.FreshData(Path.Combine(work, "line-data"));
            BenchFiles.Sync();
            using var run = new ChildProcess("Player.dll", ["--exit-when-entered", "--no-server", "--package", package, "--data", data, "--size", "540x1170"]);
            if (run.WaitForText(DownloadDone, TimeSpan.FromMinutes(5)) == null || run.TimeOf(DownloadStarted) is not DateTime started || run.TimeOf(DownloadDone) is not DateTime done)
                throw new InvalidOperationException("the player's download did not finish:\n" + run.Output);
            player.Add((done - started).TotalSeconds);
            run.WaitForExit(TimeSpan.FromMinutes(1));
            peak = Math.Max(peak, run.PeakResidentBytes);
        }
        double ours = bytes / player.Min() / 1e6, theirs = bytes / bare.Min() / 1e6;
        table.Add($"download line rate, {update.RemoteBundles.Count} bundles, {bytes / 1e6:0} MB (best of {rounds})", $"{ours:0} MB/s", $"{theirs:0} MB/s (bare downloader)", (ours / theirs).ToString("0.00"), "at least 0.9");
        return peak;
    }
}
