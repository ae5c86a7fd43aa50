using System.Xml;
using Engine.Net;
using Engine.Prefs;
using Engine.Routines;

namespace entry;

public partial class GameLauncher
{
    private const string ServerInfoPath = "/web/GetIOSServerInfo.do";
    private const float ServerInfoTimeOutSeconds = 5f;
    private const string CheckingUpdateMessage = "正在检查更新...";
    private const string ServerInfoFailedMessage = "取得服务器信息失败，请检查网络是否已经连接";
    private const string CheckNetworkPrompt = "请检查您的网络连接";

    // the current exchange has timed out: a later reply only updates the settings, a later failure is ignored
    private bool overTimeFlg;
    private readonly HeldRoutine overTimeCoroutine = new();

    // the number of the current exchange: a report of an earlier one, given up for a retry, is stale
    private int exchangeNumber;

    // Starts one exchange: the request, and for the "IOS" client of the standard variant its time-out. It supersedes
    // any exchange still out.
    private void GetServerInfo()
    {
        if (LaunchOver || !MoveTo(LaunchPhase.Exchanging)) return;
        int exchange = ++exchangeNumber;
        overTimeFlg = false;
        ClearOverTimeCoroutine();
        if (Variant.TimesOutExchange(GameLauncherUtil.RUN_MOBILE_OS))
            overTimeCoroutine.Start(this, SetGetServerInfoTimeOutEvent());
        UpdateProgress(0, true);
        SetLoadingMessage(CheckingUpdateMessage);
        string body;
        try
        {
            body = ServerInfoRequestBody(GameLauncherUtil.GAME_NAME, GameLauncherUtil.RUN_MOBILE_OS, GameLauncherUtil.GAME_VERSION);
        }
        catch (ArgumentException e)
        {
            Log.Error("the server-information request cannot be built: " + e.Message);
            GetServerInfoErrorCB();
            return;
        }
        string url = GameLauncherUtil.SERVER_URL + ServerInfoPath;
        StartRoutine(Utils.SendHttpCoroutine(url, body,
            (result, reply) =>
            {
                if (IsCurrentExchange(exchange, "reply")) GetServerInfoCompCB(result, reply);
            },
            () =>
            {
                if (IsCurrentExchange(exchange, "failure")) GetServerInfoErrorCB();
            }));
    }

    // One line of XML; the values are escaped, so a name holding "&" or "<" stays one value of one element.
    internal static string ServerInfoRequestBody(string gameName, string clientType, string gameVersion) =>
        "<ROOT><getServerInfo><gameName>" + XmlText.Escape(gameName, "GAME_NAME")
        + "</gameName><clientType>" + XmlText.Escape(clientType, "RUN_MOBILE_OS")
        + "</clientType><gameVersion>" + XmlText.Escape(gameVersion, "GAME_VERSION")
        + "</gameVersion></getServerInfo></ROOT>";

    private bool IsCurrentExchange(int exchange, string report)
    {
        if (exchange == exchangeNumber && !LaunchOver) return true;
        Log.Info($"the {report} of server exchange {exchange} came after it was given up (current exchange {exchangeNumber}, phase {phase}); it is ignored");
        return false;
    }

    // A time-out leaves the player the same way on as a failed request: the retry prompt.
    private IEnumerator SetGetServerInfoTimeOutEvent()
    {
        yield return Wait.Seconds(ServerInfoTimeOutSeconds);
        ClearOverTimeCoroutine();
        // From here on GetServerInfoErrorCB returns at once, so a late failure does not raise the
        // prompt below a second time.
        overTimeFlg = true;
        UpdateProgress(-1, false);
        SetLoadingMessage(ServerInfoFailedMessage);
        ShowRetryPromptForm(CheckNetworkPrompt, GetJSInfoErrorFlag);
    }

    private void ClearOverTimeCoroutine() => overTimeCoroutine.Stop();

    private void GetServerInfoCompCB(WebRequestResult result, XmlDocument? resData)
    {
        if (result != WebRequestResult.Success || resData == null)
        {
            GetServerInfoErrorCB();
            return;
        }
        string message = ApplyServerReply(resData, out bool refusedContentAddress);
        if (overTimeFlg) return;
        if (refusedContentAddress)
        {
            GetServerInfoErrorCB();
            return;
        }
        ClearOverTimeCoroutine();
        if (message.Length > 0)
        {
            ShowRetryPromptForm(message, GetJSInfoErrorFlag);
            return;
        }
        if (Variant.StartsContentAfterExchange)
        {
            InitializeAdressable();
            return;
        }
        if (Preferences.GetString(Utils.YINSIGONGGAO_FLG_ID, "0") == "1") StartHotUpdate();
        else ShowYinSiGaiYaoUI();
    }

    private void GetServerInfoErrorCB()
    {
        if (overTimeFlg) return;
        ClearOverTimeCoroutine();
        UpdateProgress(-1, false);
        SetLoadingMessage(ServerInfoFailedMessage);
        ShowRetryPromptForm(CheckNetworkPrompt, GetJSInfoErrorFlag);
    }

    internal static string ApplyServerReply(XmlDocument reply) => ApplyServerReply(reply, out _);

    // Applies the direct "login" children of the document element in document order (the last one wins) and
    // returns the last notice; names match exactly. A content address that is not http or https is not applied:
    // the content system would read it as a file of this machine (file:///dev/zero, a pipe).
    internal static string ApplyServerReply(XmlDocument reply, out bool refusedContentAddress)
    {
        refusedContentAddress = false;
        string message = "";
        var root = reply.DocumentElement;
        if (root == null) return message;
        foreach (XmlNode login in root.ChildNodes)
        {
            if (login is not XmlElement { Name: "login" }) continue;
            foreach (XmlNode child in login.ChildNodes)
            {
                if (child is not XmlElement element) continue;
                switch (element.Name)
                {
                    case "serveUrl":
                        GameLauncherUtil.SERVER_URL = element.InnerText;
                        break;
                    case "requestURL":
                        GameLauncherUtil.REQUEST_URL = element.InnerText;
                        break;
                    case "CDNUrl":
                        if (IsWebAddress(element.InnerText))
                        {
                            GameLauncherUtil.CDN_URL = element.InnerText;
                            break;
                        }
                        refusedContentAddress = true;
                        Log.Warning($"the server's CDNUrl \"{Shorten(element.InnerText)}\" is refused: content comes only from http or https addresses; the content address stays \"{GameLauncherUtil.CDN_URL}\"");
                        break;
                    case "checkingflg":
                        GameLauncherUtil.CHECKING_FLG = element.InnerText;
                        break;
                    case "message":
                        message = element.InnerText;
                        break;
                }
            }
        }
        return message;
    }

    private static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "…";
}
