using System.Text.Json.Nodes;

namespace TestSupport;

/// <summary>What an app package's GameConfig.json says beside its game name and server, and the screen it runs on.</summary>
public sealed record LaunchPackage
{
    /// <summary>The packaged RUN_MOBILE_OS, the client type the server is told.</summary>
    public string ClientType { get; init; } = "android";

    /// <summary>The packaged CDN_URL; the server's address when none.</summary>
    public string? CdnUrl { get; init; }

    public string HotUpdatePath { get; init; } = "/web/resources/mist/";

    /// <summary>The packaged REQUEST_URL; left out when none.</summary>
    public string? RequestUrl { get; init; }

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 1170;

    /// <summary>The configuration as the package holds it.</summary>
    public JsonObject GameConfig(string gameName, string serverUrl)
    {
        var config = new JsonObject
        {
            ["GAME_NAME"] = gameName,
            ["GAME_VERSION"] = "1.0",
            ["RUN_MOBILE_OS"] = ClientType,
        };
        if (RequestUrl != null) config["REQUEST_URL"] = RequestUrl;
        config["SERVER_URL"] = serverUrl;
        config["CDN_URL"] = CdnUrl ?? serverUrl;
        config["HOT_UPDATE_PATH"] = HotUpdatePath;
        config["STAGE_W"] = 1080;
        config["STAGE_H"] = 2341;
        config["GAME_FRAME"] = 60;
        return config;
    }
}
