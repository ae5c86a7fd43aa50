using System.Buffers;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;

namespace DevServer;

/// <summary>
/// Writes every response body, so that the body faults (stall after bytes, reset, wrong bytes, truncation) and the
/// byte counts apply the same way to files, the XML reply and error texts.
/// </summary>
internal sealed class ResponseSender
{
    private const int ChunkSize = 256 * 1024;
    private static readonly TimeSpan ClientCloseWait = TimeSpan.FromSeconds(30);
    private readonly TrafficCounter traffic;
    private readonly CancellationToken stopping;

    public ResponseSender(TrafficCounter traffic, CancellationToken stopping)
    {
        this.traffic = traffic;
        this.stopping = stopping;
    }

    /// <summary>Sends a body held in memory.</summary>
    public Task SendAsync(HttpContext context, ReadOnlyMemory<byte> body, Fault? fault, RequestTally tally) =>
        SendAsync(context, body.Length, (buffer, position, _) =>
        {
            int count = (int)Math.Min(buffer.Length, body.Length - position);
            body.Slice((int)position, count).CopyTo(buffer);
            return ValueTask.FromResult(count);
        }, fault, tally);

    /// <summary>Sends a body of the given length read through the reader; the status and headers are already set.</summary>
    public async Task SendAsync(HttpContext context, long length, BodyReader read, Fault? fault, RequestTally tally)
    {
        var response = context.Response;
        long declared = fault?.Kind == FaultKind.Truncate ? Math.Min(length, fault.Bytes) : length;
        response.ContentLength = declared;
        bool cutsOff = fault?.Kind is FaultKind.Reset or FaultKind.Stall;
        long toSend = HttpMethods.IsHead(context.Request.Method) ? 0 : declared;
        if (cutsOff) toSend = Math.Min(toSend, fault!.Bytes);

        using var token = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        byte[] buffer = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            await response.StartAsync(token.Token);
            long position = 0;
            var pace = fault?.Kind == FaultKind.Throttle ? System.Diagnostics.Stopwatch.StartNew() : null;
            // a throttled body goes out in pieces of a hundredth of a second, so little is in flight at any moment
            int chunk = pace == null ? ChunkSize : (int)Math.Clamp(fault!.BytesPerSecond / 100, 1, ChunkSize);
            while (position < toSend)
            {
                if (pace != null)
                {
                    var due = TimeSpan.FromSeconds((double)position / fault!.BytesPerSecond);
                    if (due > pace.Elapsed) await Task.Delay(due - pace.Elapsed, token.Token);
                }
                int want = (int)Math.Min(chunk, toSend - position);
                int got = await read(buffer.AsMemory(0, want), position, token.Token);
                if (got <= 0) throw new IOException($"the body ended at byte {position} of {length}");
                if (fault?.Kind == FaultKind.WrongBytes) Invert(buffer.AsSpan(0, got));
                // counted before the write, so the counts are complete by the time the client has the bytes
                traffic.CountBytes(context.Request.Path.Value ?? "/", got);
                tally.BytesSent += got;
                await response.Body.WriteAsync(buffer.AsMemory(0, got), token.Token);
                position += got;
            }
            if (!cutsOff) return;
            await response.Body.FlushAsync(token.Token);
            if (fault!.Kind == FaultKind.Stall) await HoldAsync(token.Token);
            else if (!fault.Abortive) await EndSendingAsync(context, token.Token);
            context.Abort();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Waits until the client goes away or the server stops.</summary>
    public static async Task HoldAsync(CancellationToken token)
    {
        try
        {
            await Task.Delay(Timeout.Infinite, token);
        }
        catch (OperationCanceledException)
        {
            // the client gave up or the server is stopping: either way the stall is over
        }
    }

    /// <summary>
    /// Ends the sending side after what was sent and waits for the client to close. A reset straight away would make
    /// the client's system drop bytes that arrived but were not read yet.
    /// </summary>
    private static async Task EndSendingAsync(HttpContext context, CancellationToken token)
    {
        if (context.Features.Get<IConnectionSocketFeature>()?.Socket is not Socket socket) return;
        try
        {
            socket.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            return;
        }
        using var bounded = CancellationTokenSource.CreateLinkedTokenSource(token);
        bounded.CancelAfter(ClientCloseWait);
        await HoldAsync(bounded.Token);
    }

    private static void Invert(Span<byte> bytes)
    {
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)~bytes[i];
    }
}
