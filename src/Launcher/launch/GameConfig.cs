using System.Text.Json;
using Engine.Net;
using Engine.Platform;

namespace entry.utils;

/// <summary>
/// The packaged configuration "GameConfig.json" as read; its keys are the field names. A key the file lacks
/// leaves empty text, 0 or false; a key that names no field is ignored.
/// </summary>
[Serializable]
public class GameConfig
{
    private const string GameConfigFileName = "GameConfig.json";

    // the file names a dozen settings in a few hundred bytes; a package cannot make the launcher read gigabytes
    internal const long MaxFileBytes = 64L << 10;

    public string GAME_NAME = "";
    public string GAME_VERSION = "";
    public string RUN_MOBILE_OS = "";
    public string SDK_PLATFORM_TYPE = "";
    public string REQUEST_URL = "";
    public string CDN_URL = "";
    public string SERVER_URL = "";
    public string ANE_WEB_URL = "";
    public float STAGE_W;
    public float STAGE_H;
    public string CHECKING_FLG = "";
    public string SWF_CDN_URL = "";
    public string HOT_UPDATE_PATH = "";
    public int GAME_FRAME;
    public bool DEBUG_MODE;
    public string DEBUG_LOG_SERVER = "";

    /// <summary>
    /// The routine that reads the packaged file and applies it, then calls the completion; when the file cannot be
    /// fetched or read the built-in defaults stay and the completion is called all the same.
    /// </summary>
    public static IEnumerator InitializationSync(Action? onCompleteEvent)
    {
        string url = PackagedFileUrl();
        // disposed after the completion returns, and also when the routine fails or is stopped while waiting
        using var request = WebRequest.Get(url);
        request.MaxResponseBytes = MaxFileBytes;
        yield return request.Send();
        if (request.IsTooLarge)
        {
            Log.Error($"{GameConfigFileName} at {url} cannot be read, the built-in settings stay: it is longer than {MaxFileBytes} bytes");
            onCompleteEvent?.Invoke();
            yield break;
        }
        if (request.Result is WebRequestResult.ProtocolError or WebRequestResult.ConnectionError)
        {
            Log.Error("GameCofing.json is null.");
            onCompleteEvent?.Invoke();
            yield break;
        }
        GameConfig config;
        try
        {
            config = FromJson(request.Text);
        }
        catch (JsonException e)
        {
            // an unreadable file must not stop the launch: go on as if it were missing
            Log.Error($"{GameConfigFileName} at {url} cannot be read, the built-in settings stay: {e.Message}");
            onCompleteEvent?.Invoke();
            yield break;
        }
        GameLauncherUtil.SetInfo(config);
        onCompleteEvent?.Invoke();
    }

    // In the Android package the file lies in the archive's assets folder; elsewhere the data path is a folder.
    private static string PackagedFileUrl() => App.Platform == PlatformId.AndroidPlayer
        ? "jar:file://" + App.DataPath + "!/assets/" + GameConfigFileName
        : "file://" + App.DataPath + "/assets/" + GameConfigFileName;

    /// <summary>Reads the file's text into a record; fails with the reader's message for anything but a JSON object of fitting values.</summary>
    internal static GameConfig FromJson(string text)
    {
        var config = JsonSerializer.Deserialize(text, LauncherJsonContext.Default.GameConfig)
            ?? throw new JsonException("the file holds null, not an object");
        config.GAME_NAME ??= "";
        config.GAME_VERSION ??= "";
        config.RUN_MOBILE_OS ??= "";
        config.SDK_PLATFORM_TYPE ??= "";
        config.REQUEST_URL ??= "";
        config.CDN_URL ??= "";
        config.SERVER_URL ??= "";
        config.ANE_WEB_URL ??= "";
        config.CHECKING_FLG ??= "";
        config.SWF_CDN_URL ??= "";
        config.HOT_UPDATE_PATH ??= "";
        config.DEBUG_LOG_SERVER ??= "";
        return config;
    }
}
