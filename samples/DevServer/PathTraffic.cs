namespace DevServer;

/// <summary>What the server did for one path: requests received and body bytes sent.</summary>
public readonly record struct PathTraffic(long Requests, long BytesSent);
