/*
 * Answers the server's HTTP requests. HandleAsync counts the request, takes a fault for its path,
 * and either plays that fault itself or hands it to RouteAsync, which picks the endpoint by path.
 * The request's RequestTally travels along, and its byte count ends up in the record that the
 * finally block adds.
 */
using Microsoft.AspNetCore.Http;

namespace DevServer;

public sealed partial class DevServerHost
{
    private async Task HandleAsync(HttpContext context, ResponseSender sender)
    {
        var request = context.Request;
        string path = request.Path.Value ?? "/";
        Traffic.CountRequest(path);
        var fault = Faults.Take(path);
        var tally = new RequestTally();
        bool answered = false;
        try
        {
            // Ends a delay or a held connection when the client disconnects or StopAsync cancels
            // stopping.
            using var token = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping.Token);
            switch (fault?.Kind)
            {
                case FaultKind.Delay:
                    await Task.Delay(fault.Duration, token.Token);
                    break;
                // Stall(100) does not match here and goes on to RouteAsync with its fault, because
                // headers and 100 body bytes must precede the hold.
                case FaultKind.Stall when fault.Bytes == 0:
                    await ResponseSender.HoldAsync(token.Token);
                    context.Abort();
                    return;
                case FaultKind.ErrorStatus:
                    await Texts.SendAsync(context, sender, fault.StatusCode, $"injected fault: status {fault.StatusCode} for \"{path}\"", null, tally);
                    answered = true;
                    return;
            }
            await RouteAsync(context, path, fault, tally, sender);
            // A reset or stall cuts the reply short even if RouteAsync returns normally, so it is
            // recorded as unanswered.
            answered = !context.RequestAborted.IsCancellationRequested && fault?.Kind is not (FaultKind.Reset or FaultKind.Stall);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested || stopping.IsCancellationRequested)
        {
            // the client went away or the server is stopping; nothing is left to answer
        }
        catch (IOException) when (context.RequestAborted.IsCancellationRequested)
        {
            // the client dropped the connection mid-body
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            // Drops the status and headers set before the failure, which is possible only while
            // the response has not started.
            context.Response.Clear();
            await Texts.SendAsync(context, sender, StatusCodes.Status500InternalServerError, $"serving \"{path}\" failed: {e.Message}", null, tally);
            answered = true;
        }
        finally
        {
            // StatusCode reads 200 by default even if nothing was sent, so 0 marks a request
            // without a full answer.
            int status = answered ? context.Response.StatusCode : 0;
            var record = new RequestRecord(request.Method, path, NoneIfEmpty(request.Headers.Range), NoneIfEmpty(request.Headers.IfRange), status, tally.BytesSent, fault?.Kind);
            // The lock covers only the list, so a slow log callback does not block readers of
            // Requests.
            lock (gate) requests.Add(record);
            requestLog?.Invoke($"{request.Method} {path} {(status == 0 ? "dropped" : status)} {tally.BytesSent} bytes{(fault == null ? "" : " (fault " + fault.Kind + ")")}");
        }
    }

    private Task RouteAsync(HttpContext context, string path, Fault? fault, RequestTally tally, ResponseSender sender)
    {
        // Wire sets serverInfo before the server starts listening, hence the "!".
        if (path == ServerInfoEndpoint.Path) return serverInfo!.ServeAsync(context, fault, tally);
        if (content != null && path.StartsWith(content.Prefix, StringComparison.Ordinal)) return content.ServeAsync(context, fault, tally);
        if (policy != null && path.StartsWith(policy.Prefix, StringComparison.Ordinal)) return policy.ServeAsync(context, fault, tally);
        return Texts.SendAsync(context, sender, StatusCodes.Status404NotFound, $"nothing is served at \"{path}\"", fault, tally);
    }

    private static string? NoneIfEmpty(Microsoft.Extensions.Primitives.StringValues values) => values.Count == 0 ? null : values.ToString();
}
