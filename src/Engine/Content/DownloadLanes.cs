using System.Collections.Concurrent;

namespace Engine.Content;

/// <summary>
/// The parallel download slots of one content system: a transfer takes a lane for as long as it reads from the
/// network, so at most this many downloads are in flight and each holds one buffer.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "the semaphore's wait handle is never asked for, so it holds nothing to dispose")]
internal sealed class DownloadLanes
{
    private readonly SemaphoreSlim free;
    private readonly ConcurrentQueue<DownloadLane> idle = new();
    private int waiting;

    public DownloadLanes(int count)
    {
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), count, "at least one download lane is needed");
        Count = count;
        free = new SemaphoreSlim(count);
        for (int i = 0; i < count; i++) idle.Enqueue(new DownloadLane());
    }

    /// <summary>How many lanes there are.</summary>
    public int Count { get; }

    /// <summary>Waits for a lane with a buffer of the given size; dispose the lease to hand it back.</summary>
    public async Task<LaneLease> TakeAsync(int bufferSize, CancellationToken cancel)
    {
        Interlocked.Increment(ref waiting);
        try
        {
            await free.WaitAsync(cancel).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref waiting);
        }
        // the lane given back longest ago comes first: its last work has had the most time to end
        if (!idle.TryDequeue(out var lane)) throw new InvalidOperationException("a download slot was free but no lane was idle");
        try
        {
            await lane.TakeAsync(bufferSize).ConfigureAwait(false);
        }
        catch
        {
            Give(lane);
            throw;
        }
        return new LaneLease(this, lane);
    }

    internal void Give(DownloadLane lane)
    {
        lane.Give(keepBuffer: Volatile.Read(ref waiting) > 0);
        idle.Enqueue(lane);
        free.Release();
    }
}
