namespace Engine.Net;

// What a fetch produced, carried from the worker thread to the main thread in one piece.
internal sealed class WebReply
{
    private WebReply(WebRequestResult result, long statusCode, byte[] data, string error, string? charset)
    {
        Result = result;
        StatusCode = statusCode;
        Data = data;
        Error = error;
        Charset = charset;
    }

    public WebRequestResult Result { get; }

    public long StatusCode { get; }

    public byte[] Data { get; }

    public string Error { get; }

    /// <summary>The character set the reply named, or none.</summary>
    public string? Charset { get; }

    /// <summary>True when the reply was refused for being longer than the request allowed.</summary>
    public bool TooLarge { get; private init; }

    public static WebReply Success(long statusCode, byte[] data, string? charset) =>
        new(WebRequestResult.Success, statusCode, data, "", charset);

    /// <summary>
    /// The body and charset are kept, so a caller can still read the server's error page.
    /// </summary>
    public static WebReply ProtocolError(long statusCode, byte[] data, string? charset, string error) =>
        new(WebRequestResult.ProtocolError, statusCode, data, error, charset);

    /// <summary>
    /// The reply arrived but its bytes do not fit its charset; the raw data stays available.
    /// </summary>
    public static WebReply DataProcessingError(long statusCode, byte[] data, string? charset, string error) =>
        new(WebRequestResult.DataProcessingError, statusCode, data, error, charset);

    /// <summary>
    /// Status 0 and empty data mean no usable reply came, so callers need no null checks.
    /// </summary>
    public static WebReply ConnectionError(string error) =>
        new(WebRequestResult.ConnectionError, 0, Array.Empty<byte>(), error, null);

    public static WebReply Oversized(string address, long maxBytes) =>
        new(WebRequestResult.ConnectionError, 0, Array.Empty<byte>(), $"{address} failed: the reply is longer than the {maxBytes} bytes allowed for it (MaxResponseBytes); the rest was not read", null)
        {
            TooLarge = true,
        };
}
