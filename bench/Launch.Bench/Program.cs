namespace Launch.Bench;

/// <summary>
/// Whole-process figures of the player under a virtual screen, each against a reference measured in the same run,
/// printed as one Markdown table. Commands: all (default), start, entered, frames, line-rate, fresh-download; ROUNDS
/// after it (at least 5).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string command = args.Length > 0 ? args[0] : "all";
        int rounds = args.Length > 1 && int.TryParse(args[1], out int n) && n >= 5 ? n : 5;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("launch bench: no DISPLAY; run it under a virtual screen, for example bench/launch-figures.sh");
            return 2;
        }
        string work = Directory.CreateTempSubdirectory("launch-bench-").FullName;
        var table = new FigureTable();
        string loadBefore = BenchMachine.Load();
        try
        {
            bool all = command == "all";
            if (all || command == "start") StartupFigures.FirstFrame(table, rounds, work);
            if (all || command == "entered") StartupFigures.Entered(table, rounds, work);
            if (all || command == "frames") DownloadModeFrames.Run(table, work);
            if (all || command == "line-rate") LineRate.Run(table, rounds, work);
            if (all || command == "fresh-download") FreshDownload.Run(table, rounds, work);
            Console.WriteLine($"{rounds} paired rounds a row; load average (1, 5, 15 min) before: {loadBefore}, after: {BenchMachine.Load()}; {BenchMachine.Describe()}");
            Console.WriteLine();
            table.Print(Console.Out);
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
