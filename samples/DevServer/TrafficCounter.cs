using System.Collections.Concurrent;

namespace DevServer;

/// <summary>Requests received and body bytes sent, per request path; both are counted before they reach the client.</summary>
public sealed class TrafficCounter
{
    private readonly ConcurrentDictionary<string, PathCounts> byPath = new(StringComparer.Ordinal);

    /// <summary>The counts for exactly this path; zero when it was never asked for.</summary>
    public PathTraffic Of(string path) =>
        byPath.TryGetValue(path, out var counts) ? new PathTraffic(Interlocked.Read(ref counts.Requests), Interlocked.Read(ref counts.Bytes)) : default;

    /// <summary>Every path asked for, with its counts.</summary>
    public IReadOnlyDictionary<string, PathTraffic> All() =>
        byPath.ToDictionary(p => p.Key, p => new PathTraffic(Interlocked.Read(ref p.Value.Requests), Interlocked.Read(ref p.Value.Bytes)), StringComparer.Ordinal);

    public void Reset() => byPath.Clear();

    internal void CountRequest(string path) => Interlocked.Increment(ref byPath.GetOrAdd(path, _ => new PathCounts()).Requests);

    internal void CountBytes(string path, long bytes) => Interlocked.Add(ref byPath.GetOrAdd(path, _ => new PathCounts()).Bytes, bytes);
}
