using System.Diagnostics;

namespace Player.Tests;

/// <summary>
/// A virtual screen of its own: an Xvfb that picks a free display number itself (-displayfd), so runs side by side
/// never collide. Disposing it ends the server.
/// </summary>
public sealed class XvfbScreen : IDisposable
{
    private readonly Process server;

    private XvfbScreen(Process server, string display, int width, int height)
    {
        this.server = server;
        Display = display;
        Width = width;
        Height = height;
    }

    /// <summary>The display's name, as DISPLAY takes it (":N").</summary>
    public string Display { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The Xvfb program on PATH, or none.</summary>
    public static string? Program
    {
        get
        {
            foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
            {
                string candidate = Path.Combine(folder, "Xvfb");
                if (File.Exists(candidate)) return candidate;
            }
            return null;
        }
    }

    /// <summary>Starts a screen of the size and returns once it takes connections.</summary>
    /// <exception cref="InvalidOperationException">Xvfb is missing or did not report its display.</exception>
    public static XvfbScreen Start(int width, int height)
    {
        string program = Program ?? throw new InvalidOperationException("Xvfb is not installed (Debian's xvfb: apt-get install -y xvfb, or run ./test.sh)");
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(argument);
        var server = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        // it writes the number once it listens
        string? number = server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            string error = server.StandardError.ReadToEnd();
            server.Dispose();
            throw new InvalidOperationException($"Xvfb started but reported no display number: {error}");
        }
        server.BeginErrorReadLine();
        return new XvfbScreen(server, ":" + number.Trim(), width, height);
    }

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        server.Dispose();
    }
}
