using System.Buffers;

namespace Engine.Content;

/// <summary>
/// One of the parallel download slots and its buffer. The buffer is read in halves: while the bytes of one half are
/// hashed and written on a worker, the next bytes arrive in the other. The lane outlives a transfer, so the next
/// file's first bytes can arrive while the last ones of the file before are still being hashed.
/// </summary>
internal sealed class DownloadLane
{
    private readonly object gate = new();
    private byte[]? buffer;
    private int halfSize;
    private bool taken;
    private int turn;
    private Task last = Task.CompletedTask;

    /// <summary>The half that may be read into now; the work queued last, if it still runs, uses the other one.</summary>
    public Memory<byte> FreeHalf => buffer.AsMemory(turn * halfSize, halfSize);

    /// <summary>The whole buffer, for work that needs the lane to itself; wait for <see cref="IdleAsync"/> first.</summary>
    public byte[] Buffer => buffer ?? throw new InvalidOperationException("the download lane has no buffer; it was not taken");

    /// <summary>Makes the lane its taker's, with a buffer of the given size.</summary>
    public async Task TakeAsync(int bufferSize)
    {
        int half = Math.Max(1, bufferSize / 2);
        lock (gate)
        {
            taken = true;
            if (buffer != null && halfSize == half) return;
        }
        // the layout changes: what still runs on the old halves must end first
        await IdleAsync().ConfigureAwait(false);
        lock (gate)
        {
            if (buffer != null) ArrayPool<byte>.Shared.Return(buffer);
            buffer = ArrayPool<byte>.Shared.Rent(half * 2);
            halfSize = half;
            turn = 0;
        }
    }

    /// <summary>Hands the lane back; with nobody waiting its buffer goes back to the pool once its work has ended.</summary>
    public void Give(bool keepBuffer)
    {
        lock (gate) taken = false;
        if (keepBuffer) return;
        last.ContinueWith(_ => DropBuffer(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Records work that uses the free half; the other half becomes the free one.</summary>
    public void Queue(Task work)
    {
        last = work;
        turn ^= 1;
    }

    /// <summary>Completes when the work queued last on the lane, this transfer's or the one before, has ended, however it ended.</summary>
    public Task IdleAsync() => last.IsCompleted ? Task.CompletedTask : Settle(last);

    private static async Task Settle(Task work) => await work.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);

    private void DropBuffer()
    {
        lock (gate)
        {
            if (taken || buffer == null) return;
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = null;
        }
    }
}
