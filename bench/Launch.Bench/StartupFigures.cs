using System.Globalization;

namespace Launch.Bench;

/// <summary>
/// The player started as a user starts it, windowed, from its build folder, each round beside a bare raylib program
/// opening the same window: the first frame that shows the whole launch screen, and process start to the sample game
/// entered with nothing to update, with the peak resident memory of that run. Cold rounds drop the runtime's, the
/// programs' and the GL driver's files from the page cache before each start and give the player an empty data
/// folder for its first frame; warm rounds start with those files cached and the data of an earlier run.
/// </summary>
internal static class StartupFigures
{
    private const string PictureLine = "first complete picture presented";
    private const string BareFirstFrameLine = "first frame drawn";
    private const string EnteredLine = "sample game entered";
    private const double FadeInMs = 1000;
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(2);

    public static void FirstFrame(FigureTable table, int rounds, string work)
    {
        string warmData = BenchFiles.FreshData(Path.Combine(work, "first-frame-warm"));
        using (var earlier = Player(warmData, "120"))
        {
            earlier.WaitForExit(Bound);
        }
        foreach (bool cold in new[] { true, false })
        {
            var paired = PairedRounds.Run(rounds, () => Bare(cold).FirstFrame, () =>
            {
                string data = cold ? BenchFiles.FreshData(Path.Combine(work, "first-frame-cold")) : warmData;
                if (cold) BenchFiles.DropCaches();
                using var run = Player(data, "600");
                return Until(run, PictureLine);
            });
            double goal = cold ? 1.4 : 1.25;
            table.Add("first frame that shows the launch screen, against a bare Raylib-cs window's first frame", Start(cold), paired, "0", " ms",
                " (bare window)", cold ? "at most 1.4x" : "at most 1.25x", goal, atMost: true);
        }
    }

    public static void Entered(FigureTable table, int rounds, string work)
    {
        using var server = new DevServerProcess(BenchFiles.SampleContent);
        string package = BenchFiles.PointAt(BenchFiles.BuiltPackage, server.BaseUrl, Path.Combine(work, "app-entered.zip"));
        string data = BenchFiles.FreshData(Path.Combine(work, "entered-data"));
        string[] args = ["--exit-when-entered", "--no-server", "--package", package, "--data", data, "--size", "540x1170"];
        using (var first = new ChildProcess("Player.dll", args))
        {
            Until(first, EnteredLine);
            first.WaitForExit(Bound);
        }
        foreach (bool cold in new[] { true, false })
        {
            var memory = new PairedRounds();
            var paired = PairedRounds.Run(rounds, () =>
            {
                var (firstFrame, peak) = Bare(cold);
                memory.Reference.Add(peak);
                return firstFrame;
            }, () =>
            {
                if (cold) BenchFiles.DropCaches();
                using var run = new ChildProcess("Player.dll", args);
                double entered = Until(run, EnteredLine) - FadeInMs;
                run.WaitForExit(Bound);
                memory.Ours.Add(run.PeakResidentBytes / 1e6);
                return entered;
            });
            for (int i = 0; i < memory.Ours.Count; i++) memory.Ratio.Add(memory.Ours.Values[i] / memory.Reference.Values[i]);
            table.Add("start to game entered with nothing to update, minus the 1 s fade-in, against the bare window's first frame", Start(cold), paired, "0", " ms",
                " (bare window)", "at most 1.6x", 1.6, atMost: true);
            table.Add("peak resident memory of that run, against the bare window", Start(cold), memory, "0", " MB", " (bare window)", "at most 1.35x", 1.35, atMost: true);
        }
    }

    public static string Start(bool cold) => cold ? "cold" : "warm";

    private static ChildProcess Player(string data, string frames) =>
        new("Player.dll", ["--frames", frames, "--no-server", "--data", data, "--size", "540x1170"]);

    // the bare window: milliseconds to its first frame and its peak resident memory in MB
    private static (double FirstFrame, double PeakMb) Bare(bool cold)
    {
        if (cold) BenchFiles.DropCaches();
        using var reference = new ChildProcess("BareWindow.dll", []);
        double firstFrame = Until(reference, BareFirstFrameLine);
        reference.WaitForExit(Bound);
        return (firstFrame, reference.PeakResidentBytes / 1e6);
    }

    // Milliseconds from the process's start to the log line.
    private static double Until(ChildProcess process, string line)
    {
        if (process.WaitForText(line, Bound) == null || process.TimeOf(line) is not DateTime at)
            throw new InvalidOperationException($"no \"{line}\" line:\n{process.Output}");
        return (at - process.StartedUtc).TotalMilliseconds;
    }
}
