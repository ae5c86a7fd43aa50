/*
 * Checks how DemoServer ties a package's configured address to the port it really serves on.
 * Starting it registers redirects in the static HostOverrides, for the packaged address and for
 * the policy site's host name, and disposing it removes them. Tests either use the built package
 * or write a small one with Package into a temporary folder. The last test runs the whole player
 * as a separate process with its own server.
 */
using System.IO.Compression;
using System.Net;
using Engine.Net;

namespace Player.Tests.Demo;

public sealed class DemoServerTests : IDisposable
{
    /// <summary>
    /// Used with the server's own base address; the policy test goes through SharedHttp.Client with
    /// the policy site's address instead.
    /// </summary>
    private static readonly HttpClient Http = new();
    private readonly string folder = Directory.CreateTempSubdirectory("demo-server-").FullName;

    public void Dispose()
    {
        // The overrides are static, so a test that fails before its server is disposed would
        // otherwise pass its redirects on to the next one.
        HostOverrides.Clear();
        Directory.Delete(folder, recursive: true);
    }

    private static string BuiltPackage => Path.Combine(AppContext.BaseDirectory, "app.zip");

    private string Package(string config)
    {
        string archive = Path.Combine(folder, "app.zip");
        // Create mode refuses an existing file, so a test can call this once. The writer is
        // disposed before the archive, which completes the entry before the zip is closed and the
        // path reaches the caller.
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        using var writer = new StreamWriter(zip.CreateEntry("assets/GameConfig.json").Open());
        writer.Write(config);
        return archive;
    }

    [Fact]
    public async Task On_another_port_the_packaged_address_is_sent_to_the_server_which_serves_version_2()
    {
        // Port 0 asks the system for a free port; the one chosen is read back from BaseUrl.
        using var server = DemoServer.Start(BuiltPackage, port: 0, DemoServer.DefaultContentRoot);
        int port = new Uri(server.BaseUrl).Port;

        Assert.Equal(("127.0.0.1", port), HostOverrides.Resolve("127.0.0.1", 8480));
        foreach (string platform in new[] { "Android", "IOS", "WebGL" })
        {
            using var hash = await Http.GetAsync($"{server.BaseUrl}/web/resources/mist/{platform}/catalog_1.66.hash");
            Assert.Equal(HttpStatusCode.OK, hash.StatusCode);
        }
        using var reply = await Http.PostAsync(server.BaseUrl + "/web/GetIOSServerInfo.do",
            new StringContent("<ROOT><getServerInfo><gameName>Mist</gameName><clientType>android</clientType><gameVersion>1.66</gameVersion></getServerInfo></ROOT>"));
        // The reply must name the address in use, with the chosen port, and not the packaged 8480.
        Assert.Contains($"<CDNUrl>{server.BaseUrl}</CDNUrl>", await reply.Content.ReadAsStringAsync());

        // Disposed early so that the removal of the redirect can be checked. The using disposes
        // the server again at the end, so a second Dispose must do no harm.
        server.Dispose();
        Assert.Equal(("127.0.0.1", 8480), HostOverrides.Resolve("127.0.0.1", 8480));
    }

    [Fact]
    public async Task The_policy_sites_host_name_reaches_the_servers_policy_pages()
    {
        using var server = DemoServer.Start(BuiltPackage, port: 0, DemoServer.DefaultContentRoot);
        int port = new Uri(server.BaseUrl).Port;

        Assert.Equal(("127.0.0.1", port), HostOverrides.Resolve(entry.ui.PolicySite.HOST, 80));
        using var page = await SharedHttp.Client.GetAsync(entry.ui.PolicyDocument.Find("xieyi")!.Address);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("迷雾小镇", await page.Content.ReadAsStringAsync());

        server.Dispose();
        Assert.Equal((entry.ui.PolicySite.HOST, 80), HostOverrides.Resolve(entry.ui.PolicySite.HOST, 80));
    }

    /// <summary>
    /// The three configs fail at different steps: a value that is no address, an address with the
    /// wrong scheme, and JSON cut off after the colon.
    /// </summary>
    [Theory]
    [InlineData("""{"SERVER_URL": "TARN"}""", "has SERVER_URL \"TARN\"")]
    [InlineData("""{"SERVER_URL": "https://127.0.0.1:8480"}""", "needs an http:// address")]
    [InlineData("""{"SERVER_URL": """, "is not JSON")]
    public void A_package_without_a_usable_server_address_is_refused_with_the_reason(string config, string reason)
    {
        string package = Package(config);

        var e = Assert.Throws<InvalidDataException>(() => DemoServer.Start(package, port: 0, DemoServer.DefaultContentRoot));

        Assert.Contains(reason, e.Message);
        Assert.Contains(package, e.Message);
    }

    [Fact]
    public void Without_the_server_the_policy_site_is_sent_to_the_packages_game_server()
    {
        string package = Package("""{"SERVER_URL": "http://127.0.0.1:9321"}""");

        // No server runs here. The target comes from the package's SERVER_URL alone, and the
        // returned delegate is the only way this test takes the redirect back.
        var undo = DemoServer.ServePolicySiteFromPackageServer(package);
        Assert.Equal(("127.0.0.1", 9321), HostOverrides.Resolve(entry.ui.PolicySite.HOST, 80));
        undo();

        Assert.Equal((entry.ui.PolicySite.HOST, 80), HostOverrides.Resolve(entry.ui.PolicySite.HOST, 80));
    }

    [Fact]
    public void A_busy_port_says_how_to_choose_another()
    {
        using var first = DemoServer.Start(BuiltPackage, port: 0, DemoServer.DefaultContentRoot);
        int port = new Uri(first.BaseUrl).Port;

        // Asks for the very port the first server still holds, so the start must fail with advice
        // and not with a bare socket error.
        var e = Assert.Throws<IOException>(() => DemoServer.Start(BuiltPackage, port, DemoServer.DefaultContentRoot));

        Assert.Contains("--port N", e.Message);
    }

    [Fact]
    public void The_mini_program_package_runs_headless_against_its_own_server_on_any_free_port_to_the_sample_game()
    {
        string data = Path.Combine(folder, "data");
        // The data folder lies inside the temporary folder, so what the player writes there goes
        // when Dispose deletes it.
        using var player = PlayerProcess.Start(["--variant", "mini-program", "--headless", "--exit-when-entered", "--frames", "3000", "--reset", "--data", data, "--port", "0"]);

        int port = player.ServerPort();
        Assert.True(player.WaitForExit(TimeSpan.FromMinutes(2)), "the player did not end:\n" + player.Output);

        // Written as a condition with a message so that a failure shows the player's output beside
        // the exit code.
        Assert.True(player.ExitCode == 0, $"exit code {player.ExitCode}:\n{player.Output}");
        Assert.NotEqual(0, port);
        Assert.Contains("DevServer: POST /web/GetIOSServerInfo.do 200", player.Output);
        Assert.Contains("sample game entered", player.Output);
        // No bundle name in the output means that no bundle request was logged: the game came from
        // the package.
        Assert.DoesNotContain(".bundle", player.Output);
    }
}
