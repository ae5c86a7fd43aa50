/*
 * Exercises the launcher's exchange with the server: the XML it posts, the settings it takes from
 * the reply, and the ways it can fail. Each test prepares the fake server's reply or faults,
 * starts the flow, and steps frames until a dialog or prompt appears. A good reply without a
 * notice leads to the consent dialog, since no test here stores consent; a notice or a failure
 * leads to the retry prompt. Accepted settings land in the static fields of GameLauncherUtil,
 * where the tests read them.
 */
namespace Launcher.Tests.Flow;

public sealed class ServerExchangeTests : IAsyncLifetime
{
    private const string Checking = "正在检查更新...";
    /// <summary>
    /// Status text of a failed exchange. A notice from the server leaves the checking text in place
    /// instead, so this line separates the two reasons for a prompt.
    /// </summary>
    private const string Failed = "取得服务器信息失败，请检查网络是否已经连接";
    private const string CheckNetwork = "请检查您的网络连接";
    private LaunchFlowFixture flow = null!;

    public async ValueTask InitializeAsync() => flow = await LaunchFlowFixture.CreateAsync();

    public async ValueTask DisposeAsync() => await flow.DisposeAsync();

    [Fact]
    public void The_request_names_game_client_and_version_in_one_line_of_xml_posted_to_the_server_address()
    {
        flow.Start(clientType: "android");
        flow.RunUntil(() => flow.Shown("YinSiGaiYaoUI") != null, "the privacy dialog after the reply");

        var request = Assert.Single(flow.Server.ServerInfoRequests);
        // The whole body is compared as text, so a change in element order, spacing or an added
        // XML declaration fails here.
        Assert.Equal("<ROOT><getServerInfo><gameName>Mist</gameName><clientType>android</clientType><gameVersion>1.0</gameVersion></getServerInfo></ROOT>", request.Body);
        Assert.Null(request.Problem);
        Assert.True(flow.Shows(Checking), "the status line keeps the exchange's text under the dialog");
    }

    /// <summary>
    /// The markup must be escaped: pasted in raw, it would add a second gameVersion element. The
    /// server has to read back the name unchanged and the version as 1.0.
    /// </summary>
    [Fact]
    public void A_game_name_with_markup_reaches_the_server_as_one_value()
    {
        flow.Start(gameName: "Mist&<gameVersion>9</gameVersion>");
        flow.RunUntil(() => flow.Shown("YinSiGaiYaoUI") != null, "the privacy dialog after the reply");

        var request = Assert.Single(flow.Server.ServerInfoRequests);
        Assert.Null(request.Problem);
        Assert.Equal(("Mist&<gameVersion>9</gameVersion>", "android", "1.0"), (request.GameName, request.ClientType, request.GameVersion));
    }

    /// <summary>
    /// XML 1.0 has no way to write U+0001, not even escaped, so the body cannot be built. The
    /// exchange fails before anything is sent, yet ends at the same prompt as a network failure.
    /// </summary>
    [Fact]
    public void A_game_name_xml_cannot_carry_fails_the_exchange_at_the_retry_prompt_with_a_line_naming_it()
    {
        flow.Start(gameName: "Mi\u0001st");
        flow.RunUntil(() => flow.Shown("RetryPromptForm") != null, "the retry prompt");

        Assert.Empty(flow.Server.ServerInfoRequests);
        Assert.True(flow.Shows(Failed) && flow.Shows(CheckNetwork), "the failure status and the prompt");
        Assert.Contains(flow.Host.Capture.Messages(Engine.Logging.LogLevel.Error), m => m.Contains("GAME_NAME holds the character U+0001", StringComparison.Ordinal));
        Assert.Equal(entry.LaunchPhase.RetryPrompt, flow.Launcher.Phase);
    }

    public static TheoryData<string, string, string, string?> Replies => new()
    {
        // the last login element wins
        { "<r><login><CDNUrl>http://a.example</CDNUrl><serveUrl>S1</serveUrl></login><login><CDNUrl>http://b.example</CDNUrl></login></r>", "http://b.example", "S1", null },
        // an empty notice lets the launch go on; an absent element leaves its setting
        { "<r><login><message></message><checkingflg></checkingflg></login></r>", "", "", null },
        // one character is a notice
        { "<r><login><message>x</message></login></r>", "", "", "x" },
        // names are matched exactly, at both levels
        { "<r><LOGIN><CDNUrl>http://a.example</CDNUrl><message>m</message></LOGIN><login><cdnurl>http://b.example</cdnurl><Message>m</Message><RequestURL>R</RequestURL></login></r>", "", "", null },
        // only direct children of the document element are read
        { "<r><wrap><login><CDNUrl>http://a.example</CDNUrl></login></wrap></r>", "", "", null },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void The_reply_sets_what_its_login_elements_carry_and_a_notice_stops_at_the_retry_prompt(string reply, string cdn, string server, string? notice)
    {
        flow.Server.Reply = new ServerInfoReply { RawXml = reply };
        flow.Start();
        // Waiting for either screen lets a wrong outcome fail at the assertions below instead of
        // running out of frames.
        flow.RunUntil(() => flow.Shown("YinSiGaiYaoUI") != null || flow.Shown("RetryPromptForm") != null, "the dialog or the prompt");

        // "" for a setting the reply leaves as the packaged configuration has it
        Assert.Equal(cdn == "" ? flow.Server.BaseUrl : cdn, GameLauncherUtil.CDN_URL);
        Assert.Equal(server == "" ? flow.Server.BaseUrl : server, GameLauncherUtil.SERVER_URL);
        // No row carries a request address the launcher accepts; the RequestURL in the fourth row
        // sits in a login element but differs in case, so the packaged value stays.
        Assert.Equal("TARN", GameLauncherUtil.REQUEST_URL);
        if (notice == null)
        {
            Assert.NotNull(flow.Shown("YinSiGaiYaoUI"));
            Assert.Null(flow.Shown("RetryPromptForm"));
            return;
        }
        Assert.Null(flow.Shown("YinSiGaiYaoUI"));
        Assert.True(flow.Shows(notice), "the prompt shows the notice");
        Assert.True(flow.Shows(Checking), "the status line is left as the exchange set it");

        // The retry needs a reply without a notice, or it would stop at the same prompt again.
        flow.Server.Reply = ServerInfoReply.For(flow.Server.BaseUrl);
        flow.Click("RetryBtn");
        flow.RunUntil(() => flow.Shown("YinSiGaiYaoUI") != null, "the dialog after the retried exchange");
        Assert.Equal(2, flow.ServerInfoRequests);
    }

    /// <summary>
    /// The address ends in a slash and the path starts with one, giving
    /// "//web/GetIOSServerInfo.do". The server answers 404 to that, which counts as a failed
    /// exchange.
    /// </summary>
    [Fact]
    public void The_path_is_appended_to_the_server_address_as_it_stands_so_a_trailing_slash_doubles()
    {
        flow.Start(serverUrl: flow.Server.BaseUrl + "/");
        flow.RunUntil(() => flow.Shown("RetryPromptForm") != null, "the retry prompt");

        // the server lists a request a moment after its client got the answer
        Assert.True(SpinWait.SpinUntil(() => flow.Server.Requests.Any(r => r.Path == "//web/GetIOSServerInfo.do" && r.StatusCode == 404), TimeSpan.FromSeconds(10)),
            "the server never listed a 404 for \"//web/GetIOSServerInfo.do\"");
        Assert.True(flow.Shows(Failed) && flow.Shows(CheckNetwork), "the failure status and the prompt");
        Assert.Equal("GetJSInfoError", flow.Launcher.View!.GetErrorFlg());
    }

    /// <summary>
    /// The time-out needs both the exact client type "IOS" and the standard variant: lower-case
    /// "ios" waits on, and so does "IOS" under the mini-program's game name.
    /// </summary>
    [Theory]
    [InlineData("IOS", "Mist", true)]
    [InlineData("ios", "Mist", false)]
    [InlineData("android", "Mist", false)]
    [InlineData("IOS", "MistTextH5_Wechat", false)]
    public void Only_the_IOS_client_of_the_standard_variant_gives_up_after_five_seconds(string clientType, string gameName, bool timesOut)
    {
        // A stalled request is never answered, so a failure seen below can only come from the
        // launcher's own time-out.
        flow.Server.Faults.Add("/web/GetIOSServerInfo.do", Fault.Stall());
        flow.Start(PlatformId.AndroidPlayer, gameName, clientType);
        // the time-out starts with the request, in the frame that logs the launch; host time from there on counts
        flow.RunUntil(() => flow.Logged("启动应用-"), "the request");

        // Sixty frames make one second of host time. The first 240 end before the five-second
        // limit and the next 120 reach six seconds, so the limit falls between the two checks.
        flow.Host.Step(4 * 60);
        Assert.False(flow.Shows(Failed), "nothing has failed within four seconds");
        Assert.True(flow.Server.Traffic.Of("/web/GetIOSServerInfo.do").Requests > 0, "the stalled request reached the server");
        flow.Host.Step(2 * 60);

        Assert.Equal(timesOut, flow.Shows(Failed));
        Assert.Equal(timesOut, flow.Shown("RetryPromptForm") != null);
        if (timesOut) Assert.Equal("GetJSInfoError", flow.Launcher.View!.GetErrorFlg());
    }

    [Fact]
    public void A_reply_after_the_time_out_updates_the_settings_and_nothing_else()
    {
        // The delay runs in real time and the time-out in host time, which stepping moves faster.
        // The five host seconds therefore pass before the three real ones.
        flow.Server.Faults.Add("/web/GetIOSServerInfo.do", Fault.Delay(TimeSpan.FromSeconds(3)), times: 1);
        flow.Server.Reply = new ServerInfoReply { ServeUrl = "http://late.example", RequestUrl = "LATE", CdnUrl = "http://late-cdn.example", CheckingFlag = "9", Message = "late notice" };
        flow.Start(clientType: "IOS");
        flow.RunUntil(() => flow.Shown("RetryPromptForm") != null, "the time-out's prompt", maxFrames: 1000);
        // At the prompt the setting is still the packaged one, which shows that the change seen
        // later comes from the late reply.
        Assert.Equal(flow.Server.BaseUrl, GameLauncherUtil.SERVER_URL);

        flow.RunUntil(() => GameLauncherUtil.SERVER_URL == "http://late.example", "the late reply", maxFrames: 100_000);
        // Extra frames give a wrongly triggered notice or dialog time to appear before its absence
        // is checked.
        flow.Host.Step(30);

        Assert.Equal(("LATE", "http://late-cdn.example", "9"), (GameLauncherUtil.REQUEST_URL, GameLauncherUtil.CDN_URL, GameLauncherUtil.CHECKING_FLG));
        Assert.False(flow.Shows("late notice"), "the late notice is not shown");
        Assert.True(flow.Shows(CheckNetwork), "the time-out's prompt stays");
        Assert.Null(flow.Shown("YinSiGaiYaoUI"));
    }
}
