using System.Collections.Concurrent;

namespace Engine.Loop;

/// <summary>
/// The main thread's synchronization context: work posted from any thread runs on the main thread at the start of
/// the next frame, in the order it was posted.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private readonly EngineHost host;

    internal MainThreadContext(EngineHost host, int mainThreadId)
    {
        this.host = host;
        MainThreadId = mainThreadId;
    }

    /// <summary>The managed id of the thread that runs frames.</summary>
    public int MainThreadId { get; internal set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Work waiting for the next frame.</summary>
    public int PendingCount => queue.Count;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        queue.Enqueue((d, state));
        host.WakeUp();
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure != null) throw new InvalidOperationException("work sent to the main thread failed", failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Posts an action; a shorthand for callers without state.</summary>
    public void Post(Action action) => Post(static s => ((Action)s!)(), action);

    // Runs only what was queued before this frame began, so work posted by posted work waits a frame.
    internal void Drain()
    {
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                Logging.Log.Exception(e, "work posted to the main thread failed");
            }
        }
    }
}
