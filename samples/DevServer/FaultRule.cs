namespace DevServer;

/// <summary>A fault on a path (exact, or a prefix when it ends in "*") for a number of requests, or always when none.</summary>
internal sealed record FaultRule(string Path, Fault Fault, int? Remaining)
{
    public bool Matches(string requestPath) =>
        Path.EndsWith('*') ? requestPath.StartsWith(Path[..^1], StringComparison.Ordinal) : requestPath == Path;
}
