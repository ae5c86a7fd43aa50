/*
 * Carries out one fetch from a FetchPlan and turns the way it ends into a WebReply, so a failed
 * fetch reaches the caller as a reply and not as an exception. FetchAsync sets the time limit and
 * maps exceptions, FetchByKindAsync picks local files or HTTP by the address, and SendHttpAsync
 * sends, reads the body within the size limit and judges the reply. The methods work from the plan
 * and touch no field of the request, which stays with the main thread.
 */
using System.Net.Sockets;

namespace Engine.Net;

public sealed partial class WebRequest
{
    // Runs on a worker thread. Gives none when the request was aborted, since nobody waits for it then.
    private static async Task<WebReply?> FetchAsync(FetchPlan plan, CancellationToken abort)
    {
        // This token fires on abort and on timeout alike. The catch filters below tell them apart
        // by asking abort first, so a request that was both aborted and late counts as aborted.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(abort);
        // a timer cannot run past about 24 days; a longer limit is the same as none in practice
        if (plan.TimeoutSeconds > 0) limit.CancelAfter(TimeSpan.FromSeconds(Math.Min(plan.TimeoutSeconds, int.MaxValue / 1000)));
        try
        {
            return await FetchByKindAsync(plan, limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            return null;
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            return WebReply.ConnectionError($"{plan.Method} {plan.Url} failed: timed out after {plan.TimeoutSeconds} s");
        }
        catch (Exception e)
        {
            // A connect timeout ends here too, since neither the abort nor the request's own limit
            // has fired then.
            return WebReply.ConnectionError($"{plan.Method} {plan.Url} failed: {Describe(e)}");
        }
    }

    private static Task<WebReply> FetchByKindAsync(FetchPlan plan, CancellationToken token)
    {
        string url = plan.Url;
        bool jar = url.StartsWith(LocalFiles.JarPrefix, StringComparison.OrdinalIgnoreCase);
        bool file = url.StartsWith(LocalFiles.FilePrefix, StringComparison.OrdinalIgnoreCase);
        if ((jar || file) && plan.Method != "GET")
            return Task.FromResult(WebReply.ConnectionError($"{plan.Method} {url} failed: local addresses can only be read with GET"));
        if (jar) return LocalFiles.ReadJarAsync(url, plan.MaxResponseBytes, token);
        if (file) return LocalFiles.ReadFileAsync(url, plan.MaxResponseBytes, token);
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return SendHttpAsync(plan, uri, token);
        return Task.FromResult(WebReply.ConnectionError(
            $"{plan.Method} {url} failed: not an address this request can fetch; expected http://, https://, file:// or jar:file://"));
    }

    private static async Task<WebReply> SendHttpAsync(FetchPlan plan, Uri uri, CancellationToken token)
    {
        using var message = new HttpRequestMessage(new HttpMethod(plan.Method), uri);
        if (plan.Body != null)
        {
            message.Content = new ByteArrayContent(plan.Body);
            // Post requires a content type and Get sets neither it nor a body, so it is not null
            // here; an empty one sends no Content-Type.
            if (plan.ContentType!.Length > 0) message.Content.Headers.TryAddWithoutValidation("Content-Type", plan.ContentType);
        }
        foreach (var (name, value) in plan.Headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // a content header (Content-Type and the like) belongs to the body
            message.Content ??= new ByteArrayContent(Array.Empty<byte>());
            // Removing first lets a Content-Type set by SetRequestHeader replace the one given to
            // Post instead of joining it as a second value.
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }

        // Returns once the headers are in, so the size limit can be applied before the body is
        // buffered.
        using var response = await SharedHttp.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        long max = plan.MaxResponseBytes;
        // Without an announced length ContentLength is null and the comparison false; the limit is
        // then kept while reading.
        if (max > 0 && response.Content.Headers.ContentLength > max) return WebReply.Oversized($"{plan.Method} {plan.Url}", max);
        byte[]? data = await ReadBodyAsync(response.Content, max, token).ConfigureAwait(false);
        if (data == null) return WebReply.Oversized($"{plan.Method} {plan.Url}", max);
        long status = (long)response.StatusCode;
        var type = response.Content.Headers.ContentType;
        string? charset = type?.CharSet;
        // The status is judged before the charset, so an HTTP error stays a ProtocolError with its
        // body even when that body cannot be decoded.
        if (status >= 400)
        {
            string reason = string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase;
            return WebReply.ProtocolError(status, data, charset, $"{plan.Method} {plan.Url} failed: HTTP {status}{reason}");
        }
        string? problem = ResponseText.FindDecodingProblem(data, charset);
        if (problem != null) return WebReply.DataProcessingError(status, data, charset, $"{plan.Method} {plan.Url}: {problem}");
        return WebReply.Success(status, data, charset);
    }

    // The body, or none once it runs past the limit: what comes after is never read, so a reply without end costs
    // no more than the limit.
    private static async Task<byte[]?> ReadBodyAsync(HttpContent content, long max, CancellationToken token)
    {
        if (max <= 0) return await content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
        await using var body = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        return await LocalFiles.ReadBoundedAsync(body, max, token).ConfigureAwait(false);
    }

    // The message of the failure and of its causes, down to the socket error when there is one.
    private static string Describe(Exception e)
    {
        var parts = new List<string>();
        for (var x = e; x != null; x = x.InnerException)
        {
            string message = x.Message;
            // A cause already quoted by an outer message is skipped: "send failed: refused" around
            // "refused" adds nothing, while "send failed" around "refused" gives "send failed:
            // refused".
            if (parts.Any(p => p.Contains(message, StringComparison.Ordinal))) continue;
            parts.Add(x is SocketException socket ? $"{message} ({socket.SocketErrorCode})" : message);
        }
        return string.Join(": ", parts);
    }
}
