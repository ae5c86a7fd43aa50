using System.Text.Json;

namespace Launcher.Tests.Launch;

public sealed class GameConfigTests : IDisposable
{
    /// <summary>
    /// Runs before each test, as xUnit creates the class anew for it; the reset in Dispose keeps
    /// changed settings from reaching other test classes.
    /// </summary>
    public GameConfigTests() => LauncherStatics.Reset();

    public void Dispose() => LauncherStatics.Reset();

    [Fact]
    public void A_full_file_replaces_every_applied_setting()
    {
        GameLauncherUtil.SetInfo(GameConfig.FromJson("""
            {"GAME_NAME":"Other","GAME_VERSION":"2.0","RUN_MOBILE_OS":"IOS","SDK_PLATFORM_TYPE":"sdk",
             "REQUEST_URL":"R","CDN_URL":"http://cdn","SERVER_URL":"http://srv","ANE_WEB_URL":"ane",
             "STAGE_W":720,"STAGE_H":1280.5,"CHECKING_FLG":"1","SWF_CDN_URL":"swf",
             "HOT_UPDATE_PATH":"/web/resources/other/","GAME_FRAME":30,"DEBUG_MODE":true,"DEBUG_LOG_SERVER":"x"}
            """));

        // The expected texts all differ from one another, so two settings swapped during copying
        // would show up here.
        Assert.Equal(
            ["Other", "2.0", "IOS", "sdk", "R", "http://cdn", "http://srv", "ane", "1", "swf", "/web/resources/other/"],
            [GameLauncherUtil.GAME_NAME, GameLauncherUtil.GAME_VERSION, GameLauncherUtil.RUN_MOBILE_OS, GameLauncherUtil.SDK_PLATFORM_TYPE,
             GameLauncherUtil.REQUEST_URL, GameLauncherUtil.CDN_URL, GameLauncherUtil.SERVER_URL, GameLauncherUtil.ANE_WEB_URL,
             GameLauncherUtil.CHECKING_FLG, GameLauncherUtil.SWF_CDN_URL, GameLauncherUtil.HOT_UPDATE_PATH]);
        Assert.Equal(720f, GameLauncherUtil.STAGE_W);
        // 1280.5 has an exact float representation, so no tolerance is needed.
        Assert.Equal(1280.5f, GameLauncherUtil.STAGE_H);
        Assert.Equal(30, GameLauncherUtil.GAME_FRAME);
    }

    [Fact]
    public void Keys_missing_from_the_file_clear_their_settings_instead_of_keeping_the_defaults()
    {
        // GAME_VERSION is the only key here whose setting is checked for a value. Absent keys
        // arrive as "" or 0 and replace the defaults, for example GAME_NAME goes from "Mist" to
        // "". The unknown key is skipped without an exception.
        GameLauncherUtil.SetInfo(GameConfig.FromJson("""{"GAME_VERSION":"3.1","NOT_A_SETTING":"ignored","DEBUG_MODE":true,"DEBUG_LOG_SERVER":"http://log"}"""));

        Assert.Equal("3.1", GameLauncherUtil.GAME_VERSION);
        Assert.Equal("", GameLauncherUtil.GAME_NAME);
        Assert.Equal("", GameLauncherUtil.RUN_MOBILE_OS);
        Assert.Equal("", GameLauncherUtil.SERVER_URL);
        Assert.Equal("", GameLauncherUtil.HOT_UPDATE_PATH);
        Assert.Equal(0, GameLauncherUtil.GAME_FRAME);
        Assert.Equal(0f, GameLauncherUtil.STAGE_W);
        Assert.False(Utils.IsXiaoChengXuGameName());
        // not applied: these are written only by start-up
        Assert.Equal(1080f, GameLauncherUtil.CANVAS_W);
        Assert.Equal(1f, GameLauncherUtil.SCALE_STAGE);
    }

    [Fact]
    public void A_null_text_value_reads_as_empty_text()
    {
        // An explicit null ends up the same as an absent key, so readers of the record get text in
        // both cases.
        var config = GameConfig.FromJson("""{"GAME_NAME":null}""");

        Assert.Equal("", config.GAME_NAME);
    }

    /// <summary>
    /// Covers text that is no JSON, JSON that is no object, values of the wrong type, and empty
    /// input. The literal null is well-formed JSON but holds no record, so it is refused like the
    /// rest.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("""{"GAME_FRAME":"sixty"}""")]
    [InlineData("""{"STAGE_W":true}""")]
    [InlineData("""{"GAME_NAME":12}""")]
    [InlineData("")]
    public void Text_that_does_not_fit_the_record_is_refused_with_the_readers_message(string text)
    {
        // Assert.Throws accepts the exact type only; another exception, even one derived from
        // JsonException, would fail the test.
        var error = Assert.Throws<JsonException>(() => GameConfig.FromJson(text));

        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }

    [Fact]
    public void The_defaults_run_the_standard_variant_against_the_development_server()
    {
        Assert.Equal(("Mist", "1.66", "android"), (GameLauncherUtil.GAME_NAME, GameLauncherUtil.GAME_VERSION, GameLauncherUtil.RUN_MOBILE_OS));
        Assert.False(Utils.IsXiaoChengXuGameName());
        // The check stops before the port; the test of the shipped file compares the full address
        // with the server's default port.
        Assert.StartsWith("http://127.0.0.1:", GameLauncherUtil.SERVER_URL);
        Assert.Equal(GameLauncherUtil.SERVER_URL, GameLauncherUtil.CDN_URL);
        // HOT_UPDATE_PATH starts with a slash, so a trailing one here would double it wherever the
        // two are joined.
        Assert.False(GameLauncherUtil.CDN_URL.EndsWith('/'));
        Assert.Equal("/web/resources/mist/", GameLauncherUtil.HOT_UPDATE_PATH);
        Assert.Equal(["MistTextH5_Wechat"], GameLauncherUtil.XCX_GAME_NAME_LIST);
    }

    [Fact]
    public void The_shipped_package_configuration_names_the_same_development_server_and_stage()
    {
        // Read from the test's output folder, so the build has to place the package file there.
        var shipped = GameConfig.FromJson(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "package", "GameConfig.json")));
        // Built from the server's own constant, so changing the port in just one of the three
        // places (server, built-in defaults, shipped file) fails this test.
        string server = "http://127.0.0.1:" + DevServer.DevServerOptions.DefaultPort.ToString(System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(server, GameLauncherUtil.SERVER_URL);
        Assert.Equal((server, server), (shipped.SERVER_URL, shipped.CDN_URL));
        Assert.Equal(("Mist", "1.66", "android", "/web/resources/mist/"), (shipped.GAME_NAME, shipped.GAME_VERSION, shipped.RUN_MOBILE_OS, shipped.HOT_UPDATE_PATH));
        Assert.Equal((1080f, 2341f, 60), (shipped.STAGE_W, shipped.STAGE_H, shipped.GAME_FRAME));
    }

    [Fact]
    public void The_mini_program_list_keeps_the_name_it_was_built_from()
    {
        // The list took the value of this field when it was built, so a later assignment does not
        // reach it. With both fields set to "Renamed" the test is false, while the earlier name
        // "MistTextH5_Wechat" still matches.
        GameLauncherUtil.GAME_NAME_XCX_WECHAT = "Renamed";
        GameLauncherUtil.GAME_NAME = "Renamed";

        Assert.False(Utils.IsXiaoChengXuGameName());

        GameLauncherUtil.SetInfo(GameConfig.FromJson("""{"GAME_NAME":"MistTextH5_Wechat"}"""));

        Assert.True(Utils.IsXiaoChengXuGameName());
    }
}
