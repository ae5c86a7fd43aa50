namespace Faults.Tests.Support;

/// <summary>Runs a host's frames until something holds, bounded by real time: a hang guard, not a timing check.</summary>
internal static class HostFrames
{
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(1);

    /// <summary>True once the condition holds; false when a minute of real time passed first (a busy machine's first request can take seconds).</summary>
    public static bool RunUntil(EngineHost host, Func<bool> condition, TimeSpan? bound = null) => host.RunUntil(condition, bound ?? Bound);
}
