using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Loop;
using Engine.Platform;
using Engine.Render;
using Player;

namespace Launch.Bench;

/// <summary>
/// The launch at the scale of a real game: for each size, the sample update with that many extra bundles of 2 KiB
/// random bytes, built and signed by the content tool as version 2 (served), and a version 3 in which 1% of them
/// (at least one) changed. The player runs headless (its frames on a stepped clock, so the fade-in takes its frames
/// but no waiting; no window, so the memory is the launcher's and not the GL driver's) to the game entered: a
/// first run into an empty data folder (everything downloaded), warm runs (nothing changed) and 1% updates, each
/// from a copy of the warm data; process start to entered, peak resident memory, and for the update the download
/// of the changed bundles. The longest frame of the update check is taken once a round in a fresh process of this
/// program that runs the player's scene headless on a real clock (<see cref="Check"/>), from the first frame of the updating
/// phase to its last; that process runs from a copy of this program's folder in which the player's assemblies are
/// the player's own precompiled ones, so its frames run the code a player runs. A table per size, then the growth
/// between sizes and the goals.
/// </summary>
internal static class ScaleFigures
{
    private const string EnteredLine = "sample game entered";
    private const string DownloadStarted = "content: downloading ";
    private const string DownloadDone = "更新完成!";
    private const string CheckLine = "longest frame of the check: ";
    private const double FrameBudgetMs = 1000.0 / 60;
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(15);

    public static readonly int[] DefaultSizes = [10, 1_000, 10_000, 50_000];

    public static void Run(int rounds, IReadOnlyList<int> sizes, string work)
    {
        var figures = new List<ScaleSize>();
        string checkProgram = StageCheckProgram(Path.Combine(work, "check-program"));
        foreach (int size in sizes)
        {
            var watch = Stopwatch.StartNew();
            figures.Add(Measure(size, rounds, Path.Combine(work, $"scale-{size}"), checkProgram));
            Console.Error.WriteLine($"scale: {size} bundles measured in {watch.Elapsed.TotalSeconds:0} s");
            Directory.Delete(Path.Combine(work, $"scale-{size}"), recursive: true);
        }
        Print(figures);
    }

    private static ScaleSize Measure(int size, int rounds, string folder, string checkProgram)
    {
        int changed = Math.Max(1, size / 100);
        var update = ScaledUpdate.Build(Path.Combine(folder, "content"), BenchFiles.SampleContent, files: size, bytesPerFile: 2048, changedFiles: changed);
        long catalogBytes = new FileInfo(Path.Combine(update.Served.RemoteFolder, update.Served.CatalogFileName)).Length;
        using var served = new DevServerProcess(update.ContentRoot);
        using var changedServer = new DevServerProcess(update.ChangedContentRoot);
        string package = update.WritePackage(served.BaseUrl, Path.Combine(folder, "app-v2.zip"));
        string changedPackage = update.WritePackage(changedServer.BaseUrl, Path.Combine(folder, "app-v3.zip"));
        string warmData = Path.Combine(folder, "data-warm");
        string roundData = Path.Combine(folder, "data-round");
        Series first = new(), warm = new(), updated = new(), download = new(), peakFirst = new(), peakWarm = new(), peakUpdate = new();
        for (int round = 0; round < rounds; round++)
        {
            var run = Player(package, BenchFiles.FreshData(warmData), download: null);
            first.Add(run.EnteredMs);
            peakFirst.Add(run.PeakMb);
        }
        for (int round = 0; round < rounds; round++)
        {
            var run = Player(package, warmData, download: null);
            warm.Add(run.EnteredMs);
            peakWarm.Add(run.PeakMb);
            CopyFolder(warmData, roundData);
            run = Player(changedPackage, roundData, download);
            updated.Add(run.EnteredMs);
            peakUpdate.Add(run.PeakMb);
        }
        // one check a round: a single collection that lands in a frame or not makes one check's figure noisy
        Series longestWarm = new(), longestUpdate = new();
        for (int round = 0; round < rounds; round++)
        {
            longestWarm.Add(LongestCheckFrame(checkProgram, package, warmData, roundData));
            longestUpdate.Add(LongestCheckFrame(checkProgram, changedPackage, warmData, roundData));
        }
        return new ScaleSize(size, changed, catalogBytes / (double)update.Served.Bundles.Count, first, warm, updated, download,
            peakFirst, peakWarm, peakUpdate, longestWarm, longestUpdate);
    }

    private static (double EnteredMs, double PeakMb) Player(string package, string data, Series? download)
    {
        BenchFiles.Sync();
        using var run = new ChildProcess("Player.dll", ["--headless", "--exit-when-entered", "--no-server", "--package", package, "--data", data]);
        if (run.WaitForText(EnteredLine, Bound) == null || run.TimeOf(EnteredLine) is not DateTime entered)
            throw new InvalidOperationException($"the player did not enter the game:\n{run.Output}");
        run.WaitForExit(Bound);
        if (download != null)
        {
            if (run.TimeOf(DownloadStarted) is not DateTime started || run.TimeOf(DownloadDone) is not DateTime done)
                throw new InvalidOperationException($"the player entered without downloading the changed bundles:\n{run.Output}");
            download.Add((done - started).TotalMilliseconds);
        }
        return ((entered - run.StartedUtc).TotalMilliseconds, run.PeakResidentBytes / 1e6);
    }

    // This program's folder with every assembly the player's build also has taken from the player's build: the
    // engine, the launcher and the player precompiled as they ship, not as this program's plain build has them; and
    // the player's runtime settings (the collector's, the compiler's), so its frames collect and compile as a
    // player's do.
    private static string StageCheckProgram(string folder)
    {
        CopyFolder(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar), folder);
        foreach (string shipped in Directory.GetFiles(BenchFiles.PlayerFolder, "*.dll"))
        {
            string staged = Path.Combine(folder, Path.GetFileName(shipped));
            if (File.Exists(staged)) File.Copy(shipped, staged, overwrite: true);
        }
        TakePlayerRuntimeSettings(Path.Combine(folder, "Launch.Bench.runtimeconfig.json"));
        return Path.Combine(folder, "Launch.Bench.dll");
    }

    private static void TakePlayerRuntimeSettings(string runtimeConfig)
    {
        static JsonObject Settings(JsonNode config, string file) =>
            config["runtimeOptions"]?["configProperties"] as JsonObject ?? throw new InvalidDataException($"{file} has no runtimeOptions.configProperties");
        string playerConfig = Path.Combine(BenchFiles.PlayerFolder, "Player.runtimeconfig.json");
        var player = Settings(JsonNode.Parse(File.ReadAllText(playerConfig))!, playerConfig);
        var config = JsonNode.Parse(File.ReadAllText(runtimeConfig))!;
        var own = Settings(config, runtimeConfig);
        foreach (var (name, value) in player)
        {
            // the program's own name stays this program's
            if (name != "System.CommandLine.ExecutableName") own[name] = value?.DeepClone();
        }
        File.WriteAllText(runtimeConfig, config.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    // the check in a fresh process, on a copy of the warm data so that every measure starts from the same cache
    private static double LongestCheckFrame(string checkProgram, string package, string warmData, string roundData)
    {
        CopyFolder(warmData, roundData);
        BenchFiles.Sync();
        using var child = new ChildProcess(checkProgram, ["scale-check", package, roundData]);
        string line = child.WaitForText(CheckLine, Bound) ?? throw new InvalidOperationException($"the check gave no figure:\n{child.Output}");
        child.WaitForExit(Bound);
        string figure = line[(line.IndexOf(CheckLine, StringComparison.Ordinal) + CheckLine.Length)..].Split(' ')[0];
        return double.Parse(figure, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The child: the player's scene headless on a real clock until the game is entered, each frame timed; prints the
    /// longest frame of the updating phase (the catalog check, the plan and the download of what changed).
    /// </summary>
    public static int Check(string package, string data)
    {
        // as the player's own process starts: compiling ahead what its last run in this data folder compiled
        StartupJitProfile.StartIn(data);
        var phase = new PhaseWatch();
        var settings = new AppSettings
        {
            Platform = PlatformId.AndroidPlayer,
            ScreenWidth = 540,
            ScreenHeight = 1170,
            PersistentDataPath = data,
            ResourcesPath = Path.Combine(AppContext.BaseDirectory, "resources"),
        };
        using var host = new EngineHost(new EngineHostOptions { Clock = new RealClock(), Renderer = new NullRenderer(), App = settings });
        host.Log.AddSink(phase);
        host.Start();
        PlayerScene.Setup(host, PlayerOptions.Parse(["--package", package, "--data", data, "--no-server"]));
        var clock = Stopwatch.StartNew();
        double longest = 0;
        int frames = 0;
        while (!GameEntryWatch.HasEntered(host.Scene))
        {
            if (clock.Elapsed > Bound) throw new TimeoutException($"the game was not entered within {Bound}");
            bool updating = phase.Updating;
            long start = Stopwatch.GetTimestamp();
            host.RunFrame();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (!updating && !phase.Updating) continue;
            longest = Math.Max(longest, ms);
            frames++;
        }
        if (frames == 0) throw new InvalidOperationException("the launch entered the game without a frame in its updating phase: the phase lines were not read");
        Console.WriteLine(CheckLine + longest.ToString("0.0", CultureInfo.InvariantCulture) + $" ms over {frames} frames");
        return 0;
    }

    private static void CopyFolder(string from, string to)
    {
        if (Directory.Exists(to)) Directory.Delete(to, recursive: true);
        using var copy = Process.Start("cp", ["-a", from, to]);
        copy.WaitForExit();
        if (copy.ExitCode != 0) throw new IOException($"cp -a {from} {to} failed with code {copy.ExitCode}");
    }

    private static void Print(IReadOnlyList<ScaleSize> sizes)
    {
        Console.WriteLine("| figure (median, min-max) | " + string.Join(" | ", sizes.Select(s => $"{s.Bundles:N0} bundles")) + " |");
        Console.WriteLine("|---|" + string.Concat(sizes.Select(_ => "---|")));
        Row("warm run (nothing changed), start -> entered", sizes, s => Text(s.Warm, " ms"));
        Row("1% of bundles changed, start -> entered", sizes, s => Text(s.Update, " ms") + $" (download of {s.Changed:N0}: {s.UpdateDownload.Median:0} ms)");
        Row("first run (everything downloaded), start -> entered", sizes, s => Text(s.First, " ms"));
        Row("peak memory, first run / warm / 1% update", sizes, s => $"{s.PeakFirst.Median:0} / {s.PeakWarm.Median:0} / {s.PeakUpdate.Median:0} MB");
        Row("longest frame of the check, warm / 1% update", sizes, s => $"{Tenths(s.LongestWarm)} / {Tenths(s.LongestUpdate)} ms");
        Row("catalog bytes per bundle", sizes, s => $"{s.CatalogBytesPerBundle:0}");
        Console.WriteLine();
        Console.WriteLine("| growth from the size before | bundles | warm | 1% update | first run | peak, first run | peak, 1% update |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        for (int i = 1; i < sizes.Count; i++)
        {
            var (a, b) = (sizes[i - 1], sizes[i]);
            Console.WriteLine($"| {a.Bundles:N0} -> {b.Bundles:N0} | {b.Bundles / (double)a.Bundles:0.#}x | {Growth(a.Warm, b.Warm)} | {Growth(a.Update, b.Update)} | {Growth(a.First, b.First)} | {Growth(a.PeakFirst, b.PeakFirst)} | {Growth(a.PeakUpdate, b.PeakUpdate)} |");
        }
        Console.WriteLine();
        var (small, large) = (sizes[0], sizes[^1]);
        Goal($"warm run at {large.Bundles:N0} at most 2x the {small.Bundles:N0}-bundle run", large.Warm.Median / small.Warm.Median, 2);
        Goal($"1% update at {large.Bundles:N0} at most 1.5x its warm run", large.Update.Median / large.Warm.Median, 1.5);
        Goal($"peak memory at {large.Bundles:N0}, first run, at most 250 MB", large.PeakFirst.Median, 250);
        Goal($"peak memory at {large.Bundles:N0}, 1% update, at most 250 MB", large.PeakUpdate.Median, 250);
        Goal($"longest frame of the check at {large.Bundles:N0} within a frame budget ({FrameBudgetMs:0.0} ms)", Math.Max(large.LongestWarm.Median, large.LongestUpdate.Median), FrameBudgetMs);
    }

    private static void Row(string figure, IReadOnlyList<ScaleSize> sizes, Func<ScaleSize, string> cell) =>
        Console.WriteLine($"| {figure} | " + string.Join(" | ", sizes.Select(cell)) + " |");

    private static string Text(Series series, string unit) =>
        FormattableString.Invariant($"{series.Median:0} ({series.Min:0}-{series.Max:0}){unit}");

    private static string Tenths(Series series) =>
        FormattableString.Invariant($"{series.Median:0.0} ({series.Min:0.0}-{series.Max:0.0})");

    private static string Growth(Series from, Series to) => (to.Median / from.Median).ToString("0.00", CultureInfo.InvariantCulture) + "x";

    private static void Goal(string goal, double value, double bound) =>
        Console.WriteLine(FormattableString.Invariant($"- {goal}: {value:0.00} ({(value <= bound ? "met" : "not met")})"));
}
