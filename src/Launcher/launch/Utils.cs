using System.Globalization;
using Engine.Platform;

namespace entry.utils;

/// <summary>The launcher's toolbox: folder names, size texts, colours, resource loading, time stamps, the variant test and the POST routine.</summary>
public static partial class Utils
{
    /// <summary>Milliseconds since 1970-01-01 UTC at which the first server request went out.</summary>
    public static long START_LAUNCH_TIME;

    /// <summary>The stored preference that records the player's consent to the privacy terms.</summary>
    public const string YINSIGONGGAO_FLG_ID = "AgreeYinSiFlag";

    /// <summary>The age-rating tip of the mini-program's prompt.</summary>
    public static string CADPA_TIP_STR = AgeRatingTip;

    public const string APP_LAUNCH_RES_PATH = "APP/launch/";
    public const string APP_FONTS_RES_PATH = "APP/fonts/";
    public const string XCX_LAUNCH_RES_PATH = "XCX/launch/";

    private const string AgeRatingTip =
        "1、本游戏是一款基于语言表达的逻辑推理游戏，适用于年满16周岁及以上的用户，建议未成年人在家长监护下使用游戏产品。\r\n" +
        "\r\n" +
        "2、本游戏基于架空的故事背景和世界观，游戏中的角色均为虚构，无基于历史及现实事件的改编，不会与现实生活相混淆。画面色彩鲜明、配乐明快，玩法基于简单的画面操作，需要一定语言表达及逻辑推理能力，鼓励用户通过思考、沟通去完成目标。产品中有基于语音文字、图片的陌生人社交系统，但社交系统的管理遵循相关法律法规。\r\n" +
        "\r\n" +
        "3、本游戏中有用户实名认证系统，未实名账号不能进入游戏。认证为未成年人的用户将接受以下管理：\r\n" +
        "产品中部分玩法和道具需要付费。未满8周岁的用户不能付费；8周岁以上未满16周岁的未成年人用户，单次充值金额不得超过50元人民币，每月充值金额累计不得超过200元人民币；16周岁以上的未成年人用户，单次充值金额不得超过100元人民币，每月充值金额累计不得超过400元人民币。\r\n" +
        "未成年玩家可在周五、周六、周日和法定节假日每日晚20时至21时进入游戏，其他时间无法进入游戏。\r\n" +
        "\r\n" +
        "4、本游戏的玩法基于语言表达和逻辑推理，有助于锻炼玩家的语言表达、沟通协作、逻辑推理能力。\r\n";

    /// <summary>The content platform folder of the running platform; empty for a platform that has none.</summary>
    public static string Platform() => App.Platform switch
    {
        PlatformId.MacEditor or PlatformId.MacPlayer or PlatformId.IosPlayer => "IOS",
        PlatformId.WindowsPlayer or PlatformId.WindowsEditor => GameLauncherUtil.RUN_MOBILE_OS == "IOS" ? "IOS" : "WebGL",
        PlatformId.AndroidPlayer => "Android",
        PlatformId.WebPlayer => "WebGL",
        _ => "",
    };

    /// <summary>Characters enough for any text of <see cref="WriteSize"/>.</summary>
    internal const int SizeTextCapacity = 48;

    /// <summary>A byte count as text in B, KB, MB or GB with at most two decimals; "0 B" for zero, negative or not a number.</summary>
    public static string ConverToSize(float byteCount)
    {
        Span<char> text = stackalloc char[SizeTextCapacity];
        return new string(text[..WriteSize(byteCount, text)]);
    }

    /// <summary>The text of <see cref="ConverToSize"/> written into a buffer of <see cref="SizeTextCapacity"/> characters or more; its length.</summary>
    internal static int WriteSize(float byteCount, Span<char> into)
    {
        if (byteCount >= 1073741824f) return WriteScaled(byteCount * Math.Pow(2, -30), " GB", into);
        if (byteCount >= 1048576f) return WriteScaled(byteCount * Math.Pow(2, -20), " MB", into);
        if (byteCount >= 1024f) return WriteScaled(byteCount * Math.Pow(2, -10), " KB", into);
        if (byteCount > 0f && byteCount < 1024f)
        {
            byteCount.TryFormat(into, out int digits, default, CultureInfo.InvariantCulture);
            return digits + WriteText(" B", into[digits..]);
        }
        return WriteText("0 B", into);
    }

    private static int WriteScaled(double value, string unit, Span<char> into)
    {
        // the largest float is about 3.2e29 GB: 30 digits, so the capacity always holds the text
        value.TryFormat(into, out int digits, "##.##", CultureInfo.InvariantCulture);
        return digits + WriteText(unit, into[digits..]);
    }

    /// <summary>Copies the text to the start of the buffer; its length.</summary>
    internal static int WriteText(string text, Span<char> into)
    {
        text.AsSpan().CopyTo(into);
        return text.Length;
    }

    /// <summary>A byte count in kilobytes with two decimals, as "1.50/KB".</summary>
    public static string ConverToKB(float byteSize) => string.Format(CultureInfo.InvariantCulture, "{0:f2}/KB", byteSize * (1f / 1024f));

    /// <summary>A byte count in megabytes with two decimals, as "1.00/MB".</summary>
    public static string ConverToMB(float byteSize) => string.Format(CultureInfo.InvariantCulture, "{0:f2}/MB", byteSize * (1f / 1048576f));

    /// <summary>An opaque colour from 0xRRGGBB; the top byte is ignored.</summary>
    public static Color HexToColor(int hexValue) =>
        new(((hexValue >> 16) & 0xFF) / 255f, ((hexValue >> 8) & 0xFF) / 255f, (hexValue & 0xFF) / 255f, 1f);

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC, truncated.</summary>
    public static long GetMilsTimeStamp() => (long)(DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>True when the configured game name is one of the mini-program names; tested afresh on every call.</summary>
    public static bool IsXiaoChengXuGameName() => GameLauncherUtil.XCX_GAME_NAME_LIST.Contains(GameLauncherUtil.GAME_NAME);

    /// <summary>Back to the initial values.</summary>
    internal static void ResetToDefaults()
    {
        FONT_STATIC_ASSET = null;
        FONT_ASSET = null;
        START_LAUNCH_TIME = 0;
        CADPA_TIP_STR = AgeRatingTip;
    }
}
