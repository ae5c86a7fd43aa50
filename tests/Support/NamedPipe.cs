using System.Diagnostics;

namespace TestSupport;

/// <summary>A named pipe (FIFO) that nobody writes to: opening it for reading waits for a writer that never comes.</summary>
public static class NamedPipe
{
    public static string Make(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { RedirectStandardError = true })!;
        mkfifo.WaitForExit();
        if (mkfifo.ExitCode != 0) throw new InvalidOperationException($"mkfifo {path} failed: {mkfifo.StandardError.ReadToEnd()}");
        return path;
    }
}
