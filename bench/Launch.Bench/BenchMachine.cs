using System.Globalization;

namespace Launch.Bench;

/// <summary>
/// What the run shares with everything else on the machine: the cores the measured programs are pinned to (this
/// process's own, which every child inherits; bench/launch-figures.sh sets them with taskset), the cores servers run
/// on, Mesa's thread count and the load average.
/// </summary>
internal static class BenchMachine
{
    /// <summary>The cores the development server processes run on (taskset's list form), or none to leave them be.</summary>
    public static string? ServerCores => Environment.GetEnvironmentVariable("LAUNCH_BENCH_SERVER_CORES") is { Length: > 0 } cores ? cores : null;

    /// <summary>The cores this process may run on, as Linux lists them.</summary>
    public static string MeasuredCores =>
        File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal))?["Cpus_allowed_list:".Length..].Trim() ?? "?";

    /// <summary>The 1, 5 and 15 minute load averages.</summary>
    public static string Load() =>
        string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3).Select(v => double.Parse(v, CultureInfo.InvariantCulture).ToString("0.0", CultureInfo.InvariantCulture)));

    /// <summary>The 1 minute load average.</summary>
    public static string LoadNow() => Load().Split(' ')[0];

    public static string Describe() =>
        $"measured programs on cores {MeasuredCores} ({Environment.ProcessorCount} usable), servers on {ServerCores ?? "any core"}, " +
        $"LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"}";
}
