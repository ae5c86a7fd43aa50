using System.Globalization;
using System.IO.Compression;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using DevServer;
using Engine.Render;

namespace Player.Tests.EndToEnd;

/// <summary>
/// The player from a cold start to the sample game, in a real window on the virtual screen: the test reads the
/// window's pixels and clicks its buttons through the X server, as a user would, at several window shapes and on
/// screens too small for the default window. Screenshots stay in the test output folder under "screenshots/", a
/// folder per shape.
/// </summary>
public sealed class LaunchWindowTests : IDisposable
{
    private const string EnteredLine = "sample game entered";
    private const string StandardTitle = "Mist - Launcher";
    private const string MiniProgramTitle = "MistTextH5_Wechat - Launcher";
    private static readonly string Screenshots = Path.Combine(AppContext.BaseDirectory, "screenshots");
    private static readonly WindowShape Portrait = WindowShape.Named("540x1170");
    private readonly string folder = Directory.CreateTempSubdirectory("launch-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Data => Path.Combine(folder, "data");

    // the default shape, two taller and wider ones, and the default window on screens smaller than it
    public static TheoryData<string> StandardShapes => new() { "540x1170", "720x1280", "1280x720", "default-on-1366x768", "default-on-1920x1080" };

    public static TheoryData<string> MiniProgramShapes => new() { "540x1170", "720x1280", "1280x720", "default-on-1366x768" };

    [EndToEndTheory]
    [MemberData(nameof(StandardShapes))]
    public async Task A_standard_cold_start_consents_downloads_version_2_and_a_second_run_retries_a_failed_server_and_downloads_nothing(string shapeName)
    {
        var shape = WindowShape.Named(shapeName);
        await using var server = await DevServerHost.StartAsync(new DevServerOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            PolicyRoot = DevServerOptions.SamplePolicyRoot,
        });
        string package = PackageFor(server.BaseUrl);
        // slow enough to see the launch screen waiting for the server, and the download under way
        server.Faults.Add("/web/GetIOSServerInfo.do", Fault.Delay(TimeSpan.FromSeconds(2)), times: 1);
        server.Faults.Add("/web/resources/mist/Android/code_*", Fault.Delay(TimeSpan.FromSeconds(3)), times: 1);
        server.Faults.Add("/web/resources/mist/Android/art_*", Fault.Delay(TimeSpan.FromSeconds(3)), times: 1);
        using var screen = shape.Screen is var (sw, sh) ? XvfbScreen.Start(sw, sh) : null;

        using (var x = OpenDisplay(screen, shape))
        using (var player = StartPlayer(shape, screen, "standard-first-run", "--package", package, "--no-server", "--reset", "--data", Data, "--permission", "grant"))
        {
            var window = PlayerWindow.Find(x, player, StandardTitle, shape);
            player.WaitUntil(() => server.Traffic.Of("/web/GetIOSServerInfo.do").Requests > 0, "the server-information request");
            var launch = ShotWhenSettled(x, window, shape, "standard-1-launch-screen", "the launch screen, faded in", ShowsMoreThanOneColour);

            player.WaitUntil(() => Answered(server, "/web/GetIOSServerInfo.do", 200) == 1, "the server's reply");
            var agree = window.StagePoint(178f + 110f, -702f);
            ShotWhenButtonShows(x, window, shape, "standard-2-privacy-dialog", agree, "the privacy dialog's agree button");

            // the privacy policy link of the summary opens its page, whose back button returns to the dialog
            var link = window.StagePoint(-60f, -486f);
            x.Click(window.Handle, link.X, link.Y);
            player.WaitUntil(() => server.Traffic.All().Keys.Any(p => p.StartsWith(DevServerHost.PolicyPathPrefix, StringComparison.Ordinal)), "the policy page's request");
            player.WaitForLine("WebView-OnPageFinished - " + DemoServer.PolicySiteAddress);
            ShotWhenSettled(x, window, shape, "standard-2b-policy-page", "the policy page's text on its white page", image => ShowsAPage(window, image));
            var back = window.StagePoint(-481f, 986f);
            x.Click(window.Handle, back.X, back.Y);
            ShotWhenButtonShows(x, window, shape, "standard-2c-back-at-the-dialog", agree, "the agree button, after the policy page");

            // press and release together, between two frames, as a touchpad tap comes
            var tap = window.StagePoint(178f, -702f);
            x.Tap(window.Handle, tap.X, tap.Y);
            player.WaitForLine("native host: phone-state permission granted");
            player.WaitUntil(() => BundleRequests(server) > 0, "the download of version 2");
            ShotWhenSettled(x, window, shape, "standard-3-download-progress", "the download's status line, in place of the check's",
                image => StatusLineDiffers(window, image, launch));

            player.WaitForLine(EnteredLine);
            AssertTheReadmeShowsTheDownloadsTotal(player.WaitForLine("下载资源大小: "));
            player.WaitForLine("内容版本 2");
            player.WaitForLine("sample game: this launch downloaded ");
            Assert.DoesNotContain(player.Lines, l => l.Contains("this launch downloaded no update", StringComparison.Ordinal));
            player.WaitForLine("销毁启动界面");
            ShotWhenSettled(x, window, shape, "standard-4-sample-game", "the sample game's screen with its poster", image => ShowsTheSampleGame(window, image));
        }
        Assert.Equal("1", StoredConsent());

        server.ClearRecords();
        server.Faults.Clear();
        server.Faults.Add("/web/GetIOSServerInfo.do", Fault.ErrorStatus(503), times: 1);
        using (var x = OpenDisplay(screen, shape))
        using (var player = StartPlayer(shape, screen, "standard-second-run", "--package", package, "--no-server", "--data", Data))
        {
            var window = PlayerWindow.Find(x, player, StandardTitle, shape);
            player.WaitUntil(() => Answered(server, "/web/GetIOSServerInfo.do", 503) == 1, "the failed server-information request");
            ShotWhenButtonShows(x, window, shape, "standard-5-retry-prompt", window.StagePoint(110f, -90f), "the retry prompt's reconnect button");

            var reconnect = window.StagePoint(0f, -90f);
            x.Click(window.Handle, reconnect.X, reconnect.Y);
            player.WaitForLine(EnteredLine);
            // the cached version 2, without a download or a consent dialog, and the game says so
            player.WaitForLine("内容版本 2");
            player.WaitForLine("sample game: this launch downloaded no update");
            Assert.Equal(1, Answered(server, "/web/GetIOSServerInfo.do", 200));
            Assert.DoesNotContain(player.Lines, l => l.Contains("phone-state permission", StringComparison.Ordinal));
            Assert.Equal(0, BundleRequests(server));
            ShotWhenSettled(x, window, shape, "standard-6-sample-game-again", "the sample game's screen on the second run", image => ShowsTheSampleGame(window, image));
        }
    }

    [EndToEndTheory]
    [MemberData(nameof(MiniProgramShapes))]
    public async Task The_mini_program_variant_shows_its_launch_picture_and_enters_the_packaged_game_without_a_check(string shapeName)
    {
        var shape = WindowShape.Named(shapeName);
        await using var server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        string package = PackageFor(server.BaseUrl, "app-mini-program.zip");
        server.Faults.Add("/web/GetIOSServerInfo.do", Fault.Delay(TimeSpan.FromSeconds(2)), times: 1);
        using var screen = shape.Screen is var (sw, sh) ? XvfbScreen.Start(sw, sh) : null;
        using var x = OpenDisplay(screen, shape);
        using var player = StartPlayer(shape, screen, "mini-program", "--package", package, "--no-server", "--reset", "--data", Data);
        var window = PlayerWindow.Find(x, player, MiniProgramTitle, shape);
        player.WaitUntil(() => server.Traffic.Of("/web/GetIOSServerInfo.do").Requests > 0, "the server-information request");
        ShotWhenSettled(x, window, shape, "mini-program-1-launch-picture", "the mini-program launch picture, faded in", ShowsMoreThanOneColour);

        player.WaitForLine(EnteredLine);
        player.WaitForLine("内容版本 1");
        player.WaitForLine("sample game: this launch downloaded no update");
        ShotWhenSettled(x, window, shape, "mini-program-2-sample-game", "the sample game's screen with its poster", image => ShowsTheSampleGame(window, image));
        Assert.Equal(0, BundleRequests(server));
        Assert.Equal(0, server.Traffic.All().Count(p => p.Key.EndsWith(".hash", StringComparison.Ordinal)));
        Assert.DoesNotContain(player.Lines, l => l.Contains("phone-state permission", StringComparison.Ordinal));
    }

    [StopSignalFact("SIGINT")]
    public Task Ctrl_C_in_the_middle_of_a_download_closes_the_window_and_ends_with_status_130_the_consent_and_log_written() =>
        StopsOnSignal(SignalCase.Interrupt);

    [StopSignalFact("SIGTERM")]
    public Task SIGTERM_in_the_middle_of_a_download_closes_the_window_and_ends_with_status_143_the_consent_and_log_written() =>
        StopsOnSignal(SignalCase.Terminate);

    private async Task StopsOnSignal(SignalCase signal)
    {
        await using var server = await DevServerHost.StartAsync(new DevServerOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            PolicyRoot = DevServerOptions.SamplePolicyRoot,
        });
        string package = PackageFor(server.BaseUrl);
        // the bundles hang, so the signal comes while the download is open
        server.Faults.Add("/web/resources/mist/Android/code_*", Fault.Delay(TimeSpan.FromMinutes(5)));
        server.Faults.Add("/web/resources/mist/Android/art_*", Fault.Delay(TimeSpan.FromMinutes(5)));
        using var x = OpenDisplay(null, Portrait);
        using var player = StartPlayer(Portrait, null, "stop-" + signal.Name, "--package", package, "--no-server", "--reset", "--data", Data, "--permission", "grant");
        var window = PlayerWindow.Find(x, player, StandardTitle, Portrait);
        player.WaitUntil(() => Answered(server, "/web/GetIOSServerInfo.do", 200) == 1, "the server's reply");
        var agree = window.StagePoint(178f, -702f);
        ShotWhenButtonShows(x, window, Portrait, "stop-" + signal.Name + "-privacy-dialog", window.StagePoint(178f + 110f, -702f), "the privacy dialog's agree button");
        x.Tap(window.Handle, agree.X, agree.Y);
        player.WaitForLine("native host: phone-state permission granted");
        player.WaitUntil(() => BundleRequests(server) > 0, "the download of version 2");

        player.Signal(signal.Number);

        // a bound for a stuck player, far above the second or so a stop takes
        Assert.True(player.WaitForExit(TimeSpan.FromSeconds(15)), $"the player still ran 15 s after {signal.Name}:\n{player.Output}");
        Assert.Equal(signal.ExitCode, player.ExitCode);
        Assert.Equal("1", StoredConsent());
        Assert.Contains($"player stopped by {signal.Name}", File.ReadAllText(Path.Combine(Data, "player.log")));
    }

    // The README's example of the download line names the sample's total as it stands, give or take what a change
    // of the launcher, whose metadata travels in the code bundle, adds or takes away.
    private static void AssertTheReadmeShowsTheDownloadsTotal(string sizeLine)
    {
        var logged = Regex.Match(sizeLine, @"下载资源大小: ([0-9.]+) KB");
        string readme = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "readme", "README.md"));
        var shown = Regex.Match(readme, @"""更新资源, [0-9.]+ [KMG]?B / ([0-9.]+) KB [0-9]+%...""");
        Assert.True(logged.Success && shown.Success, $"the logged line \"{sizeLine}\" and the README's download line each name a total in KB");
        double real = double.Parse(logged.Groups[1].Value, CultureInfo.InvariantCulture);
        double documented = double.Parse(shown.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(Math.Abs(documented - real) <= real * 0.1, $"the README's download line shows {documented} KB; the sample's update downloads {real} KB");
    }

    // The test's display, or the shape's own screen; a window asked for at a size needs a screen that holds it.
    private static XDisplay OpenDisplay(XvfbScreen? screen, WindowShape shape)
    {
        var x = XDisplay.Open(screen?.Display);
        if (shape.Asked is var (w, h))
        {
            try
            {
                x.RequireRoomFor(w, h, $"the case {shape.Name} asks for");
            }
            catch
            {
                x.Dispose();
                throw;
            }
        }
        return x;
    }

    private static PlayerProcess StartPlayer(WindowShape shape, XvfbScreen? screen, string name, params string[] args)
    {
        string folder = Path.Combine(Screenshots, shape.Name);
        Directory.CreateDirectory(folder);
        return PlayerProcess.Start(args.Concat(shape.Options), Path.Combine(folder, name + ".log"), screen?.Display);
    }

    private static PixelImage Shot(XDisplay x, PlayerWindow window, WindowShape shape, string name)
    {
        var image = window.Capture(x);
        image.SavePng(Path.Combine(Screenshots, shape.Name, name + ".png"));
        return image;
    }

    private static int Answered(DevServerHost server, string path, int status) =>
        server.Requests.Count(r => r.Path == path && r.StatusCode == status);

    private static long BundleRequests(DevServerHost server) =>
        server.Traffic.All().Where(p => p.Key.EndsWith(".bundle", StringComparison.Ordinal)).Sum(p => p.Value.Requests);

    // The launcher's buttons are 0x01BAFA. A loaded machine draws the dialog late, so the window is read again
    // until the button shows, for a bounded while, and the last picture is kept.
    private static void ShotWhenButtonShows(XDisplay x, PlayerWindow window, WindowShape shape, string name, (int X, int Y) point, string what)
    {
        var image = ShotWhen(x, window, shape, name, image => IsColour(image.GetPixel(point.X, point.Y), 0x01, 0xBA, 0xFA, 0.1f), settled: false);
        var colour = image.GetPixel(point.X, point.Y);
        Assert.True(IsColour(colour, 0x01, 0xBA, 0xFA, 0.1f), $"{what} at {point} should be the button colour 0x01BAFA, is {colour}");
    }

    private static bool IsColour(Engine.Color colour, byte r, byte g, byte b, float within) =>
        Math.Abs(colour.R - r / 255f) < within && Math.Abs(colour.G - g / 255f) < within && Math.Abs(colour.B - b / 255f) < within;

    // Reads the window until the picture passes the check and a fade in progress has ended (two readings 200 ms
    // apart alike in brightness, which a bar moving by itself barely changes); fails when that takes 20 seconds.
    private static PixelImage ShotWhenSettled(XDisplay x, PlayerWindow window, WindowShape shape, string name, string what, Func<PixelImage, bool> check)
    {
        var image = ShotWhen(x, window, shape, name, check, settled: true);
        Assert.True(check(image), $"{what} did not show within 20 s at {shape.Name}; the last reading is {shape.Name}/{name}.png");
        return image;
    }

    // Reads the window until the picture passes the check (and, when settled, reads alike in brightness as the one
    // before) or 20 seconds have gone; gives the last picture. A loaded machine draws late.
    private static PixelImage ShotWhen(XDisplay x, PlayerWindow window, WindowShape shape, string name, Func<PixelImage, bool> check, bool settled)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        double? before = null;
        while (true)
        {
            var image = Shot(x, window, shape, name);
            double brightness = MeanBrightness(image);
            bool steady = !settled || (before is double b && Math.Abs(brightness - b) < 0.002);
            if ((check(image) && steady) || DateTime.UtcNow > deadline) return image;
            before = brightness;
            Thread.Sleep(200);
        }
    }

    private static double MeanBrightness(PixelImage image)
    {
        double sum = 0;
        int count = 0;
        for (int y = 0; y < image.Height; y += 7)
        {
            for (int x = 0; x < image.Width; x += 5)
            {
                var c = image.GetPixel(x, y);
                sum += c.R + c.G + c.B;
                count++;
            }
        }
        return sum / (3.0 * count);
    }

    // The sample game's background fills the corner where the launch screen was, and its poster (320 pixels
    // square about the centre at 62% of the height) shows a picture, not the flat placeholder it starts with.
    private static bool ShowsTheSampleGame(PlayerWindow window, PixelImage image)
    {
        if (!IsColour(image.GetPixel(5, 5), 0x1B, 0x22, 0x3A, 0.03f)) return false;
        int left = window.Width / 2 - 150, top = (int)(window.Height * (1f - 0.62f)) - 150;
        var first = image.GetPixel(left, top);
        for (int y = top; y < top + 300; y += 11)
        {
            for (int x = left; x < left + 300; x += 13)
            {
                var c = image.GetPixel(x, y);
                if (Math.Abs(c.R - first.R) + Math.Abs(c.G - first.G) + Math.Abs(c.B - first.B) > 0.3f) return true;
            }
        }
        return false;
    }

    // A page of the web view: mostly white, with text on it.
    private static bool ShowsAPage(PlayerWindow window, PixelImage image)
    {
        int white = 0, all = 0;
        for (int y = 0; y < image.Height; y += 37)
        {
            for (int x = 0; x < image.Width; x += 29)
            {
                if (IsColour(image.GetPixel(x, y), 0xFF, 0xFF, 0xFF, 0.03f)) white++;
                all++;
            }
        }
        return white * 2 > all && ShowsPageText(window, image);
    }

    // Dark ink in the page's own area, below its title bar: the page's text, not only the bar over a page held blank.
    private static bool ShowsPageText(PlayerWindow window, PixelImage image)
    {
        int top = window.StagePoint(0f, 800f).Y, bottom = window.StagePoint(0f, -800f).Y, inked = 0;
        for (int y = Math.Max(0, top); y < Math.Min(image.Height, bottom); y += 3)
        {
            for (int x = 0; x < image.Width; x += 3)
            {
                var c = image.GetPixel(x, y);
                if (c.R + c.G + c.B < 1.2f) inked++;
            }
        }
        return inked > 200;
    }

    // The status line under the progress bar reads otherwise than in the earlier picture.
    private static bool StatusLineDiffers(PlayerWindow window, PixelImage image, PixelImage earlier)
    {
        int top = window.StagePoint(0f, -506f).Y, bottom = window.StagePoint(0f, -562f).Y, differing = 0;
        for (int y = top; y <= bottom; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var a = image.GetPixel(x, y);
                var b = earlier.GetPixel(x, y);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 0.3f) differing++;
            }
        }
        return differing > 50;
    }

    private static bool ShowsMoreThanOneColour(PixelImage image)
    {
        // Compares a sparse grid with the centre pixel; a 540 by 1170 window gives 19 columns and
        // 32 rows, at most 608 reads. A detail smaller than the grid spacing can go unseen.
        var first = image.GetPixel(image.Width / 2, image.Height / 2);
        for (int y = 0; y < image.Height; y += 37)
        {
            for (int x = 0; x < image.Width; x += 29)
            {
                if (image.GetPixel(x, y) != first) return true;
            }
        }
        return false;
    }

    // The built package, pointed at the test's own server.
    private string PackageFor(string baseUrl, string builtPackage = "app.zip")
    {
        string package = Path.Combine(folder, builtPackage);
        // Works on a copy, so the built package stays as it was. File.Copy refuses an existing
        // target, so a package name can be used once per test.
        File.Copy(Path.Combine(AppContext.BaseDirectory, builtPackage), package);
        using var zip = ZipFile.Open(package, ZipArchiveMode.Update);
        var entry = zip.GetEntry("assets/GameConfig.json")!;
        JsonNode config;
        // The read stream must be closed before the entry can be deleted.
        using (var read = entry.Open()) config = JsonNode.Parse(read)!;
        config["SERVER_URL"] = baseUrl;
        config["CDN_URL"] = baseUrl;
        // The entry is replaced whole, so no tail of a longer old text can remain. The writer is
        // disposed before the archive, which then saves the new entry.
        entry.Delete();
        using var write = new StreamWriter(zip.CreateEntry("assets/GameConfig.json").Open());
        write.Write(config.ToJsonString());
        return package;
    }

    private string StoredConsent() => FindValue(JsonNode.Parse(File.ReadAllText(Path.Combine(Data, "preferences.json")))!, "AgreeYinSiFlag") ?? "";

    /// <summary>
    /// Depth-first search through nested objects; arrays are not entered, and the first match wins.
    /// ToString gives the same text for the number 1 and the string "1".
    /// </summary>
    private static string? FindValue(JsonNode node, string key)
    {
        if (node is JsonObject o)
        {
            foreach (var (name, value) in o)
            {
                if (name == key && value is JsonValue v) return v.ToString();
                if (value != null && FindValue(value, key) is { } found) return found;
            }
        }
        return null;
    }
}
