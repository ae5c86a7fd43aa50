namespace DevServer;

/// <summary>What one request has been sent so far, for its <see cref="RequestRecord"/>.</summary>
internal sealed class RequestTally
{
    public long BytesSent { get; set; }
}
