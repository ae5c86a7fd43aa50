using System.Diagnostics;

namespace Engine.Testing;

/// <summary>Runs a host's frames until what a test waits for has happened.</summary>
public static class FrameWaits
{
    /// <summary>Runs frames until the condition holds, at most maxFrames; true when it held.</summary>
    public static bool RunUntil(this EngineHost host, Func<bool> condition, int maxFrames = 3000)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            host.Step();
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until the condition holds; false when the bound of real time passed first. The bound is a hang
    /// guard for work done outside the frames (a loopback request, a file written off the main thread), not a timing check.
    /// </summary>
    public static bool RunUntil(this EngineHost host, Func<bool> condition, TimeSpan bound)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(condition);
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > bound) return false;
            host.Step();
        }
        return true;
    }
}
