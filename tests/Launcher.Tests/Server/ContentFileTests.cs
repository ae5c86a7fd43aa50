/*
 * Checks how a content file and a policy page are served over HTTP: whole, by range, under
 * conditions, and refused. xUnit makes a new instance of the class for each test and awaits
 * InitializeAsync first, so each test has its own server and folder and may overwrite the file or
 * read the traffic counts without disturbing another. Headers are added without validation so that
 * malformed ones reach the server as written. The file has 200,000 bytes, so its last offset is
 * 199,999, and the range cases rest on that.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Launcher.Tests.Server;

public sealed class ContentFileTests : IAsyncLifetime
{
    /// <summary>
    /// Null only until InitializeAsync has run, which is before the test body starts.
    /// </summary>
    private ServerFixture fixture = null!;

    public async ValueTask InitializeAsync() => fixture = await ServerFixture.StartAsync();

    public async ValueTask DisposeAsync() => await fixture.DisposeAsync();

    [Fact]
    public async Task AFileComesWholeWithItsValidators()
    {
        var (response, body) = await fixture.GetAsync(ServerFixture.BundlePath);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(fixture.Bundle, body);
        Assert.Equal(fixture.Bundle.Length, response.Content.Headers.ContentLength);
        Assert.Equal("application/octet-stream", response.Content.Headers.ContentType!.MediaType);
        Assert.Equal("bytes", Assert.Single(response.Headers.AcceptRanges));
        // The tag must be strong, because If-Range accepts no weak one and a download could not be
        // resumed with it.
        Assert.False(response.Headers.ETag!.IsWeak);
        Assert.NotNull(response.Content.Headers.LastModified);
        // ContentUrl must give the same address that the tests request by path.
        Assert.Equal(fixture.Server.BaseUrl + ServerFixture.BundlePath, fixture.Server.ContentUrl("Android", "a.bundle"));
    }

    [Fact]
    public async Task HeadSendsTheHeadersAndNoBody()
    {
        var (response, body) = await fixture.GetAsync(ServerFixture.BundlePath, method: HttpMethod.Head);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Empty(body);
        // The length is that of the file a GET would send, although no body follows.
        Assert.Equal(fixture.Bundle.Length, response.Content.Headers.ContentLength);
        // Traffic counts body bytes only, so a HEAD request adds none.
        Assert.Equal(0, fixture.Server.Traffic.Of(ServerFixture.BundlePath).BytesSent);
    }

    /// <summary>
    /// Both ends of a range are inclusive, so 10-19 is ten bytes. The suffix form counts from the
    /// end: -5 starts at 200000 - 5 = 199995. An end beyond the file is cut to 199999, and a suffix
    /// longer than the file gives all of it, still as partial content.
    /// </summary>
    [Theory]
    [InlineData("bytes=10-19", 10, 19)]
    [InlineData("bytes=199990-", 199990, 199999)]
    [InlineData("bytes=-5", 199995, 199999)]
    [InlineData("bytes=0-0", 0, 0)]
    [InlineData("bytes=199000-999999999", 199000, 199999)]
    [InlineData("bytes=-999999", 0, 199999)]
    public async Task ASingleRangeComesAsPartialContent(string range, int first, int last)
    {
        var (response, body) = await fixture.GetAsync(ServerFixture.BundlePath, h => h.TryAddWithoutValidation("Range", range));

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        // The end of a C# range is exclusive, hence the one added to the inclusive last offset.
        Assert.Equal(fixture.Bundle[first..(last + 1)], body);
        Assert.Equal($"bytes {first}-{last}/200000", response.Content.Headers.ContentRange!.ToString());
        Assert.Equal(last - first + 1, response.Content.Headers.ContentLength);
        Assert.Equal(last - first + 1, fixture.Server.Traffic.Of(ServerFixture.BundlePath).BytesSent);
    }

    /// <summary>
    /// Several ranges, another unit, an unreadable value and an end before the start are ignored,
    /// not refused: the reply is an ordinary 200 with the whole file.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-1,5-6")]
    [InlineData("items=0-1")]
    [InlineData("bytes=abc")]
    [InlineData("bytes=9-3")]
    public async Task ARangeItWillNotAnswerGetsTheWholeFile(string range)
    {
        var (response, body) = await fixture.GetAsync(ServerFixture.BundlePath, h => h.TryAddWithoutValidation("Range", range));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(fixture.Bundle, body);
    }

    /// <summary>
    /// These are well formed but select no byte: offset 200000 is the first one past the end, and
    /// -0 asks for the last zero bytes. The 416 reply still tells the client the real size in
    /// Content-Range.
    /// </summary>
    [Theory]
    [InlineData("bytes=200000-")]
    [InlineData("bytes=300000-300010")]
    [InlineData("bytes=-0")]
    public async Task ARangeOutsideTheFileIsNotSatisfiable(string range)
    {
        var (response, body) = await fixture.GetAsync(ServerFixture.BundlePath, h => h.TryAddWithoutValidation("Range", range));

        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
        Assert.Equal("bytes */200000", response.Content.Headers.ContentRange!.ToString());
        Assert.Contains("outside the 200000 bytes", Encoding.UTF8.GetString(body));
    }

    /// <summary>
    /// If-Range makes the range depend on a validator: if it matches, the rest comes as 206,
    /// otherwise the whole file comes as 200. This keeps a client from joining the bytes of two
    /// versions.
    /// </summary>
    [Fact]
    public async Task IfRangeResumesOnlyTheSameVersionOfTheFile()
    {
        var (first, _) = await fixture.GetAsync(ServerFixture.BundlePath);
        var etag = first.Headers.ETag!;
        var modified = first.Content.Headers.LastModified!.Value;

        async Task<HttpResponseMessage> Resume(string ifRange) =>
            (await fixture.GetAsync(ServerFixture.BundlePath, h =>
            {
                h.TryAddWithoutValidation("Range", "bytes=1000-");
                h.TryAddWithoutValidation("If-Range", ifRange);
            })).Response;

        Assert.Equal(HttpStatusCode.PartialContent, (await Resume(etag.Tag)).StatusCode);
        Assert.Equal(HttpStatusCode.PartialContent, (await Resume(modified.ToString("r"))).StatusCode);
        // If-Range needs a strong comparison, so the weak form of the very same tag does not
        // resume.
        Assert.Equal(HttpStatusCode.OK, (await Resume("W/" + etag.Tag)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Resume("\"other\"")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Resume(modified.AddSeconds(-1).ToString("r"))).StatusCode);

        // the file is replaced: the old validator no longer resumes, the new bytes come whole
        var changed = (byte[])fixture.Bundle.Clone();
        // Changing one byte keeps the length at 200,000, so the length alone cannot show that the
        // file was replaced.
        changed[0] ^= 0xFF;
        File.WriteAllBytes(fixture.BundleFile, changed);
        // Last-Modified holds whole seconds, and the rewrite may fall in the same second as the
        // first write. Moving the time by a minute makes the difference certain.
        File.SetLastWriteTimeUtc(fixture.BundleFile, modified.UtcDateTime.AddMinutes(1));
        var (stale, body) = await fixture.GetAsync(ServerFixture.BundlePath, h =>
        {
            h.TryAddWithoutValidation("Range", "bytes=1000-");
            h.TryAddWithoutValidation("If-Range", etag.Tag);
        });
        Assert.Equal(HttpStatusCode.OK, stale.StatusCode);
        Assert.Equal(changed, body);
        Assert.NotEqual(etag, stale.Headers.ETag);
    }

    [Fact]
    public async Task ConditionalRequestsAnswerNotModifiedAndPreconditionFailed()
    {
        var (first, _) = await fixture.GetAsync(ServerFixture.BundlePath);
        string tag = first.Headers.ETag!.Tag;
        var modified = first.Content.Headers.LastModified!.Value;

        // Returns the status with the body length, so that 0 stands for no body and 200,000 for
        // the whole file.
        async Task<(HttpStatusCode, int)> With(string header, string value)
        {
            var (response, body) = await fixture.GetAsync(ServerFixture.BundlePath, h => h.TryAddWithoutValidation(header, value));
            return (response.StatusCode, body.Length);
        }

        Assert.Equal((HttpStatusCode.NotModified, 0), await With("If-None-Match", tag));
        // If-None-Match takes a list and compares weakly, unlike If-Range: one match is enough,
        // and the W/ prefix does not matter.
        Assert.Equal((HttpStatusCode.NotModified, 0), await With("If-None-Match", "\"a\", W/" + tag));
        Assert.Equal((HttpStatusCode.NotModified, 0), await With("If-None-Match", "*"));
        Assert.Equal((HttpStatusCode.OK, 200_000), await With("If-None-Match", "\"a\""));
        Assert.Equal((HttpStatusCode.NotModified, 0), await With("If-Modified-Since", modified.ToString("r")));
        // The file is one second newer than the date the client names, so it is sent again.
        Assert.Equal((HttpStatusCode.OK, 200_000), await With("If-Modified-Since", modified.AddSeconds(-1).ToString("r")));
        Assert.Equal(HttpStatusCode.PreconditionFailed, (await With("If-Match", "\"a\"")).Item1);
        Assert.Equal((HttpStatusCode.OK, 200_000), await With("If-Match", tag));
        Assert.Equal(HttpStatusCode.PreconditionFailed, (await With("If-Unmodified-Since", modified.AddSeconds(-1).ToString("r"))).Item1);
    }

    [Fact]
    public async Task MissingFilesAndOtherMethodsAreRefusedWithTheReason()
    {
        var (missing, text) = await fixture.GetAsync("/web/resources/mist/Android/none.bundle");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        Assert.Contains("no file \"Android/none.bundle\"", Encoding.UTF8.GetString(text));

        // A folder is answered like a missing file, not with a listing.
        var (folder, _) = await fixture.GetAsync("/web/resources/mist/Android");
        Assert.Equal(HttpStatusCode.NotFound, folder.StatusCode);

        var (elsewhere, _) = await fixture.GetAsync("/somewhere/else");
        Assert.Equal(HttpStatusCode.NotFound, elsewhere.StatusCode);

        var (posted, _) = await fixture.GetAsync(ServerFixture.BundlePath, method: HttpMethod.Post);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, posted.StatusCode);
        // A 405 reply must name the methods that are allowed; HttpClient files the Allow header
        // under the content headers.
        Assert.Equal(new[] { "GET", "HEAD" }, posted.Content.Headers.Allow);
    }

    [Fact]
    public async Task PolicyPagesAreServedAsUtf8Html()
    {
        var (response, body) = await fixture.GetAsync(ServerFixture.PagePath);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(new MediaTypeHeaderValue("text/html") { CharSet = "utf-8" }, response.Content.Headers.ContentType);
        // GetString keeps a byte order mark, so this match also shows that none is sent.
        Assert.Equal(ServerFixture.PageText, Encoding.UTF8.GetString(body));
    }
}
