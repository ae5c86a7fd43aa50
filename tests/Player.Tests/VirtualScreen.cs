using System.Runtime.InteropServices;

namespace Player.Tests;

/// <summary>
/// Makes sure window tests have a display: the one in DISPLAY, else an Xvfb of their own, started once for the
/// test run and stopped when it ends. When neither is there, window tests are skipped with the reason.
/// </summary>
public static partial class VirtualScreen
{
    private static readonly Lazy<string?> Problem = new(Prepare);

    /// <summary>Why no window can open, or none when one can.</summary>
    public static string? UnavailableReason => Problem.Value;

    private static string? Prepare()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (XvfbScreen.Program == null)
            return "no display: DISPLAY is not set and Xvfb is not installed (install Debian's xvfb: apt-get install -y xvfb, or run ./test.sh)";
        XvfbScreen screen;
        try
        {
            screen = XvfbScreen.Start(1280, 1600);
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => screen.Dispose();
        // native code (the window library) reads the process environment, not .NET's copy
        Environment.SetEnvironmentVariable("DISPLAY", screen.Display);
        SetNativeEnvironment("DISPLAY", screen.Display, 1);
        return null;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);
}
