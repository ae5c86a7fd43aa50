namespace Launch.Bench;

/// <summary>
/// The first download of a fresh process: 200 bundles of 256 KiB built by the content tool, served by the
/// development server as its own process. Each round starts two fresh processes on the player's precompiled build
/// (<see cref="FreshChild"/>): one initialises the content system from the package's catalog and downloads every
/// bundle (hash checked, renamed into place), the other runs the bare downloader (8 streams, SHA-256 of every body,
/// files made new). Each times its own download, from the first request to the last file, so what a fresh process
/// pays there (first connection, first hash, code not yet compiled) is in both. Cold rounds drop the program files
/// from the page cache before each child starts.
/// </summary>
internal static class FreshDownload
{
    private const int Bundles = 200;
    private const int BundleBytes = 256 << 10;

    public static void Run(FigureTable table, int rounds, string work)
    {
        string folder = Path.Combine(work, "fresh");
        RandomBundleContent.Build(folder, Bundles, BundleBytes, ScaledUpdate.Platform);
        string output = Path.Combine(folder, "out");
        using var server = new DevServerProcess(Path.Combine(output, "remote"));
        string baseUrl = server.BaseUrl + ScaledUpdate.ContentPath + ScaledUpdate.Platform;
        var bundles = Directory.GetFiles(Path.Combine(output, "remote", ScaledUpdate.Platform), "*.bundle");
        string urlList = Path.Combine(folder, "urls.txt");
        File.WriteAllLines(urlList, bundles.Select(f => baseUrl + "/" + Path.GetFileName(f)));
        double megabytes = bundles.Sum(f => new FileInfo(f).Length) / 1e6;
        var child = FreshChild.Stage(Path.Combine(work, "fresh-child"));
        foreach (bool cold in new[] { true, false })
        {
            var paired = PairedRounds.Run(rounds,
                () => megabytes / child.Bare(cold, urlList, Path.Combine(folder, "bare")),
                () => megabytes / child.Content(cold, Path.Combine(output, "package"), Path.Combine(folder, "data"), baseUrl));
            table.Add($"first download in a fresh process ({bundles.Length} bundles, {megabytes:0} MB; content system, verification on), against the same bare downloader (fresh process, 8 streams, SHA-256, files written)",
                StartupFigures.Start(cold), paired, "0", " MB/s", " (bare)", "at least 0.9", 0.9, atMost: false);
        }
    }
}
