/*
 * Checks how the development server starts and stops: the port it takes, the options it refuses
 * and the prefix it serves content under. The tests call DevServerHost.StartAsync directly instead
 * of sharing a fixture, because the start itself is what they examine. Refused starts are judged
 * by exception type and message text, successful ones by real HTTP requests on loopback.
 */
using System.Net;
using System.Net.Sockets;

namespace Launcher.Tests.Server;

public sealed class StartupTests
{
    [Fact]
    public async Task PortZeroTakesAFreePortOnLoopbackAndStopCanBeRepeated()
    {
        // Default options name no port, so the real one has to be read from server.Port after the
        // start.
        var server = await DevServerHost.StartAsync(new DevServerOptions());

        Assert.InRange(server.Port, 1, 65535);
        Assert.Equal($"http://127.0.0.1:{server.Port}", server.BaseUrl);
        Assert.Equal(ServerInfoReply.For(server.BaseUrl), server.Reply);
        using (var client = new HttpClient())
        {
            // With no content folder given, a content path still gets an HTTP answer, 404, which
            // shows that the server is listening.
            var response = await client.GetAsync(server.BaseUrl + "/web/resources/mist/Android/a.bundle");
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }

        await server.StopAsync();
        // Disposing after StopAsync is a second stop and must not throw.
        await server.DisposeAsync();
        using var probe = new TcpClient();
        // A refused connection proves that the listener is really closed, not just marked as
        // stopped.
        await Assert.ThrowsAnyAsync<SocketException>(() => probe.ConnectAsync(IPAddress.Loopback, server.Port));
    }

    [Fact]
    public async Task APortInUseIsReportedWithThePort()
    {
        // The listener gets a free port from the system and keeps it until the test ends, so the
        // server's start on that same port must fail.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        int port = ((IPEndPoint)taken.LocalEndpoint).Port;

        var error = await Assert.ThrowsAsync<IOException>(() => DevServerHost.StartAsync(new DevServerOptions { Port = port }));

        Assert.Contains($"127.0.0.1:{port}", error.Message);
    }

    /// <summary>
    /// Pairs the text expected in the message with the option that causes it. 70000 is above the
    /// highest port, 65535; "web/" lacks the leading slash; "/tarn/html/" is where the policy pages
    /// are served; "/" names no folder.
    /// </summary>
    public static TheoryData<string, DevServerOptions> BadOptions => new()
    {
        { "port 70000", new DevServerOptions { Port = 70000 } },
        { "content folder \"/no/such/content\" does not exist", new DevServerOptions { ContentRoot = "/no/such/content" } },
        { "policy page folder \"/no/such/pages\" does not exist", new DevServerOptions { PolicyRoot = "/no/such/pages" } },
        { "content path prefix \"web/\"", new DevServerOptions { ContentPathPrefix = "web/" } },
        { "content path prefix \"/tarn/html/\"", new DevServerOptions { ContentPathPrefix = "/tarn/html/" } },
        { "content path prefix \"/\"", new DevServerOptions { ContentPathPrefix = "/" } },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public async Task BadOptionsAreRefusedByName(string expected, DevServerOptions options)
    {
        // ArgumentException adds "(Parameter '...')" to its message when it is given a parameter
        // name, so these must be thrown without one.
        var error = await Assert.ThrowsAsync<ArgumentException>(() => DevServerHost.StartAsync(options));

        Assert.Contains(expected, error.Message);
        // the message is printed as it stands
        Assert.DoesNotContain("(Parameter", error.Message);
    }

    [Fact]
    public async Task AnotherPrefixServesTheContentThere()
    {
        string folder = Path.Combine(Path.GetTempPath(), "devserver-prefix-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Android"));
        File.WriteAllText(Path.Combine(folder, "Android", "catalog.hash"), "abc123");
        try
        {
            // Declared inside the try block, the server is disposed before the finally block
            // deletes the folder it serves from.
            await using var server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = folder, ContentPathPrefix = "/web/resources/other/" });
            using var client = new HttpClient();

            Assert.Equal("abc123", await client.GetStringAsync(server.ContentUrl("Android", "catalog.hash")));
            // Moving the prefix must also free the usual path: the same file is not found there.
            Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync(server.BaseUrl + "/web/resources/mist/Android/catalog.hash")).StatusCode);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
