namespace Launch.Bench;

/// <summary>
/// Whole-process figures of the player under a virtual screen, each against a reference measured in the same run,
/// printed as one Markdown table. Commands: all (default), start, entered, frames, line-rate, fresh-download; ROUNDS
/// after it (at least 5). <c>scale [ROUNDS] [SIZES]</c> runs the scale benchmark (ROUNDS default 3, SIZES a comma
/// list of bundle counts, default 10,1000,10000,50000).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string command = args.Length > 0 ? args[0] : "all";
        if (command == "scale-check" && args.Length == 3) return ScaleFigures.Check(args[1], args[2]);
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
            if (command == "scale")
            {
                int scaleRounds = args.Length > 1 && int.TryParse(args[1], out int r) && r >= 1 ? r : 3;
                int[] sizes = args.Length > 2 ? args[2].Split(',').Select(int.Parse).ToArray() : ScaleFigures.DefaultSizes;
                Console.WriteLine($"{scaleRounds} rounds a size; {BenchMachine.Describe()}; load average before: {loadBefore}");
                ScaleFigures.Run(scaleRounds, sizes, work);
                Console.WriteLine($"load average after: {BenchMachine.Load()}");
                return 0;
            }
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
