/*
 * Sends request targets that try to leave the served folders and checks that the server refuses
 * them without giving out the text of the secret file. The targets go through RawHttp, since
 * HttpClient would resolve the ".." segments before sending. InitializeAsync starts a server per
 * test, and a last test fetches an ordinary page the same way, to show that the refusals come from
 * the paths.
 */
namespace Launcher.Tests.Server;

public sealed class TraversalTests : IAsyncLifetime
{
    private ServerFixture fixture = null!;

    public async ValueTask InitializeAsync() => fixture = await ServerFixture.StartAsync();

    public async ValueTask DisposeAsync() => await fixture.DisposeAsync();

    /// <summary>
    /// Covers plain, encoded and doubly encoded dots, encoded slashes and backslashes, absolute and
    /// drive paths, and a null character. For example, %252e decodes once to the text %2e, which is
    /// not a dot.
    /// </summary>
    [Theory]
    [InlineData("/web/resources/mist/../../secret.txt")]
    [InlineData("/web/resources/mist/Android/../../../secret.txt")]
    [InlineData("/web/resources/mist/%2e%2e/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/web/resources/mist/%2E%2E%2F%2E%2E%2Fsecret.txt")]
    [InlineData("/web/resources/mist/..%2f..%2f..%2fsecret.txt")]
    [InlineData("/web/resources/mist/..%5c..%5c..%5csecret.txt")]
    [InlineData("/web/resources/mist/Android%2f..%2f..%2f..%2fsecret.txt")]
    [InlineData("/web/resources/mist/%252e%252e/%252e%252e/secret.txt")]
    [InlineData("/web/resources/mist//tmp/secret.txt")]
    [InlineData("/web/resources/mist/C:%5csecret.txt")]
    [InlineData("/web/resources/mist/Android/a.bundle%00.txt")]
    [InlineData("/tarn/html/../../secret.txt")]
    [InlineData("/tarn/html/..%2fsecret.txt")]
    [InlineData("/tarn/html/..%5csecret.txt")]
    public async Task APathOutOfTheServedFoldersIsRefused(string target)
    {
        var (status, text) = await RawHttp.GetAsync(fixture.Server.Port, target);

        // Either status will do here, because a target may be refused as malformed or simply match
        // no file.
        Assert.True(status is 400 or 404, $"{target} answered {status}");
        Assert.DoesNotContain(ServerFixture.SecretText, text);
    }

    /// <summary>
    /// %2f is an encoded slash, %5c decodes to the backslash U+005C, and a//b has nothing between
    /// its slashes.
    /// </summary>
    [Theory]
    [InlineData("/web/resources/mist/..%2f..%2fsecret.txt", "encoded separator")]
    [InlineData("/web/resources/mist/..%5csecret.txt", "U+005C")]
    [InlineData("/tarn/html/a//b.html", "empty segment")]
    public async Task ARefusalSaysWhy(string target, string reason)
    {
        var (status, text) = await RawHttp.GetAsync(fixture.Server.Port, target);

        Assert.Equal(400, status);
        Assert.Contains("refused path", text);
        Assert.Contains(reason, text);
    }

    [Fact]
    public async Task AnOrdinaryPathInTheSameFormIsServed()
    {
        var (status, text) = await RawHttp.GetAsync(fixture.Server.Port, "/tarn/html/mobileyinsi2022531.html");

        Assert.Equal(200, status);
        Assert.EndsWith(ServerFixture.PageText, text);
    }
}
