namespace DevServer;

/// <summary>The live counters behind one path's <see cref="PathTraffic"/>; changed only through Interlocked.</summary>
internal sealed class PathCounts
{
    public long Requests;
    public long Bytes;
}
