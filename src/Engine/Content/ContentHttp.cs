using System.Net;
using Engine.Logging;

namespace Engine.Content;

/// <summary>
/// The content system's HTTP: every request goes through the web-request hook and the shared client, transient
/// failures are retried with backoff, a transfer that receives nothing for the stall time fails, and so does one that stays below the minimum rate.
/// </summary>
internal sealed partial class ContentHttp
{
    private readonly HttpClient client;
    private readonly ContentOptions options;
    private readonly Func<Action<HttpRequestMessage>?> hook;
    private readonly LogService log;
    private readonly BundleCache? cache;

    public ContentHttp(HttpClient client, ContentOptions options, Func<Action<HttpRequestMessage>?> hook, LogService log, BundleCache? cache)
    {
        this.client = client;
        this.options = options;
        this.hook = hook;
        this.log = log;
        this.cache = cache;
    }

    /// <summary>The body of a small file (a hash, a catalog, a signature), at most maxBytes.</summary>
    public Task<byte[]> GetBytesAsync(string url, long maxBytes, int timeoutSeconds, CancellationToken cancel) =>
        WithRetries(url, () => GetOnceAsync(url, maxBytes, timeoutSeconds, length => new byte[length], bytes => bytes, cancel), cancel);

    /// <summary>A catalog's body, at most maxBytes, held until the caller disposes it.</summary>
    public Task<CatalogBytes> GetCatalogAsync(string url, long maxBytes, int timeoutSeconds, CancellationToken cancel) =>
        WithRetries(url, () => GetOnceAsync(url, maxBytes, timeoutSeconds, CatalogBytes.AllocateHashed, bytes => bytes.Bytes, cancel, (bytes, n) => bytes.Filled(n)), cancel);

    // The body read into what make gives for its length, told how far it is filled; what was made is disposed when
    // the read fails.
    private async Task<T> GetOnceAsync<T>(
        string url, long maxBytes, int timeoutSeconds, Func<long, T> make, Func<T, Memory<byte>> memory, CancellationToken cancel, Action<T, int>? filledTo = null)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        if (timeoutSeconds > 0) deadline.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token);
        T? made = default;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            using var response = await SendAsync(request, stall, url).ConfigureAwait(false);
            ThrowForStatus(response, url);
            if (response.Content.Headers.ContentLength > maxBytes)
                throw new ContentException($"{url} is {response.Content.Headers.ContentLength} bytes, more than the {maxBytes} allowed for it");
            await using var body = await response.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false);
            var rate = new RateWatch(options, url);
            // a body of announced length is read straight into its place: a large catalog is held once, not twice
            if (response.Content.Headers.ContentLength is long length)
            {
                made = make(length);
                var whole = memory(made);
                int filled = 0;
                while (filled < whole.Length)
                {
                    stall.CancelAfter(options.StallTimeout);
                    int n = await body.ReadAsync(whole[filled..], stall.Token).ConfigureAwait(false);
                    if (n == 0) throw new ContentException($"{url} ended after {filled} of the {length} bytes it announced");
                    rate.Received(n);
                    filled += n;
                    filledTo?.Invoke(made, filled);
                }
                return made;
            }
            using var copy = new MemoryStream();
            byte[] buffer = new byte[81920];
            while (true)
            {
                stall.CancelAfter(options.StallTimeout);
                int n = await body.ReadAsync(buffer, stall.Token).ConfigureAwait(false);
                if (n == 0) break;
                rate.Received(n);
                if (copy.Length + n > maxBytes) throw new ContentException($"{url} sent more than the {maxBytes} bytes allowed for it");
                copy.Write(buffer, 0, n);
            }
            made = make(copy.Length);
            copy.GetBuffer().AsSpan(0, (int)copy.Length).CopyTo(memory(made).Span);
            filledTo?.Invoke(made, (int)copy.Length);
            return made;
        }
        catch (Exception e)
        {
            (made as IDisposable)?.Dispose();
            if (e is OperationCanceledException && !cancel.IsCancellationRequested && stall.IsCancellationRequested)
            {
                if (deadline.IsCancellationRequested) throw new ContentException($"{url} took longer than {timeoutSeconds} s", e);
                throw Stalled(url, e);
            }
            throw;
        }
    }

    // The response's task itself: a failing hook throws here, where the caller's await would have rethrown it.
    private Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationTokenSource stall, string url)
    {
        var install = hook();
        if (install != null)
        {
            try
            {
                install(request);
            }
            catch (Exception e)
            {
                throw new ContentException($"the web-request hook failed for {url}: {e.Message}", e);
            }
        }
        stall.CancelAfter(options.StallTimeout);
        return client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stall.Token);
    }

    private ContentException Stalled(string url, Exception inner) =>
        new($"{url} stalled: no data for {options.StallTimeout.TotalSeconds:0.#} s", inner);

    private static void ThrowForStatus(HttpResponseMessage response, string url)
    {
        if (response.IsSuccessStatusCode) return;
        int code = (int)response.StatusCode;
        string text = $"GET {url} answered {code} {response.ReasonPhrase}";
        // Only these answers are worth another attempt; a 404, for example, fails at once.
        if (code >= 500 || response.StatusCode is HttpStatusCode.RequestTimeout or HttpStatusCode.TooManyRequests) throw new RetryableException(text);
        throw new ContentException(text);
    }

    private async Task<T> WithRetries<T>(string url, Func<Task<T>> attempt, CancellationToken cancel)
    {
        for (int retry = 0; ; retry++)
        {
            try
            {
                return await attempt().ConfigureAwait(false);
            }
            catch (Exception e) when (IsTransient(e, cancel))
            {
                await Task.Delay(BeforeRetry(url, retry, e), cancel).ConfigureAwait(false);
            }
        }
    }

    // The wait before the next attempt after a transient failure, announced; the last attempt's failure is final.
    private TimeSpan BeforeRetry(string url, int retry, Exception e)
    {
        if (retry >= options.MaxRetries)
            throw new ContentException($"{url} failed after {options.MaxRetries + 1} attempts: {e.Message}", e);
        var delay = options.DelayBefore(retry);
        log.Write(LogLevel.Warning, $"content: {url} failed ({e.Message}); attempt {retry + 2} of {options.MaxRetries + 1} in {delay.TotalSeconds:0.##} s");
        return delay;
    }

    // Disk faults come wrapped as ContentException before they get here, so an IOException is the network's.
    private static bool IsTransient(Exception e, CancellationToken cancel) => e switch
    {
        RetryableException => true,
        ContentException => false,
        HttpRequestException h => h.StatusCode == null || (int)h.StatusCode >= 500,
        IOException => true,
        OperationCanceledException => !cancel.IsCancellationRequested,
        _ => false,
    };
}
