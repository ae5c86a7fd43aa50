namespace Player.Tests.EndToEnd;

/// <summary>A stop signal the player is sent, and the exit status that it must then end with.</summary>
public sealed record SignalCase(string Name, int Number, int ExitCode)
{
    public static readonly SignalCase Interrupt = new("SIGINT", 2, 130);
    public static readonly SignalCase Terminate = new("SIGTERM", 15, 143);

    /// <summary>
    /// Why this test run cannot deliver the signal to a child, or none: a run started in the background of a shell
    /// ignores SIGINT, and its children inherit that.
    /// </summary>
    public string? UndeliverableReason()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        if (line == null) return null;
        ulong ignored = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
        return (ignored & (1UL << (Number - 1))) != 0 ? $"this test run ignores {Name} (it was started in the background), so the player would too" : null;
    }
}
