using System.Text;

namespace Engine.Net;

/// <summary>
/// One GET or POST over HTTP(S), or a read of a file:// or jar:file://ARCHIVE!/ENTRY address, sent once.
/// </summary>
/// <remarks>
/// The work runs off the main thread; its result is posted to the host's main-thread context, so
/// <see cref="IsDone"/> flips and <see cref="WebRequestOperation.Completed"/> fires on the main thread, in a frame.
/// </remarks>
public sealed partial class WebRequest : IDisposable
{
    private readonly List<KeyValuePair<string, string>> headers = new();
    private readonly byte[]? body;
    private readonly string? contentType;
    private WebRequestOperation? operation;
    private CancellationTokenSource? abort;
    private WebReply? reply;
    private string? text;
    private int timeoutSeconds;
    private long maxResponseBytes;
    private bool disposed;

    private WebRequest(string url, string method, byte[]? body, string? contentType)
    {
        Url = url;
        Method = method;
        this.body = body;
        this.contentType = contentType;
    }

    /// <summary>A GET for the address.</summary>
    public static WebRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new WebRequest(url, "GET", null, null);
    }

    /// <summary>A POST of the body as UTF-8, sent unchanged, with the content type as given (none when empty).</summary>
    public static WebRequest Post(string url, string body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(contentType);
        CheckHeaderValue("Content-Type", contentType);
        return new WebRequest(url, "POST", Encoding.UTF8.GetBytes(body), contentType);
    }

    /// <summary>
    /// Loads and sets up what a first request over HTTP uses (the process's client and its handler, a request message
    /// with a body and headers), so the first request does not pay for it on its way. Nothing is sent and no
    /// connection is opened. Any thread; for time the process has to spare before its first request.
    /// </summary>
    public static void PrepareToSend()
    {
        _ = SharedHttp.Client;
        using var message = new HttpRequestMessage(HttpMethod.Post, new Uri("http://localhost/")) { Content = new ByteArrayContent([0]) };
        message.Content.Headers.TryAddWithoutValidation("Content-Type", "text/plain;charset=UTF-8");
        message.Headers.TryAddWithoutValidation("Accept", "*/*");
    }

    /// <summary>The address as given.</summary>
    public string Url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    /// <summary>Seconds the whole request may take; 0 means no limit. Running out is a connection error.</summary>
    public int TimeoutSeconds
    {
        get => timeoutSeconds;
        set => timeoutSeconds = LimitBeforeSend(value, nameof(TimeoutSeconds));
    }

    /// <summary>
    /// The most response bytes read; 0 means no limit. A longer reply (announced or sent) is not read further: the
    /// request ends in a connection error and <see cref="IsTooLarge"/> is set.
    /// </summary>
    public long MaxResponseBytes
    {
        get => maxResponseBytes;
        set => maxResponseBytes = LimitBeforeSend(value, nameof(MaxResponseBytes));
    }

    /// <summary>True when the request ended because the reply was longer than <see cref="MaxResponseBytes"/>.</summary>
    public bool IsTooLarge => reply?.TooLarge ?? false;

    /// <summary>True once the result has landed on the main thread, or the request was disposed while it waited.</summary>
    public bool IsDone { get; private set; }

    /// <summary>How the request ended; in progress until it is done.</summary>
    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status of the reply (200 for a local read that worked); 0 when no reply came.</summary>
    public long StatusCode => reply?.StatusCode ?? 0;

    /// <summary>The response bytes, empty when none (an HTTP error status keeps its body).</summary>
    public byte[] Data => reply?.Data ?? Array.Empty<byte>();

    /// <summary>The response decoded by the reply's charset, UTF-8 when it names none; empty when none.</summary>
    public string Text => text ??= reply == null ? "" : ResponseText.Decode(reply.Data, reply.Charset);

    /// <summary>Empty on success; otherwise names the address and what went wrong.</summary>
    public string Error { get; private set; } = "";

    /// <summary>Adds a header to send; a second value for the same name replaces the first.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        ObjectDisposedException.ThrowIf(disposed, this);
        ThrowIfSent(nameof(SetRequestHeader));
        if (name.Length == 0 || name.Any(c => c <= ' ' || c >= 127 || c == ':'))
            throw new ArgumentException($"\"{name}\" is not a valid header name: expected visible ASCII without blanks or ':'", nameof(name));
        CheckHeaderValue(name, value);
        headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        headers.Add(new KeyValuePair<string, string>(name, value));
    }

    /// <summary>Starts the request and returns at once; the running host receives the result.</summary>
    public WebRequestOperation Send()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (operation != null) throw new InvalidOperationException($"the {Method} request for {Url} was already sent; make a new WebRequest to send again");
        var host = EngineHost.RequireCurrent();
        operation = new WebRequestOperation(this);
        abort = new CancellationTokenSource();
        var token = abort.Token;
        var plan = new FetchPlan(Url, Method, body, contentType, headers.ToArray(), timeoutSeconds, maxResponseBytes);
        host.IoStarted();
        _ = Task.Run(async () =>
        {
            try
            {
                var result = await FetchAsync(plan, token).ConfigureAwait(false);
                if (result != null) host.MainThread.Post(() => Complete(result));
            }
            finally
            {
                host.IoFinished();
            }
        }, CancellationToken.None);
        return operation;
    }

    /// <summary>
    /// Releases the request. One still waiting is aborted: it counts as done with a connection error, and neither its
    /// result nor its completion event arrives afterwards.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (operation != null && !IsDone)
        {
            Result = WebRequestResult.ConnectionError;
            Error = $"the {Method} request for {Url} was aborted: it was disposed before it completed";
            IsDone = true;
            operation.Finish(notify: false);
        }
        try
        {
            abort?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // the fetch already ended
        }
    }

    private void Complete(WebReply result)
    {
        if (disposed) return;
        reply = result;
        text = null;
        Result = result.Result;
        Error = result.Error;
        IsDone = true;
        operation!.Finish(notify: true);
    }

    private void ThrowIfSent(string member)
    {
        if (operation != null) throw new InvalidOperationException($"{member} must be set before the request for {Url} is sent");
    }

    // a limit: 0 or more, and only while the request is still unsent
    private T LimitBeforeSend<T>(T value, string member) where T : System.Numerics.INumberBase<T>
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        ThrowIfSent(member);
        return value;
    }

    private static void CheckHeaderValue(string name, string value)
    {
        if (value.Any(c => c is '\r' or '\n' or '\0'))
            throw new ArgumentException($"the value of header \"{name}\" contains a line break or NUL, which would end the header early", nameof(value));
    }

    public override string ToString() => $"{Method} {Url}";
}
