using System.Reflection;

namespace Faults.Tests.Support;

/// <summary>The fourteen settings a packaged configuration applies, read from the launcher's configuration by name.</summary>
internal static class AppliedSettings
{
    public static readonly string[] Names =
    [
        "GAME_NAME", "GAME_VERSION", "RUN_MOBILE_OS", "SDK_PLATFORM_TYPE", "REQUEST_URL", "CDN_URL", "SERVER_URL",
        "ANE_WEB_URL", "STAGE_W", "STAGE_H", "CHECKING_FLG", "SWF_CDN_URL", "HOT_UPDATE_PATH", "GAME_FRAME",
    ];

    /// <summary>Each setting's name and value as it stands now.</summary>
    public static string[] Now() => Names
        .Select(n => n + "=" + typeof(GameLauncherUtil).GetField(n, BindingFlags.Public | BindingFlags.Static)!.GetValue(null))
        .ToArray();
}
