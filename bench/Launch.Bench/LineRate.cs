namespace Launch.Bench;

/// <summary>
/// The download line rate: the sample update scaled to about 500 MB in 200 bundles, served by the development server
/// as its own process, fetched by the player as a user runs it (windowed, progress shown: check, catalog update,
/// download with verification) and, in the same round, by the bare downloader doing the same work without the
/// launcher: a fresh process (<see cref="FreshChild"/>), 8 streams, SHA-256 of every byte, files written. The
/// player's download time runs from its "downloading" line to "更新完成!", the bare one's from its first request to
/// its last file; cold rounds drop the program files from the page cache before either starts.
/// </summary>
internal static class LineRate
{
    private const string DownloadStarted = "content: downloading ";
    private const string DownloadDone = "更新完成!";

    public static void Run(FigureTable table, int rounds, string work)
    {
        var update = ScaledUpdate.Build(Path.Combine(work, "line-content"), BenchFiles.SampleContent, files: 200, bytesPerFile: 2_500_000);
        using var server = new DevServerProcess(update.ContentRoot);
        string package = update.WritePackage(server.BaseUrl, Path.Combine(work, "app-line.zip"));
        string urlList = Path.Combine(work, "line-urls.txt");
        File.WriteAllLines(urlList, update.RemoteBundles.Select(b => ScaledUpdate.BundleUrl(server.BaseUrl, b)));
        double megabytes = update.UpdateBytes / 1e6;
        var child = FreshChild.Stage(Path.Combine(work, "line-child"));
        foreach (bool cold in new[] { true, false })
        {
            var paired = PairedRounds.Run(rounds, () =>
            {
                string folder = Path.Combine(work, "bare");
                double rate = megabytes / child.Bare(cold, urlList, folder);
                Directory.Delete(folder, recursive: true);
                return rate;
            }, () =>
            {
                string data = BenchFiles.FreshData(Path.Combine(work, "line-data"));
                if (cold) BenchFiles.DropCaches();
                else BenchFiles.Sync();
                using var run = new ChildProcess("Player.dll", ["--exit-when-entered", "--no-server", "--package", package, "--data", data, "--size", "540x1170"]);
                if (run.WaitForText(DownloadDone, TimeSpan.FromMinutes(5)) == null || run.TimeOf(DownloadStarted) is not DateTime started || run.TimeOf(DownloadDone) is not DateTime done)
                    throw new InvalidOperationException("the player's download did not finish:\n" + run.Output);
                run.WaitForExit(TimeSpan.FromMinutes(1));
                return megabytes / (done - started).TotalSeconds;
            });
            table.Add($"{megabytes:0} MB update ({update.RemoteBundles.Count} bundles) through the player, against a bare downloader doing the same work (fresh process, 8 streams, SHA-256, files written)",
                StartupFigures.Start(cold), paired, "0", " MB/s", " (bare)", "at least 0.95", 0.95, atMost: false);
        }
    }
}
