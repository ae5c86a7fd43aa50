/*
 * Gives each server test a running development server over its own temporary folder, and a client
 * that shows replies just as they were sent. StartAsync writes the files, starts the server and
 * only then builds the fixture, because the client needs the server's base URL. Tests then send
 * requests through GetAsync or Client, and DisposeAsync takes everything down again.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Launcher.Tests.Server;

/// <summary>A development server on a temporary folder: one content file, one policy page, one file outside both.</summary>
internal sealed class ServerFixture : IAsyncDisposable
{
    /// <summary>
    /// No prefix is set in StartAsync, so this path relies on the default /web/resources/mist/; the
    /// rest mirrors the folders under the content root.
    /// </summary>
    public const string BundlePath = "/web/resources/mist/Android/a.bundle";
    public const string PagePath = "/tarn/html/mobileyinsi2022531.html";
    public const string PageText = "<html><body><h1>迷雾小镇·隐私政策</h1></body></html>";
    public const string SecretText = "top secret outside the served folders";

    private ServerFixture(string folder, DevServerHost server, byte[] bundle)
    {
        Folder = folder;
        Server = server;
        Bundle = bundle;
        // Without a proxy or automatic decompression, body and headers reach the tests unaltered.
        Client = new HttpClient(new SocketsHttpHandler { UseProxy = false, AutomaticDecompression = DecompressionMethods.None })
        {
            BaseAddress = new Uri(server.BaseUrl),
            Timeout = TimeSpan.FromMinutes(2),
        };
    }

    public string Folder { get; }

    public DevServerHost Server { get; }

    /// <summary>The bytes of the content file at <see cref="BundlePath"/>.</summary>
    public byte[] Bundle { get; }

    public HttpClient Client { get; }

    public string BundleFile => Path.Combine(Folder, "content", "Android", "a.bundle");

    public static async Task<ServerFixture> StartAsync()
    {
        // The random name keeps tests that run at the same time out of each other's folders.
        string folder = Path.Combine(Path.GetTempPath(), "devserver-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "content", "Android"));
        Directory.CreateDirectory(Path.Combine(folder, "policy"));
        var bundle = new byte[200_000];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(5).NextBytes(bundle);
        File.WriteAllBytes(Path.Combine(folder, "content", "Android", "a.bundle"), bundle);
        // Written without a byte order mark, so the file is exactly the UTF-8 bytes of PageText.
        File.WriteAllText(Path.Combine(folder, "policy", "mobileyinsi2022531.html"), PageText, new UTF8Encoding(false));
        File.WriteAllText(Path.Combine(folder, "secret.txt"), SecretText);
        try
        {
            var server = await DevServerHost.StartAsync(new DevServerOptions
            {
                ContentRoot = Path.Combine(folder, "content"),
                PolicyRoot = Path.Combine(folder, "policy"),
            });
            return new ServerFixture(folder, server, bundle);
        }
        catch
        {
            // If the start fails there is no fixture to dispose, so the folder is deleted here.
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    /// <summary>A GET with extra headers, the response read whole.</summary>
    public async Task<(HttpResponseMessage Response, byte[] Body)> GetAsync(string path, Action<HttpRequestHeaders>? headers = null, HttpMethod? method = null)
    {
        using var request = new HttpRequestMessage(method ?? HttpMethod.Get, path);
        headers?.Invoke(request.Headers);
        // SendAsync buffers the whole body, so a reply cut short throws here.
        var response = await Client.SendAsync(request);
        return (response, await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>The server's records once it has finished this many requests (a dropped one is recorded after the client saw the drop).</summary>
    public async Task<IReadOnlyList<RequestRecord>> RecordsAsync(int count)
    {
        for (int i = 0; i < 2000 && Server.Requests.Count < count; i++) await Task.Delay(5);
        var records = Server.Requests;
        Assert.True(records.Count >= count, $"the server finished {records.Count} requests within 10 s, not {count}");
        return records;
    }

    public async ValueTask DisposeAsync()
    {
        // The folder goes last, since a server still running could hold its files open.
        Client.Dispose();
        await Server.StopAsync();
        Directory.Delete(Folder, recursive: true);
    }
}
