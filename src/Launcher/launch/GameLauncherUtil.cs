using System.Diagnostics.CodeAnalysis;
using Engine.Resources;

namespace entry.utils;

/// <summary>
/// The launcher's settings, process-wide and public for the downloaded game: built-in defaults, then the packaged
/// configuration, then the server reply and start-up sizing.
/// </summary>
public static class GameLauncherUtil
{
    public static string GAME_NAME_XCX_WECHAT;

    /// <summary>The game names that run the mini-program variant.</summary>
    public static List<string> XCX_GAME_NAME_LIST;

    public static string GAME_NAME;
    public static string GAME_VERSION;
    public static string RUN_MOBILE_OS;
    public static string SDK_PLATFORM_TYPE;
    public static string REQUEST_URL;

    /// <summary>The content server's base address (scheme, host and port, no trailing "/").</summary>
    public static string CDN_URL;

    /// <summary>The game server's base address.</summary>
    public static string SERVER_URL;

    public static string ANE_WEB_URL;

    /// <summary>The design stage in canvas units.</summary>
    public static float STAGE_W;
    public static float STAGE_H;

    public static string CHECKING_FLG;
    public static string SWF_CDN_URL;

    /// <summary>This game's content folder below the content server's address.</summary>
    public static string HOT_UPDATE_PATH;

    public static Material? PureColorPic_Meterial;

    /// <summary>Frames per second set at start-up.</summary>
    public static int GAME_FRAME;

    /// <summary>The main canvas in stage units, computed and capped once at start-up.</summary>
    public static float CANVAS_W;
    public static float CANVAS_H;

    /// <summary>The factor by which the canvas exceeds the design stage.</summary>
    public static float SCALE_STAGE;

    public static bool GAME_ONPAUSE;

    /// <summary>The development server the defaults point at: both the game and the content server.</summary>
    internal const string DevelopmentServer = "http://127.0.0.1:8480";

    static GameLauncherUtil() => ResetToDefaults();

    /// <summary>Copies the fourteen applied settings of a packaged configuration, every one unconditionally.</summary>
    public static void SetInfo(GameConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        GAME_NAME = config.GAME_NAME;
        GAME_VERSION = config.GAME_VERSION;
        RUN_MOBILE_OS = config.RUN_MOBILE_OS;
        SDK_PLATFORM_TYPE = config.SDK_PLATFORM_TYPE;
        REQUEST_URL = config.REQUEST_URL;
        CDN_URL = config.CDN_URL;
        SERVER_URL = config.SERVER_URL;
        ANE_WEB_URL = config.ANE_WEB_URL;
        STAGE_W = config.STAGE_W;
        STAGE_H = config.STAGE_H;
        CHECKING_FLG = config.CHECKING_FLG;
        SWF_CDN_URL = config.SWF_CDN_URL;
        HOT_UPDATE_PATH = config.HOT_UPDATE_PATH;
        GAME_FRAME = config.GAME_FRAME;
    }

    /// <summary>The built-in defaults, in declaration order; the list is built from the mini-program name as it then stands.</summary>
    [MemberNotNull(nameof(GAME_NAME_XCX_WECHAT), nameof(XCX_GAME_NAME_LIST), nameof(GAME_NAME), nameof(GAME_VERSION),
        nameof(RUN_MOBILE_OS), nameof(SDK_PLATFORM_TYPE), nameof(REQUEST_URL), nameof(CDN_URL), nameof(SERVER_URL),
        nameof(ANE_WEB_URL), nameof(CHECKING_FLG), nameof(SWF_CDN_URL), nameof(HOT_UPDATE_PATH))]
    internal static void ResetToDefaults()
    {
        GAME_NAME_XCX_WECHAT = "MistTextH5_Wechat";
        XCX_GAME_NAME_LIST = new List<string> { GAME_NAME_XCX_WECHAT };
        GAME_NAME = "Mist";
        GAME_VERSION = "1.66";
        RUN_MOBILE_OS = "android";
        SDK_PLATFORM_TYPE = "iapppay";
        REQUEST_URL = "TARN";
        CDN_URL = DevelopmentServer;
        SERVER_URL = DevelopmentServer;
        ANE_WEB_URL = "";
        STAGE_W = 1080f;
        STAGE_H = 2341f;
        CHECKING_FLG = "";
        SWF_CDN_URL = "";
        HOT_UPDATE_PATH = "/web/resources/mist/";
        PureColorPic_Meterial = null;
        GAME_FRAME = 60;
        CANVAS_W = 1080f;
        CANVAS_H = 2341f;
        SCALE_STAGE = 1f;
        GAME_ONPAUSE = false;
    }
}
