/*
 * Builds the HTTP client on first use and gives every caller that same instance, so all fetches
 * share one connection pool. Each new connection passes its host and port through
 * HostOverrides.ResolveAsync, then opens a TCP socket to the result.
 */
using System.Net;
using System.Net.Sockets;

namespace Engine.Net;

/// <summary>The process's one HTTP client; its connections honour <see cref="HostOverrides"/>.</summary>
public static class SharedHttp
{
    private static readonly Lazy<HttpClient> Lazy = new(Create);

    public static HttpClient Client => Lazy.Value;

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            MaxConnectionsPerServer = 16,
            ConnectTimeout = TimeSpan.FromSeconds(15),
            UseProxy = false,
            ConnectCallback = async (context, token) =>
            {
                var (host, port) = await HostOverrides.ResolveAsync(context.DnsEndPoint.Host, context.DnsEndPoint.Port, token).ConfigureAwait(false);
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    await socket.ConnectAsync(host, port, token).ConfigureAwait(false);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    // The stream owns the socket only once it exists, so a failed or cancelled
                    // connect must release it here.
                    socket.Dispose();
                    throw;
                }
            },
        };
        // The client sets no time limit of its own: a fetch brings one in its token.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
