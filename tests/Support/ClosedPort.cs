using System.Net;
using System.Net.Sockets;

namespace TestSupport;

/// <summary>
/// A loopback port held bound but not listening: a connection to it is refused, and while it is held no other
/// process can take the port and answer instead.
/// </summary>
public sealed class ClosedPort : IDisposable
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public ClosedPort()
    {
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    /// <summary>An http address on the port; the path starts with "/".</summary>
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Dispose() => socket.Dispose();
}
