namespace Engine.Net;

/// <summary>
/// Runs a blocking read of a local file on a thread of its own, watched: a file that stops answering (a pipe
/// nobody writes to, a device, a stuck mount) ends the read with an error after the stall limit instead of holding
/// its caller, and so the launch, for good. The read reports its progress; only a read that makes none times out.
/// </summary>
internal static class LocalRead
{
    /// <summary>How long a local read may go without progress unless its caller says otherwise.</summary>
    public static readonly TimeSpan DefaultStallLimit = TimeSpan.FromSeconds(15);

    /// <summary>The read's result; an <see cref="IOException"/> naming the file when it made no progress for the limit.</summary>
    public static async Task<T> RunAsync<T>(Func<Action, T> read, string what, TimeSpan limit, CancellationToken cancel)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        long last = Environment.TickCount64;
        void Progress() => Interlocked.Exchange(ref last, Environment.TickCount64);
        // a thread of its own, not the pool's: one that an open() of a pipe holds for good costs nobody else a worker
        var thread = new Thread(() =>
        {
            try
            {
                done.TrySetResult(read(Progress));
            }
            catch (Exception e)
            {
                done.TrySetException(e);
            }
        })
        {
            IsBackground = true,
            Name = "local read",
        };
        thread.Start();
        while (true)
        {
            var waited = await Task.WhenAny(done.Task, Task.Delay(limit / 4, cancel)).ConfigureAwait(false);
            if (waited == done.Task) return await done.Task.ConfigureAwait(false);
            cancel.ThrowIfCancellationRequested();
            long idle = Environment.TickCount64 - Interlocked.Read(ref last);
            if (idle >= limit.TotalMilliseconds)
                throw new IOException($"{what} gave nothing for {limit.TotalSeconds:0.#} s (a pipe or a device that does not answer?); it is not read");
        }
    }

    /// <summary>
    /// A file opened for reading that can be read as a file: a pipe or a socket, which cannot seek, is refused. A
    /// device that seeks (/dev/zero) passes, so its readers still count what they read.
    /// </summary>
    public static FileStream OpenSeekable(string path, int bufferSize = 1 << 16)
    {
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize, FileOptions.SequentialScan);
        if (stream.CanSeek) return stream;
        stream.Dispose();
        throw new IOException($"{path} is not a file that can be read as one (a pipe or a socket)");
    }
}
