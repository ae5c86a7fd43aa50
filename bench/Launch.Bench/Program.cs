namespace Launch.Bench;

/// <summary>
/// Whole-process figures of the player under a virtual screen, each against a reference measured in the same run,
/// printed as one Markdown table. Commands: all (default), start, entered, frames, line-rate; ROUNDS after it.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string command = args.Length > 0 ? args[0] : "all";
        int rounds = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 5;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("launch bench: no DISPLAY; run it under a virtual screen, for example bench/launch-figures.sh");
            return 2;
        }
        string work = Directory.CreateTempSubdirectory("launch-bench-").FullName;
        var table = new FigureTable();
        try
        {
            bool all = command == "all";
            long peak = 0, barePeak = 0;
            if (all || command == "start") barePeak = StartupFigures.FirstFrame(table, rounds, work);
            if (all || command == "entered") peak = Math.Max(peak, StartupFigures.Entered(table, rounds, work));
            if (all || command == "frames") DownloadModeFrames.Run(table, work);
            if (all || command == "line-rate") peak = Math.Max(peak, LineRate.Run(table, Math.Min(rounds, 3), work));
            if (peak > 0)
            {
                string floor = barePeak > 0 ? $"{barePeak / 1e6:0} MB (bare raylib window)" : "";
                table.Add("peak resident memory of the player (the first-run updates above)", $"{peak / 1e6:0} MB", floor, "", "under 200 MB");
            }
            table.Print(Console.Out);
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
