using System.Collections.Concurrent;

namespace Engine.Net;

/// <summary>
/// Host names answered from a fixed address and port instead of the name service, as curl's --resolve does, so that
/// fixed host names can be served from loopback.
/// </summary>
public static class HostOverrides
{
    private static readonly ConcurrentDictionary<string, (string Host, int Port)> Table = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Lock GateLock = new();
    private static Task gate = Task.CompletedTask;

    /// <summary>Requests to host:port go to address:targetPort.</summary>
    public static void Set(string host, int port, string address, int targetPort) => Table[Key(host, port)] = (address, targetPort);

    public static void Remove(string host, int port) => Table.TryRemove(Key(host, port), out _);

    public static void Clear()
    {
        Table.Clear();
        lock (GateLock) gate = Task.CompletedTask;
    }

    /// <summary>
    /// Connections wait until the task has ended, however it ends: a server started in the background sets its
    /// addresses here once it listens, and a request made meanwhile must not reach the old address first.
    /// </summary>
    public static void HoldUntil(Task ready)
    {
        ArgumentNullException.ThrowIfNull(ready);
        var ended = ready.ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        lock (GateLock) gate = gate.IsCompleted ? ended : Task.WhenAll(gate, ended);
    }

    /// <summary>Where a connection to host:port really goes, once every <see cref="HoldUntil"/> task has ended.</summary>
    public static ValueTask<(string Host, int Port)> ResolveAsync(string host, int port, CancellationToken cancel)
    {
        Task waiting;
        lock (GateLock) waiting = gate;
        // with nothing to wait for, as on almost every connection, no asynchronous method's machinery is made (nor,
        // in a fresh process, compiled before the first request)
        if (waiting.IsCompleted) return new ValueTask<(string Host, int Port)>(Resolve(host, port));
        return new ValueTask<(string Host, int Port)>(ResolveAfterAsync(waiting, host, port, cancel));
    }

    private static async Task<(string Host, int Port)> ResolveAfterAsync(Task waiting, string host, int port, CancellationToken cancel)
    {
        await waiting.WaitAsync(cancel).ConfigureAwait(false);
        return Resolve(host, port);
    }

    /// <summary>Where a connection to host:port really goes.</summary>
    public static (string Host, int Port) Resolve(string host, int port) =>
        Table.TryGetValue(Key(host, port), out var target) ? target : (host, port);

    private static string Key(string host, int port) => host + ":" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
