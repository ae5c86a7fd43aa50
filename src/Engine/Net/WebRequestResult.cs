namespace Engine.Net;

/// <summary>How a web request ended, or that it has not yet.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,
    ConnectionError,
    ProtocolError,
    DataProcessingError,
}
