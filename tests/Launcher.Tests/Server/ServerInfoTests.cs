/*
 * Posts launcher-style server-info requests over HTTP to a development server and checks both the
 * reply and the request the server recorded. xUnit makes a new instance of the class per test, so
 * InitializeAsync starts a new server for it and DisposeAsync ends it; this is why a test can
 * expect a single recorded request or none. PostAsync carries the POST tests, and
 * OnlyPostIsAnswered uses the fixture's own GET. Replies are changed by assigning the running
 * server's Reply before the next request.
 */
using System.Net;
using System.Text;
using System.Xml.Linq;

namespace Launcher.Tests.Server;

public sealed class ServerInfoTests : IAsyncLifetime
{
    private const string LauncherContentType = "application/x-www-form-urlencoded;charset=UTF-8;text/html";
    private const string LauncherBody = "<ROOT><getServerInfo><gameName>Mist</gameName><clientType>android</clientType><gameVersion>1.66</gameVersion></getServerInfo></ROOT>";
    /// <summary>
    /// Set by InitializeAsync before the test body runs, so the null! is not seen by a test.
    /// </summary>
    private ServerFixture fixture = null!;

    public async ValueTask InitializeAsync() => fixture = await ServerFixture.StartAsync();

    public async ValueTask DisposeAsync() => await fixture.DisposeAsync();

    private async Task<(HttpStatusCode Status, string? ContentType, string Body)> PostAsync(string body, string contentType = LauncherContentType)
    {
        // ByteArrayContent brings no Content-Type of its own, so the header added next is the one
        // that is sent.
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        // the launcher's header is not a valid media type, so it goes in without validation, as the launcher sends it
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        using var response = await fixture.Client.PostAsync("/web/GetIOSServerInfo.do", content);
        // The body is read while the tuple is built, before the using declarations dispose the
        // response.
        return (response.StatusCode, response.Content.Headers.ContentType?.ToString(), await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task TheDefaultReplyPointsAtTheServerItselfAndTheRequestIsRecorded()
    {
        var (status, contentType, body) = await PostAsync(LauncherBody);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("text/xml; charset=utf-8", contentType);
        var login = XDocument.Parse(body).Root!.Element("login")!;
        Assert.Equal(fixture.Server.BaseUrl, login.Element("serveUrl")!.Value);
        Assert.Equal(fixture.Server.BaseUrl, login.Element("CDNUrl")!.Value);
        Assert.Equal("TARN", login.Element("requestURL")!.Value);
        Assert.Equal("0", login.Element("checkingflg")!.Value);
        Assert.Equal("", login.Element("message")!.Value);

        var request = Assert.Single(fixture.Server.ServerInfoRequests);
        // One comparison by value covers the raw body, the unparsed content type and the three
        // fields taken from the XML.
        Assert.Equal(new ServerInfoRequest(LauncherBody, LauncherContentType, "Mist", "android", "1.66", null), request);
    }

    [Fact]
    public async Task TheReplyChangedWhileRunningIsWhatTheNextRequestGets()
    {
        await PostAsync(LauncherBody);
        // The message holds <, > and &, so reading it back unchanged through XDocument proves that
        // the server escapes it. A null CheckingFlag must drop its element altogether, not leave
        // it empty.
        fixture.Server.Reply = fixture.Server.Reply with { Message = "停服维护 <今晚> & 明早", CdnUrl = "http://cdn.test:81", CheckingFlag = null };

        var (_, _, body) = await PostAsync(LauncherBody);

        var login = XDocument.Parse(body).Root!.Element("login")!;
        Assert.Equal("停服维护 <今晚> & 明早", login.Element("message")!.Value);
        Assert.Equal("http://cdn.test:81", login.Element("CDNUrl")!.Value);
        Assert.Null(login.Element("checkingflg"));
        Assert.Equal(fixture.Server.BaseUrl, login.Element("serveUrl")!.Value);
    }

    [Fact]
    public async Task ARawReplyIsSentAsItStands()
    {
        // Two login elements under a root named reply: a shape sent as plain text, so the
        // comparison is on the string and not on parsed XML.
        const string Raw = "<reply><login><CDNUrl>A</CDNUrl></login><login><CDNUrl>B</CDNUrl></login></reply>";
        fixture.Server.Reply = new ServerInfoReply { RawXml = Raw };

        Assert.Equal(Raw, (await PostAsync(LauncherBody)).Body);
    }

    /// <summary>
    /// The bare &amp; in A&amp;B breaks the XML, and a form field is no XML at all. A root of ROOT
    /// without getServerInfo inside is refused with the same "root is" reason as a wrong root. The
    /// DOCTYPE case would be legal XML, but a body that declares entities is expected to be refused
    /// as not well-formed.
    /// </summary>
    [Theory]
    [InlineData("<ROOT><getServerInfo><gameName>A&B</gameName></getServerInfo></ROOT>", "not well-formed XML")]
    [InlineData("gameName=Mist", "not well-formed XML")]
    [InlineData("<OTHER><getServerInfo/></OTHER>", "root is <OTHER>")]
    [InlineData("<ROOT><login/></ROOT>", "root is <ROOT>")]
    [InlineData("<!DOCTYPE ROOT [<!ENTITY x \"y\">]><ROOT><getServerInfo><gameName>&x;</gameName></getServerInfo></ROOT>", "not well-formed XML")]
    public async Task ABodyThatIsNotTheRequestXmlIsRefusedWithTheReasonAndStillRecorded(string body, string reason)
    {
        var (status, _, text) = await PostAsync(body);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(reason, text);
        var request = Assert.Single(fixture.Server.ServerInfoRequests);
        Assert.Equal(body, request.Body);
        Assert.Contains(reason, request.Problem);
        Assert.Null(request.GameName);
    }

    [Fact]
    public async Task OnlyPostIsAnswered()
    {
        var (response, body) = await fixture.GetAsync("/web/GetIOSServerInfo.do");

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        Assert.Equal("POST", string.Join(",", response.Content.Headers.Allow));
        Assert.Contains("answers POST", Encoding.UTF8.GetString(body));
        // A refused method leaves no record, unlike a refused body, which does.
        Assert.Empty(fixture.Server.ServerInfoRequests);
    }

    [Fact]
    public async Task AnOversizedBodyIsRefused()
    {
        // 70,000 characters plus 13 for the tags make 70,013 bytes, above the limit of 65,536 that
        // the message must name.
        var (status, _, text) = await PostAsync("<ROOT>" + new string('x', 70_000) + "</ROOT>");

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.Contains("65536", text);
    }
}
