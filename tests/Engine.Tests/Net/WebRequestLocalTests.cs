using System.IO.Compression;
using Engine.Net;

namespace Engine.Tests.Net;

public sealed class WebRequestLocalTests : IDisposable
{
    /// <summary>
    /// Pure ASCII, so its 42 characters are also 42 bytes; the limit test relies on that when it
    /// uses Length as a byte count.
    /// </summary>
    private const string Config = "{\"GAME_NAME\":\"Mist\",\"GAME_VERSION\":\"1.66\"}";
    private readonly TempFolder temp = new();
    private readonly string zip;
    private readonly string folder;

    public WebRequestLocalTests()
    {
        // the same package twice: a real zip archive and a folder standing in for one
        zip = temp.Combine("game.apk");
        // The block ends before any test reads the file, because the archive writes its directory
        // only when it is disposed.
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        {
            Write(archive, "assets/GameConfig.json", Config);
            Write(archive, "assets/aa/catalog.json", "{}");
            // A name that ends in a slash is a folder entry with no content, and asking for it
            // must fail like a missing file.
            archive.CreateEntry("assets/empty-folder/");
        }
        folder = temp.Combine("unpacked");
        Directory.CreateDirectory(Path.Combine(folder, "assets", "aa"));
        File.WriteAllText(Path.Combine(folder, "assets", "GameConfig.json"), Config);
        File.WriteAllText(Path.Combine(folder, "assets", "aa", "catalog.json"), "{}");
        // Lies one level above the unpacked folder, exactly where "!/../secret.txt" leads, so a
        // refusal comes from the path check and not from a missing file.
        File.WriteAllText(temp.Combine("secret.txt"), "outside the package");
        // Starts with the letters PK as a zip does but has no archive structure, so the failure
        // has to come from reading it.
        File.WriteAllText(temp.Combine("damaged.apk"), "PK but not really a zip");
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Kinds and not paths, since static test data is made without an instance and so without its
    /// temp folder.
    /// </summary>
    public static TheoryData<string> Archives => new() { "zip", "folder" };

    [Theory]
    [MemberData(nameof(Archives))]
    public void An_entry_is_read_from_an_archive(string kind)
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        string archive = kind == "zip" ? zip : folder;
        using var config = WebRequest.Get("jar:file://" + archive + "!/assets/GameConfig.json");
        using var nested = WebRequest.Get("jar:file://" + archive + "!/assets/aa/catalog.json");

        // Both entries are requested before a frame runs, so two reads of one archive may overlap.
        var operations = new[] { config.Send(), nested.Send() };
        Assert.True(host.RunUntil(() => operations.All(o => o.IsDone), 20000));

        Assert.Equal(WebRequestResult.Success, config.Result);
        Assert.Equal(Config, config.Text);
        Assert.Equal(Encoding.UTF8.GetBytes(Config), config.Data);
        Assert.Equal("", config.Error);
        Assert.Equal("{}", nested.Text);
    }

    // address ({zip}, {folder} and {temp} stand for the package, the unpacked package and the test's folder) and texts the error must contain
    public static TheoryData<string, string[]> Failures => new()
    {
        { "jar:file://{zip}!/assets/Missing.json", ["{zip}", "\"assets/Missing.json\"", "no entry"] },
        { "jar:file://{folder}!/assets/Missing.json", ["{folder}", "\"assets/Missing.json\"", "no entry"] },
        { "jar:file://{zip}!/assets/empty-folder/", ["{zip}", "\"assets/empty-folder/\""] },
        { "jar:file://{temp}/none.apk!/assets/GameConfig.json", ["{temp}/none.apk", "not found", "\"assets/GameConfig.json\""] },
        { "jar:file://{temp}/damaged.apk!/assets/GameConfig.json", ["{temp}/damaged.apk", "not a readable zip"] },
        { "jar:file://{folder}!/../secret.txt", ["\"../secret.txt\"", "climbs out"] },
        { "jar:file://{zip}", ["ARCHIVE!/ENTRY"] },
        { "jar:file://!/assets/GameConfig.json", ["ARCHIVE!/ENTRY"] },
        { "file://{temp}/nothing.txt", ["{temp}/nothing.txt", "not found"] },
        { "file://{folder}", ["{folder}", "folder"] },
        { "ftp://example.com/file", ["ftp://example.com/file", "expected http://"] },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_missing_or_unreadable_entry_is_a_connection_error_that_names_it(string address, string[] mentions)
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        using var request = WebRequest.Get(Expand(address));

        WebRequestHttpTests.Finish(host, request.Send());

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Empty(request.Data);
        // A local failure has no status, whereas a successful read of a file reports 200 as a web
        // reply would.
        Assert.Equal(0, request.StatusCode);
        // The expected texts hold the same placeholders as the address and need the same expansion
        // before they can match.
        foreach (var mention in mentions) Assert.Contains(Expand(mention), request.Error);
    }

    [Fact]
    public void A_file_address_reads_the_file_and_only_with_get()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        string path = temp.Combine("name with space.txt");
        // WriteAllText adds no byte order mark of its own, so the first character becomes one in
        // the file. Text must drop it, leaving two characters.
        File.WriteAllText(path, "\uFEFF读我");
        using var plain = WebRequest.Get("file://" + path);
        // The same file is named once with a bare space and once with %20, and both forms must
        // open it.
        using var escaped = WebRequest.Get("file://" + path.Replace(" ", "%20"));
        using var posted = WebRequest.Post("file://" + path, "x", "text/plain");

        var operations = new[] { plain.Send(), escaped.Send(), posted.Send() };
        Assert.True(host.RunUntil(() => operations.All(o => o.IsDone), 20000));

        Assert.Equal(WebRequestResult.Success, plain.Result);
        Assert.Equal(200, plain.StatusCode);
        Assert.Equal("读我", plain.Text);
        Assert.Equal("读我", escaped.Text);
        Assert.Equal(WebRequestResult.ConnectionError, posted.Result);
        Assert.Contains("only be read with GET", posted.Error);
    }

    /// <summary>
    /// Turns "{temp}/none.apk" into a path in this test's folder. {pipe} is left alone here, and
    /// the test that uses it replaces it.
    /// </summary>
    private string Expand(string text) =>
        text.Replace("{zip}", zip).Replace("{folder}", folder).Replace("{temp}", temp.Path);

    // address kind, the limit against the configuration's length: at it the file reads, one byte short it is refused
    [Theory]
    [InlineData("zip", 0)]
    [InlineData("zip", -1)]
    [InlineData("folder", 0)]
    [InlineData("folder", -1)]
    [InlineData("file", 0)]
    [InlineData("file", -1)]
    public void A_local_file_longer_than_the_limit_is_refused_unread(string kind, int slack)
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        string url = kind switch
        {
            "zip" => "jar:file://" + zip + "!/assets/GameConfig.json",
            "folder" => "jar:file://" + folder + "!/assets/GameConfig.json",
            _ => "file://" + Path.Combine(folder, "assets", "GameConfig.json"),
        };
        using var request = WebRequest.Get(url);
        // With a slack of 0 the limit is 42 bytes and the file just fits; with -1 it is 41 and the
        // file is one byte too long.
        request.MaxResponseBytes = Config.Length + slack;

        var operation = request.Send();
        Assert.True(host.RunUntil(() => operation.IsDone, 20000));

        if (slack == 0)
        {
            Assert.Equal(WebRequestResult.Success, request.Result);
            Assert.Equal(Config, request.Text);
            Assert.False(request.IsTooLarge);
            return;
        }
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.True(request.IsTooLarge);
        Assert.Empty(request.Data);
        Assert.Contains(url, request.Error);
        // The message gives the limit, 41, not the length of the file.
        Assert.Contains($"longer than the {Config.Length - 1} bytes", request.Error);
    }

    // A pipe never answers and a device never ends: the request's time-out and its limit still hold.
    [Theory]
    [InlineData("file://{pipe}", false)]
    [InlineData("jar:file://{pipe}!/assets/GameConfig.json", false)]
    [InlineData("file:///dev/zero", true)]
    [InlineData("jar:file://{folder}!/assets/zero", true)]
    public void A_local_file_that_never_answers_or_never_ends_ends_the_request(string address, bool endless)
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        // The link puts the endless device inside the unpacked package, so the jar address reaches
        // it as an ordinary entry.
        File.CreateSymbolicLink(Path.Combine(folder, "assets", "zero"), "/dev/zero");
        // The pipe is made for each row, also for those whose address does not mention it, because
        // the argument is evaluated before the replacement.
        string url = Expand(address).Replace("{pipe}", NamedPipe.Make(temp.Combine("pipe")), StringComparison.Ordinal);
        using var request = WebRequest.Get(url);
        request.TimeoutSeconds = 1;
        // The limit is 1048576 bytes. The endless rows have to reach it within the one second
        // allowed, or they would end as timed out.
        request.MaxResponseBytes = 1 << 20;

        var operation = request.Send();
        Assert.True(host.RunUntil(() => operation.IsDone, 20000), "the request never ended");

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // Tells the two endings apart: the device runs into the size limit, while the pipe
        // delivers nothing and runs into the time-out.
        Assert.Equal(endless, request.IsTooLarge);
        Assert.Contains(endless ? "longer than the 1048576 bytes" : "timed out after 1 s", request.Error);
    }

    private static void Write(ZipArchive archive, string name, string text)
    {
        // No byte order mark is written, so the entry's bytes equal those of the plain string.
        // Disposing the writer also closes the entry, which must happen before the archive can
        // open the next one.
        using var writer = new StreamWriter(archive.CreateEntry(name).Open(), new UTF8Encoding(false));
        writer.Write(text);
    }
}
