namespace Engine.Net;

// Everything a fetch needs, copied at send time so the worker shares nothing with the main thread.
internal sealed record FetchPlan(
    string Url,
    string Method,
    byte[]? Body,
    string? ContentType,
    KeyValuePair<string, string>[] Headers,
    int TimeoutSeconds,
    long MaxResponseBytes);
