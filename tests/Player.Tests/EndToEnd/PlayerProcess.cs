using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Player.Tests.EndToEnd;

/// <summary>The player run as its own process, with its console lines collected as they come.</summary>
internal sealed partial class PlayerProcess : IDisposable
{
    private static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(90);
    private readonly Process process;
    private readonly Lock gate = new();
    private readonly List<string> lines = new();
    private readonly StreamWriter transcript;

    private PlayerProcess(Process process, string transcriptFile)
    {
        this.process = process;
        transcript = new StreamWriter(transcriptFile) { AutoFlush = true };
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Starts Player.dll of the test folder with the arguments; its output also goes to the transcript file.</summary>
    public static PlayerProcess Start(string transcriptFile, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Player.dll"));
        foreach (string arg in args) start.ArgumentList.Add(arg);
        if (Environment.GetEnvironmentVariable("DISPLAY") is { } display) start.Environment["DISPLAY"] = display;
        var process = Process.Start(start) ?? throw new InvalidOperationException("the player did not start");
        return new PlayerProcess(process, transcriptFile);
    }

    public int ProcessId => process.Id;

    /// <summary>Every line so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    public string Output => string.Join('\n', Lines);

    /// <summary>Waits for a line holding the text and returns it; fails with the output when the player ends or the wait runs out first.</summary>
    public string WaitForLine(string text, TimeSpan? wait = null)
    {
        var deadline = DateTime.UtcNow + (wait ?? DefaultWait);
        while (DateTime.UtcNow < deadline)
        {
            var found = Lines.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
            if (found != null) return found;
            if (process.HasExited)
            {
                process.WaitForExit();
                found = Lines.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
                if (found != null) return found;
                throw new Xunit.Sdk.XunitException($"the player ended (code {process.ExitCode}) without a line holding \"{text}\":\n{Output}");
            }
            Thread.Sleep(50);
        }
        throw new Xunit.Sdk.XunitException($"no line holding \"{text}\" came from the player:\n{Output}");
    }

    /// <summary>Waits for a condition checked every 50 ms; fails with the output when it does not come.</summary>
    public void WaitUntil(Func<bool> condition, string what, TimeSpan? wait = null)
    {
        var deadline = DateTime.UtcNow + (wait ?? DefaultWait);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return;
            if (process.HasExited) throw new Xunit.Sdk.XunitException($"the player ended (code {process.ExitCode}) before {what}:\n{Output}");
            Thread.Sleep(50);
        }
        throw new Xunit.Sdk.XunitException($"{what} did not happen:\n{Output}");
    }

    /// <summary>Waits for the player to end by itself and returns its exit code.</summary>
    public int WaitForExit(TimeSpan? wait = null)
    {
        if (!process.WaitForExit(wait ?? DefaultWait))
            throw new Xunit.Sdk.XunitException($"the player did not end:\n{Output}");
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Sends the player a signal (2 SIGINT, 15 SIGTERM), as a terminal's Ctrl+C or a service manager does.</summary>
    public void Signal(int number)
    {
        if (Kill(process.Id, number) != 0) throw new InvalidOperationException($"signal {number} could not be sent to the player (process {process.Id}): errno {Marshal.GetLastPInvokeError()}");
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        process.Dispose();
        transcript.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int processId, int signal);

    private void Add(string? line)
    {
        if (line == null) return;
        lock (gate)
        {
            lines.Add(line);
            transcript.WriteLine(line);
        }
    }
}
