/*
 * Makes one GET over a bare socket and returns the status code with the whole response as text,
 * status line and headers included.
 */
using System.Net.Sockets;
using System.Text;

namespace Launcher.Tests.Server;

/// <summary>Sends a request line exactly as written, where a client library would tidy the path first.</summary>
internal static class RawHttp
{
    public static async Task<(int Status, string Text)> GetAsync(int port, string target)
    {
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", port);
        var stream = client.GetStream();
        // Connection: close makes the server end the stream, which is what lets ReadToEndAsync
        // return.
        byte[] request = Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        string text = await reader.ReadToEndAsync();
        string statusLine = text.Split("\r\n")[0];
        // "HTTP/1.1 404 Not Found" splits at spaces, so element 1 is "404".
        return (int.Parse(statusLine.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), text);
    }
}
