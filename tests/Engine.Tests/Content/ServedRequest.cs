namespace Engine.Tests.Content;

/// <summary>One request the test server answered: path, range headers, status and body bytes sent.</summary>
public sealed record ServedRequest(string Path, string? Range, string? IfRange, int Status, long BytesSent);
