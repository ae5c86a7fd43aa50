using System.Collections.Concurrent;

namespace Engine.Text;

/// <summary>
/// Runs glyph work on the thread pool, at most a given number at once, from a queue: asking for a glyph takes no
/// task, closure or delegate of its own, so the frame that asks allocates nothing for it.
/// </summary>
internal sealed class GlyphWorkers : IThreadPoolWorkItem
{
    private readonly ConcurrentQueue<(GlyphKey Key, EngineHost? Host)> queue = new();
    private readonly Action<GlyphKey, EngineHost?> work;
    private readonly int width;
    private int running;

    public GlyphWorkers(Action<GlyphKey, EngineHost?> work, int width)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        this.work = work;
        this.width = width;
    }

    /// <summary>Queues a glyph; the host given is the one its result is posted to.</summary>
    public void Add(GlyphKey key, EngineHost? host)
    {
        queue.Enqueue((key, host));
        if (TryClaim()) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            while (queue.TryDequeue(out var item)) work(item.Key, item.Host);
            Interlocked.Decrement(ref running);
            // an item queued after the last dequeue but while this worker still counted is taken up here
            if (queue.IsEmpty || !TryClaim()) return;
        }
    }

    private bool TryClaim()
    {
        while (true)
        {
            int now = Volatile.Read(ref running);
            if (now >= width) return false;
            if (Interlocked.CompareExchange(ref running, now + 1, now) == now) return true;
        }
    }
}
