/*
 * Runs complete launches against a local server whose reply is damaged or lacks the expected
 * content, and checks which form the player ends up at. The reply is set before the launch starts,
 * since the launch asks for it on its own. Unusable replies and maintenance notices stop at the
 * retry prompt, while well-formed XML without a login element lets the launch go on to the consent
 * dialog.
 */
namespace Faults.Tests.BadInput;

/// <summary>A damaged server reply met by a whole launch from the launch scene: it stops at the retry prompt.</summary>
public sealed class ServerReplyLaunchFaults : IAsyncLifetime
{
    private DevServerHost server = null!;

    public async ValueTask InitializeAsync() => server = await DevServerHost.StartAsync(new DevServerOptions());

    public async ValueTask DisposeAsync() => await server.DisposeAsync();

    // Replies by name, so a reply of megabytes is built in the test and not carried in its name.
    private static string DamagedReply(string damage) => damage switch
    {
        "not XML" => "Service Unavailable",
        "an HTML error page" => "<html><body><h1>502 Bad Gateway</h1></body></html>",
        "nested far too deep" => "<ROOT><login><message>" + string.Concat(Enumerable.Repeat("<a>", 1_500_000)) + "x" + string.Concat(Enumerable.Repeat("</a>", 1_500_000)) + "</message></login></ROOT>",
        "an expansion bomb" => "<!DOCTYPE ROOT [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]><ROOT><login><message>&b;</message></login></ROOT>",
        "an empty body" => "",
        _ => "<ROOT><login><message>停服维护中</message></login></ROOT>",
    };

    /// <summary>
    /// The deeply nested reply holds 1,500,000 opening and closing tags, about 10.5 million
    /// characters. The entity reply is small by contrast: &amp;b; stands for ten times ten letters,
    /// 100 characters, so that case does not rest on a huge expansion.
    /// </summary>
    [Theory]
    [InlineData("not XML", "请检查您的网络连接")]
    [InlineData("nested far too deep", "请检查您的网络连接")]
    [InlineData("an expansion bomb", "请检查您的网络连接")]
    [InlineData("an empty body", "请检查您的网络连接")]
    [InlineData("a notice", "停服维护中")]
    public void A_damaged_reply_stops_a_real_launch_at_the_retry_prompt(string damage, string prompt)
    {
        server.Reply = new ServerInfoReply { RawXml = DamagedReply(damage) };
        using var full = new FullLaunch(server.BaseUrl);

        Assert.True(full.RunUntil(() => full.Shown("RetryPromptForm") != null), "no retry prompt: " + string.Join("\n", full.Host.Capture.Messages()));

        Assert.True(full.Shows(prompt), "the prompt does not read " + prompt);
        // The flag is the same for a broken reply and for a notice; only the prompt text tells
        // them apart.
        Assert.Equal("GetJSInfoError", full.Launcher.View!.GetErrorFlg());
        // A prompt alone is not enough: the launch must reach it without a log line about one of
        // its routines.
        Assert.DoesNotContain(full.Host.Capture.Messages(), m => m.Contains("a routine of", StringComparison.Ordinal));
    }

    [Fact]
    public void A_well_formed_reply_without_login_keeps_the_settings_and_goes_on_to_the_consent_dialog()
    {
        // This error page happens to be well-formed XML, so it parses, but it has no login element
        // to take settings from.
        server.Reply = new ServerInfoReply { RawXml = DamagedReply("an HTML error page") };
        using var full = new FullLaunch(server.BaseUrl);

        Assert.True(full.RunUntil(() => full.Shown("YinSiGaiYaoUI") != null), "no consent dialog: " + string.Join("\n", full.Host.Capture.Messages()));

        // Still the address the launch was given, so a reply without settings has not blanked it.
        Assert.Equal(server.BaseUrl, entry.utils.GameLauncherUtil.SERVER_URL);
        Assert.Null(full.Shown("RetryPromptForm"));
    }
}
