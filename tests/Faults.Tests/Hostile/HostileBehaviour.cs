namespace Faults.Tests.Hostile;

/// <summary>How the hostile server answers every request it reads.</summary>
public enum HostileBehaviour
{
    /// <summary>Takes the connection and the request, and never answers.</summary>
    NeverAnswers,

    /// <summary>Sends a status line, then one header line a second, and never ends the headers.</summary>
    HeadersOneASecond,

    /// <summary>Announces a body of a megabyte, sends its first bytes and holds the connection open.</summary>
    AnnouncesMoreThanItSends,

    /// <summary>Sends a chunked body that never ends, as fast as the client reads it.</summary>
    EndlessBody,

    /// <summary>Sends the given body once, with its length: for documents that are hostile by their content.</summary>
    FixedBody,
}
