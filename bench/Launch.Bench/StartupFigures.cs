using System.Globalization;

namespace Launch.Bench;

/// <summary>
/// The player started as a user starts it, windowed: process start to the first drawn frame against a bare raylib
/// program opening the same window, and process start to the sample game entered with nothing to update.
/// </summary>
internal static class StartupFigures
{
    private const string FirstFrameLine = "player stopped after 1 frames";
    private const string BareFirstFrameLine = "first frame drawn";
    private const string EnteredLine = "sample game entered";
    private const string CreatedLine = "GameLauncher created";
    private static readonly TimeSpan FadeIn = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(2);

    /// <summary>Adds the row; gives the bare window's peak resident memory, the floor of any windowed program here.</summary>
    public static long FirstFrame(FigureTable table, int rounds, string work)
    {
        long barePeak = 0;
        var player = new List<double>();
        var bare = new List<double>();
        string data = Path.Combine(work, "first-frame-data");
        for (int round = 0; round < rounds; round++)
        {
            using (var reference = new ChildProcess("BareWindow.dll", []))
            {
                bare.Add(Until(reference, BareFirstFrameLine));
                reference.WaitForExit(Bound);
                barePeak = Math.Max(barePeak, reference.PeakResidentBytes);
            }
            BenchFiles.FreshData(data);
            using (var launcher = new ChildProcess("Player.dll", ["--frames", "1", "--no-server", "--data", data, "--size", "540x1170"]))
                player.Add(Until(launcher, FirstFrameLine));
        }
        double ours = Median(player), theirs = Median(bare);
        table.Add("process start to first drawn frame (median of " + rounds + ")", Ms(ours), Ms(theirs) + " (bare raylib window)", (ours / theirs).ToString("0.00", CultureInfo.InvariantCulture), "at most 1.5");
        return barePeak;
    }

    /// <summary>Start to the game entered with the update already cached; also gives the peak memory of the first run that downloaded it.</summary>
    public static long Entered(FigureTable table, int rounds, string work)
    {
        using var server = new DevServerProcess(BenchFiles.SampleContent);
        string package = BenchFiles.PointAt(BenchFiles.BuiltPackage, server.BaseUrl, Path.Combine(work, "app-entered.zip"));
        string data = BenchFiles.FreshData(Path.Combine(work, "entered-data"));
        string[] args = ["--exit-when-entered", "--no-server", "--package", package, "--data", data, "--size", "540x1170"];
        long firstRunPeak;
        using (var first = new ChildProcess("Player.dll", args))
        {
            Until(first, EnteredLine);
            first.WaitForExit(Bound);
            firstRunPeak = first.PeakResidentBytes;
        }
        var entered = new List<double>();
        var fromLauncher = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            using var run = new ChildProcess("Player.dll", args);
            double total = Until(run, EnteredLine);
            entered.Add(total - FadeIn.TotalMilliseconds);
            fromLauncher.Add(total - Until(run, CreatedLine) - FadeIn.TotalMilliseconds);
            run.WaitForExit(Bound);
        }
        table.Add("process start to the sample game entered, nothing to update, minus the 1 s fade-in (median of " + rounds + ")", Ms(Median(entered)), "", "", "under 300 ms");
        table.Add("the same from the launcher's creation hook (after the runtime, window and scene have started)", Ms(Median(fromLauncher)), "", "", "");
        return firstRunPeak;
    }

    // Milliseconds from the process's start to the log line.
    private static double Until(ChildProcess process, string line)
    {
        if (process.WaitForText(line, Bound) == null || process.TimeOf(line) is not DateTime at)
            throw new InvalidOperationException($"no \"{line}\" line:\n{process.Output}");
        return (at - process.StartedUtc).TotalMilliseconds;
    }

    public static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    public static string Ms(double milliseconds) => milliseconds.ToString("0", CultureInfo.InvariantCulture) + " ms";
}
