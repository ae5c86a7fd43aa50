using System.Diagnostics;
using System.Text;

namespace Faults.Tests.Support;

/// <summary>The player program started as its own process, as a user starts it; its output is kept.</summary>
internal sealed class PlayerProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    public PlayerProcess(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Player.dll"));
        foreach (string arg in args) start.ArgumentList.Add(arg);
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>What the player wrote to its console so far.</summary>
    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    /// <summary>Ends it at once with SIGKILL, as the system kills an app: no handler, no clean-up runs.</summary>
    public void Kill()
    {
        try
        {
            process.Kill(entireProcessTree: false);
        }
        catch (InvalidOperationException)
        {
            // it ended by itself a moment ago
        }
        process.WaitForExit();
    }

    /// <summary>Waits for it to end by itself; false when it is still running after the bound (then it is killed).</summary>
    public bool WaitForExit(TimeSpan bound)
    {
        if (process.WaitForExit(bound))
        {
            process.WaitForExit();
            return true;
        }
        Kill();
        return false;
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }

    private void Append(string? line)
    {
        if (line == null) return;
        lock (output) output.AppendLine(line);
    }
}
