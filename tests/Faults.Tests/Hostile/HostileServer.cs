using System.Net;
using System.Net.Sockets;

namespace Faults.Tests.Hostile;

/// <summary>
/// A game or page server that breaks HTTP on purpose, on a loopback port of its own (port 0): it speaks raw TCP, so
/// it can do what a well-behaved server library refuses to (headers that never end, a body shorter than announced).
/// </summary>
internal sealed class HostileServer : IAsyncDisposable, IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task accepting;
    private readonly List<Task> connections = new();
    private long bodyBytesSent;
    private int requests;

    public HostileServer(HostileBehaviour behaviour, byte[]? body = null, string contentType = "text/xml; charset=utf-8")
    {
        Behaviour = behaviour;
        Body = body ?? Array.Empty<byte>();
        ContentType = contentType;
        listener.Start();
        // on the thread pool: a running engine host makes this thread's awaits wait for its frames
        accepting = Task.Run(AcceptAsync);
    }

    public HostileBehaviour Behaviour { get; }

    public byte[] Body { get; }

    public string ContentType { get; }

    /// <summary>"http://127.0.0.1:PORT", no slash at the end.</summary>
    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    /// <summary>Requests whose head was read.</summary>
    public int Requests => Volatile.Read(ref requests);

    /// <summary>Body bytes the client took from the socket (as far as the kernel's buffers let the server tell).</summary>
    public long BodyBytesSent => Interlocked.Read(ref bodyBytesSent);

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                lock (connections) connections.Add(ServeAsync(client));
            }
        }
        catch (OperationCanceledException)
        {
            // stopped
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        var token = stop.Token;
        try
        {
            var stream = client.GetStream();
            await ReadHeadAsync(stream, token);
            Interlocked.Increment(ref requests);
            switch (Behaviour)
            {
                case HostileBehaviour.NeverAnswers:
                    await Task.Delay(Timeout.Infinite, token);
                    break;
                case HostileBehaviour.HeadersOneASecond:
                    await WriteAsync(stream, "HTTP/1.1 200 OK\r\n", token);
                    for (int n = 0; ; n++)
                    {
                        await WriteAsync(stream, $"X-Pad-{n}: {n}\r\n", token);
                        await Task.Delay(TimeSpan.FromSeconds(1), token);
                    }
                case HostileBehaviour.AnnouncesMoreThanItSends:
                    await WriteAsync(stream, $"HTTP/1.1 200 OK\r\nContent-Type: {ContentType}\r\nContent-Length: {1 << 20}\r\n\r\n<ROOT><login>", token);
                    await Task.Delay(Timeout.Infinite, token);
                    break;
                case HostileBehaviour.EndlessBody:
                    await WriteAsync(stream, $"HTTP/1.1 200 OK\r\nContent-Type: {ContentType}\r\nTransfer-Encoding: chunked\r\n\r\n", token);
                    byte[] chunk = Chunk(64 << 10);
                    while (true)
                    {
                        await stream.WriteAsync(chunk, token);
                        Interlocked.Add(ref bodyBytesSent, 64 << 10);
                    }
                case HostileBehaviour.FixedBody:
                    await WriteAsync(stream, $"HTTP/1.1 200 OK\r\nContent-Type: {ContentType}\r\nContent-Length: {Body.Length}\r\nConnection: close\r\n\r\n", token);
                    await stream.WriteAsync(Body, token);
                    Interlocked.Add(ref bodyBytesSent, Body.Length);
                    break;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
            // the client gave up, or the server stopped: either way this connection is over
        }
    }

    // One chunk of spaces (well-formed filler for XML and HTML alike), framed for chunked transfer.
    private static byte[] Chunk(int size)
    {
        var head = Encoding.ASCII.GetBytes(size.ToString("x", System.Globalization.CultureInfo.InvariantCulture) + "\r\n");
        var chunk = new byte[head.Length + size + 2];
        head.CopyTo(chunk, 0);
        chunk.AsSpan(head.Length, size).Fill((byte)' ');
        chunk[^2] = (byte)'\r';
        chunk[^1] = (byte)'\n';
        return chunk;
    }

    // Reads up to the blank line ending the request head, and the body its Content-Length announces.
    private static async Task ReadHeadAsync(NetworkStream stream, CancellationToken token)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, token) == 0) throw new IOException("the client closed before its request was complete");
            head.Append((char)one[0]);
            if (head.Length > 64 << 10) throw new IOException("the request head is too long");
        }
        var length = head.ToString().Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        int left = length == null ? 0 : int.Parse(length["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        var body = new byte[Math.Max(left, 1)];
        while (left > 0)
        {
            int n = await stream.ReadAsync(body.AsMemory(0, left), token);
            if (n == 0) throw new IOException("the client closed before its request body was complete");
            left -= n;
        }
    }

    private static Task WriteAsync(NetworkStream stream, string text, CancellationToken token) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes(text), token).AsTask();

    // Its own awaits do not come back through the caller's context: a test whose host has installed the main
    // thread's context stops stepping frames before it disposes the server.
    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        await accepting.ConfigureAwait(false);
        Task[] open;
        lock (connections) open = connections.ToArray();
        await Task.WhenAll(open).ConfigureAwait(false);
        stop.Dispose();
    }

    /// <summary>For tests that run a host on their own thread, whose awaits would resume only in its frames.</summary>
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
