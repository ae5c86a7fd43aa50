namespace DevServer;

/// <summary>One request the server answered (or dropped), in arrival order.</summary>
/// <param name="Method">The HTTP method.</param>
/// <param name="Path">The request path, decoded.</param>
/// <param name="Range">The Range header as sent, or none.</param>
/// <param name="IfRange">The If-Range header as sent, or none.</param>
/// <param name="StatusCode">The status answered; 0 when the connection was dropped instead (a reset, a stall, the client leaving).</param>
/// <param name="BytesSent">Body bytes sent.</param>
/// <param name="Fault">The fault injected into it, or none.</param>
public sealed record RequestRecord(string Method, string Path, string? Range, string? IfRange, int StatusCode, long BytesSent, FaultKind? Fault);
