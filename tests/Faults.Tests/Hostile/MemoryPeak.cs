namespace Faults.Tests.Hostile;

/// <summary>
/// The managed heap's growth over a run, sampled by the test (every frame it runs): what a hostile body makes the
/// process hold, garbage not yet collected included, so a bound on it is a bound on what was buffered.
/// </summary>
internal sealed class MemoryPeak
{
    /// <summary>Far above what a launch needs (tens of megabytes), far below what reading an endless body for seconds takes.</summary>
    public const long Bound = 384L << 20;

    private readonly long baseline;
    private long peak;

    public MemoryPeak()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        baseline = GC.GetTotalMemory(forceFullCollection: true);
        peak = baseline;
    }

    /// <summary>Takes a sample; returns false so it can ride along a wait's condition.</summary>
    public bool Sample()
    {
        peak = Math.Max(peak, GC.GetTotalMemory(forceFullCollection: false));
        return false;
    }

    public long Growth => peak - baseline;

    public void AssertBounded(string what) =>
        Assert.True(Growth < Bound, $"{what}: the heap grew by {Growth >> 20} MB, more than the {Bound >> 20} MB bound");
}
