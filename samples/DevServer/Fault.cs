namespace DevServer;

/// <summary>One injected failure; build it with the factory methods.</summary>
public sealed record Fault
{
    private Fault(FaultKind kind) => Kind = kind;

    public FaultKind Kind { get; }

    /// <summary>How long a delay waits.</summary>
    public TimeSpan Duration { get; private init; }

    /// <summary>Body bytes sent before a stall, a reset or the end of a truncated reply.</summary>
    public long Bytes { get; private init; }

    /// <summary>For a reset: drop the connection at once (the peer may lose bytes already sent) instead of ending it after them.</summary>
    public bool Abortive { get; private init; }

    /// <summary>For a throttle: the most body bytes sent per second.</summary>
    public long BytesPerSecond { get; private init; }

    /// <summary>The status an error answers with.</summary>
    public int StatusCode { get; private init; }

    /// <summary>Waits this long before answering normally.</summary>
    public static Fault Delay(TimeSpan duration) =>
        duration < TimeSpan.Zero ? throw new ArgumentOutOfRangeException(nameof(duration), duration, "a delay cannot be negative")
            : new Fault(FaultKind.Delay) { Duration = duration };

    /// <summary>Sends nothing at all, or the headers and this many body bytes, then holds the connection open until the client gives up or the server stops.</summary>
    public static Fault Stall(long afterBytes = 0) => new(FaultKind.Stall) { Bytes = NotNegative(afterBytes) };

    /// <summary>
    /// Sends the headers and this many body bytes (at most the body), then ends the connection short of the declared
    /// length: the client gets exactly those bytes, then the end. Abortive drops it with a TCP reset instead, which
    /// may also cost the client bytes it had not read yet.
    /// </summary>
    public static Fault ResetAfter(long bytes, bool abortive = false) => new(FaultKind.Reset) { Bytes = NotNegative(bytes), Abortive = abortive };

    /// <summary>Sends a body of the right length with every byte inverted.</summary>
    public static Fault WrongBytes() => new(FaultKind.WrongBytes);

    /// <summary>Answers with only the first bytes of the body, declared as the whole of it.</summary>
    public static Fault Truncate(long bytes) => new(FaultKind.Truncate) { Bytes = NotNegative(bytes) };

    /// <summary>Answers with this error status (400 to 599).</summary>
    public static Fault ErrorStatus(int statusCode) =>
        statusCode is < 400 or > 599 ? throw new ArgumentOutOfRangeException(nameof(statusCode), statusCode, "an error status lies between 400 and 599")
            : new Fault(FaultKind.ErrorStatus) { StatusCode = statusCode };

    /// <summary>Sends the whole body at no more than this many bytes a second.</summary>
    public static Fault Throttle(long bytesPerSecond) =>
        bytesPerSecond < 1 ? throw new ArgumentOutOfRangeException(nameof(bytesPerSecond), bytesPerSecond, "a throttle sends at least one byte a second")
            : new Fault(FaultKind.Throttle) { BytesPerSecond = bytesPerSecond };

    private static long NotNegative(long bytes) =>
        bytes < 0 ? throw new ArgumentOutOfRangeException(nameof(bytes), bytes, "a byte count cannot be negative") : bytes;
}
