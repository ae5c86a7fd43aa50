namespace DevServer;

/// <summary>The kinds of failure the server can be told to show on a path.</summary>
public enum FaultKind
{
    /// <summary>Wait, then answer normally.</summary>
    Delay,

    /// <summary>Send nothing (or only the first bytes of the body) and hold the connection open.</summary>
    Stall,

    /// <summary>Send the headers and the first bytes of the body, then end or drop the connection.</summary>
    Reset,

    /// <summary>Send a body of the right length whose every byte is wrong.</summary>
    WrongBytes,

    /// <summary>Answer as if the file ended early: a complete, well-formed reply with only the first bytes.</summary>
    Truncate,

    /// <summary>Answer with an error status and a short text.</summary>
    ErrorStatus,

    /// <summary>Send the whole body, but no faster than a rate: a slow line.</summary>
    Throttle,
}
