using System.Diagnostics;

namespace Engine.Loop;

/// <summary>The wall clock, from a monotonic stopwatch.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch stopwatch = Stopwatch.StartNew();

    public double Now => stopwatch.Elapsed.TotalSeconds;
}
