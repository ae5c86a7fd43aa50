/*
 * Asks the server for the launch settings and decides how the launch goes on. GetServerInfo starts
 * the request and, for one client type, a timer that races it; overTimeFlg and overTimeCoroutine
 * record whether the timer has won or is still held. ApplyServerReply writes a reply into
 * GameLauncherUtil, after which the launch goes on to a retry prompt, the content system's start,
 * the hot update or the privacy dialog. A failure or time-out ends at a prompt whose flag makes
 * the retry button call GetServerInfo again.
 */
using System.Collections;
using System.Xml;
using Engine.Net;
using Engine.Prefs;
using Engine.Routines;
using entry.utils;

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
    private Routine? overTimeCoroutine;

    // Starts one exchange: the request, and for the "IOS" client of the standard variant its time-out.
    private void GetServerInfo()
    {
        // Reset for each exchange, since the reply to a retry after a time-out would otherwise not
        // continue the launch.
        overTimeFlg = false;
        ClearOverTimeCoroutine();
        if (!Utils.IsXiaoChengXuGameName() && GameLauncherUtil.RUN_MOBILE_OS == "IOS")
            overTimeCoroutine = StartRoutine(SetGetServerInfoTimeOutEvent());
        UpdateProgress(0, true);
        SetLoadingMessage(CheckingUpdateMessage);
        string body = "<ROOT><getServerInfo><gameName>" + GameLauncherUtil.GAME_NAME
            + "</gameName><clientType>" + GameLauncherUtil.RUN_MOBILE_OS
            + "</clientType><gameVersion>" + GameLauncherUtil.GAME_VERSION
            + "</gameVersion></getServerInfo></ROOT>";
        // Built anew on each call, so a serveUrl taken from an earlier reply decides where a retry
        // goes.
        string url = GameLauncherUtil.SERVER_URL + ServerInfoPath;
        StartRoutine(Utils.SendHttpCoroutine(url, body, GetServerInfoCompCB, GetServerInfoErrorCB));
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

    private void ClearOverTimeCoroutine()
    {
        if (overTimeCoroutine == null) return;
        StopRoutine(overTimeCoroutine);
        overTimeCoroutine = null;
    }

    private void GetServerInfoCompCB(WebRequestResult result, XmlDocument? resData)
    {
        // A success without a document takes the failure path too.
        if (result != WebRequestResult.Success || resData == null)
        {
            GetServerInfoErrorCB();
            return;
        }
        string message = ApplyServerReply(resData);
        if (overTimeFlg) return;
        ClearOverTimeCoroutine();
        // A notice halts the launch even though the request succeeded; the settings sent with it
        // are already in force.
        if (message.Length > 0)
        {
            ShowRetryPromptForm(message, GetJSInfoErrorFlag);
            return;
        }
        if (Utils.IsXiaoChengXuGameName())
        {
            InitializeAdressable();
            return;
        }
        // Only the "1" that ClickAgreeBtnEventHandler stores skips the dialog; a missing
        // preference reads as "0".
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

    // Applies the direct "login" children of the document element in document order (the last one wins) and
    // returns the last notice; names match exactly.
    internal static string ApplyServerReply(XmlDocument reply)
    {
        string message = "";
        var root = reply.DocumentElement;
        if (root == null) return message;
        foreach (XmlNode login in root.ChildNodes)
        {
            // Text, comments and elements of other names beside the logins are skipped.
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
                        GameLauncherUtil.CDN_URL = element.InnerText;
                        break;
                    case "checkingflg":
                        GameLauncherUtil.CHECKING_FLG = element.InnerText;
                        break;
                    case "message":
                        // An empty element counts too: the notices "a" and then "" return "", so
                        // no retry prompt appears.
                        message = element.InnerText;
                        break;
                }
            }
        }
        return message;
    }
}
