using System.Diagnostics;
using System.Globalization;

namespace Launch.Bench;

/// <summary>
/// A .NET program of this build started as its own process: the moment just before it started, every line it
/// wrote, and its peak resident memory as Linux reports it (VmHWM), read until it ends. It runs on the cores this
/// process may use unless other cores are given (through taskset).
/// </summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly Timer sampler;
    private long peakResident;

    public ChildProcess(string program, IEnumerable<string> args, string? cores = null)
    {
        var start = new ProcessStartInfo(cores == null ? "dotnet" : "taskset") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (cores != null)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(cores);
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(BenchFiles.ProgramPath(program));
        foreach (string arg in args) start.ArgumentList.Add(arg);
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        StartedUtc = DateTime.UtcNow;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        sampler = new Timer(_ => Sample(), null, 0, 20);
    }

    /// <summary>UTC time just before the process was started.</summary>
    public DateTime StartedUtc { get; }

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>The highest resident set the process reached, in bytes, as last read.</summary>
    public long PeakResidentBytes => Interlocked.Read(ref peakResident);

    public IReadOnlyList<string> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    /// <summary>Waits for a line that contains the text and gives it; none when the process ended or the bound passed first.</summary>
    public string? WaitForText(string text, TimeSpan bound)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < bound)
        {
            if (Find(text) is { } found) return found;
            if (process.HasExited)
            {
                process.WaitForExit();
                return Find(text);
            }
            Thread.Sleep(5);
        }
        return null;
    }

    /// <summary>The log time of the first line holding the text, or none.</summary>
    public DateTime? TimeOf(string text) => Find(text) is { } line ? LogTime.Of(line, StartedUtc) : null;

    private string? Find(string text)
    {
        lock (lines) return lines.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
    }

    public bool WaitForExit(TimeSpan bound)
    {
        if (!process.WaitForExit(bound)) return false;
        process.WaitForExit();
        return true;
    }

    /// <summary>What it wrote, for an error message.</summary>
    public string Output => string.Join("\n", Lines.TakeLast(40));

    public void Dispose()
    {
        sampler.Dispose();
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: false);
            process.WaitForExit();
        }
        process.Dispose();
    }

    private void Add(string? line)
    {
        if (line == null) return;
        lock (lines) lines.Add(line);
    }

    private void Sample()
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{process.Id}/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                long kilobytes = long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                long bytes = kilobytes * 1024;
                long seen;
                do seen = Interlocked.Read(ref peakResident);
                while (bytes > seen && Interlocked.CompareExchange(ref peakResident, bytes, seen) != seen);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // the process is gone or not yet there
        }
    }
}
