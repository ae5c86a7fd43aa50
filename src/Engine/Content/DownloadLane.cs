using System.Buffers;

namespace Engine.Content;

/// <summary>
/// One of the parallel download slots and its buffer, used as a ring of chunks: the network is read into one chunk
/// while the chunks read before it are hashed and written on a worker, so the reader waits only when hashing falls
/// a whole buffer behind. The lane outlives a transfer: the next file's first bytes may arrive while the last ones
/// of the file before are still being hashed.
/// </summary>
internal sealed class DownloadLane
{
    /// <summary>The chunks one buffer is split into.</summary>
    public const int ChunkCount = 4;

    private readonly object gate = new();
    private readonly Task[] users = Enumerable.Repeat(Task.CompletedTask, ChunkCount).ToArray();
    private byte[]? buffer;
    private int chunkSize;
    private bool taken;
    private int next;
    private int handBacks;

    /// <summary>The size of one chunk, the most one read takes in.</summary>
    public int ChunkSize => chunkSize;

    /// <summary>The whole buffer, for work that needs the lane to itself; wait for <see cref="IdleAsync"/> first.</summary>
    public byte[] Buffer => buffer ?? throw new InvalidOperationException("the download lane has no buffer; it was not taken");

    /// <summary>Makes the lane its taker's, with a buffer of the given size.</summary>
    public async Task TakeAsync(int bufferSize)
    {
        int size = Math.Max(1, bufferSize / ChunkCount);
        lock (gate)
        {
            taken = true;
            if (buffer != null && chunkSize == size) return;
        }
        // the layout changes: what still runs on the old chunks must end first
        await IdleAsync().ConfigureAwait(false);
        lock (gate)
        {
            if (buffer != null) ArrayPool<byte>.Shared.Return(buffer);
            buffer = ArrayPool<byte>.Shared.Rent(size * ChunkCount);
            chunkSize = size;
            next = 0;
        }
    }

    /// <summary>Hands the lane back; unless it is kept for a transfer waiting, its buffer goes back to the pool once its work has ended.</summary>
    public void Give(bool keepBuffer)
    {
        int handBack;
        lock (gate)
        {
            taken = false;
            handBack = ++handBacks;
        }
        if (keepBuffer) return;
        Task.WhenAll(users).ContinueWith(_ => DropBuffer(handBack), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The work that last used the chunk to read into next (this transfer's or the one before); the chunk is free once it has ended, however it ended.</summary>
    public Task NextUser => users[next];

    /// <summary>The chunk to read into next; wait for <see cref="NextUser"/> first.</summary>
    public Memory<byte> NextChunk => buffer.AsMemory(next * chunkSize, chunkSize);

    /// <summary>Records the work that uses the chunk just read into; the chunk after it is the next to read into.</summary>
    public void Queue(Task work)
    {
        users[next] = work;
        next = (next + 1) % ChunkCount;
    }

    /// <summary>Completes when no work queued on the lane still runs, however it ended.</summary>
    public async Task IdleAsync()
    {
        foreach (var user in users)
            if (!user.IsCompleted) await user.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
    }

    // Only after the last hand-back: the work that an earlier one waited for may end after a later taker has queued
    // work of its own on the buffer and handed the lane back in turn.
    private void DropBuffer(int handBack)
    {
        lock (gate)
        {
            if (taken || buffer == null || handBack != handBacks) return;
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = null;
        }
    }
}
