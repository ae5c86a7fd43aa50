using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Player.Tests;

/// <summary>
/// Makes sure window tests have a display: the one in DISPLAY, else an Xvfb of their own, started once for the
/// test run and stopped when it ends. When neither is there, window tests are skipped with the reason.
/// </summary>
public static partial class VirtualScreen
{
    private static readonly Lazy<string?> Problem = new(Prepare);
    private static Process? xvfb;

    /// <summary>Why no window can open, or none when one can.</summary>
    public static string? UnavailableReason => Problem.Value;

    private static string? Prepare()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        string? server = FindOnPath("Xvfb");
        if (server == null)
            return "no display: DISPLAY is not set and Xvfb is not installed (install Debian's xvfb: apt-get install -y xvfb, or run ./test.sh)";
        var start = new ProcessStartInfo(server)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in new[] { "-displayfd", "1", "-screen", "0", "1280x1600x24", "-nolisten", "tcp" }) start.ArgumentList.Add(argument);
        xvfb = Process.Start(start) ?? throw new InvalidOperationException($"{server} did not start");
        string? number = xvfb.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
            return $"Xvfb started but reported no display number: {xvfb.StandardError.ReadToEnd()}";
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        string display = ":" + number.Trim();
        // native code (the window library) reads the process environment, not .NET's copy
        Environment.SetEnvironmentVariable("DISPLAY", display);
        SetNativeEnvironment("DISPLAY", display, 1);
        return null;
    }

    private static void Stop()
    {
        if (xvfb == null || xvfb.HasExited) return;
        xvfb.Kill();
        xvfb.WaitForExit(5000);
    }

    private static string? FindOnPath(string program)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);
}
