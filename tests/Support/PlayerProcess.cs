using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>
/// The player program started as its own process, as a user starts it (Player.dll of the caller's output folder),
/// with its console lines collected as they come.
/// </summary>
public sealed partial class PlayerProcess : IDisposable
{
    private const string ListeningLine = "DevServer: listening on ";
    private static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(90);
    private readonly Process process;
    private readonly Lock gate = new();
    private readonly List<string> lines = new();
    private readonly StreamWriter? transcript;

    private PlayerProcess(Process process, StreamWriter? transcript)
    {
        this.process = process;
        this.transcript = transcript;
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>
    /// Starts the player with the arguments; with a transcript file its output also goes there. Unless the arguments
    /// choose a port or no server, its development server takes any free port (never the package's fixed one, which
    /// anything else on the machine may hold): <see cref="ServerPort"/> reads which. A display name runs it there
    /// instead of on DISPLAY's.
    /// </summary>
    public static PlayerProcess Start(IEnumerable<string> args, string? transcriptFile = null, string? display = null)
    {
        var given = args.ToList();
        if (!given.Any(a => a is "--no-server" or "--port" || a.StartsWith("--port=", StringComparison.Ordinal))) given.AddRange(["--port", "0"]);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (display != null) start.Environment["DISPLAY"] = display;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Player.dll"));
        foreach (string arg in given) start.ArgumentList.Add(arg);
        var transcript = transcriptFile == null ? null : new StreamWriter(transcriptFile) { AutoFlush = true };
        var process = Process.Start(start) ?? throw new InvalidOperationException("the player did not start");
        return new PlayerProcess(process, transcript);
    }

    public int ProcessId => process.Id;

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>Every line so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    /// <summary>What the player wrote to its console so far.</summary>
    public string Output => string.Join('\n', Lines);

    /// <summary>Waits for a line holding the text and returns it; fails with the output when the player ends or the wait runs out first.</summary>
    public string WaitForLine(string text, TimeSpan? wait = null)
    {
        string? found = null;
        WaitUntil(() => (found = Lines.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal))) != null, $"a line holding \"{text}\"", wait);
        return found!;
    }

    /// <summary>Waits for the development server's "listening on" line and returns the port it names.</summary>
    public int ServerPort(TimeSpan? wait = null)
    {
        string line = WaitForLine(ListeningLine, wait);
        string address = line[(line.IndexOf(ListeningLine, StringComparison.Ordinal) + ListeningLine.Length)..].Split(' ')[0];
        if (!Uri.TryCreate(address, UriKind.Absolute, out var url))
            throw new FormatException($"the player's line \"{line}\" names no server address after \"{ListeningLine}\"");
        return url.Port;
    }

    /// <summary>Waits for a condition checked every 50 ms; fails with the output when the player ends or the wait runs out first.</summary>
    public void WaitUntil(Func<bool> condition, string what, TimeSpan? wait = null)
    {
        var deadline = DateTime.UtcNow + (wait ?? DefaultWait);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return;
            if (process.HasExited)
            {
                // the last lines may still be on their way
                process.WaitForExit();
                if (condition()) return;
                throw new InvalidOperationException($"the player ended (code {process.ExitCode}) before {what}:\n{Output}");
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"{what} did not come from the player within {wait ?? DefaultWait}:\n{Output}");
    }

    /// <summary>Waits for the player to end by itself; false when it still runs after the bound (then it is killed).</summary>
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

    /// <summary>Sends the player a signal (2 SIGINT, 15 SIGTERM), as a terminal's Ctrl+C or a service manager does.</summary>
    public void Signal(int number)
    {
        if (SendSignal(process.Id, number) != 0) throw new InvalidOperationException($"signal {number} could not be sent to the player (process {process.Id}): errno {Marshal.GetLastPInvokeError()}");
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        process.Dispose();
        transcript?.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int SendSignal(int processId, int signal);

    private void Add(string? line)
    {
        if (line == null) return;
        lock (gate)
        {
            lines.Add(line);
            transcript?.WriteLine(line);
        }
    }
}
