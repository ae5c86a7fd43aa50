using Engine.Platform;
using Engine.Prefs;

namespace entry;

public partial class GameLauncher
{
    private const string PermissionRequestEvent = "GetReadPhonePermission";
    private const string PermissionResultEvent = "GetReadPhonePermissionResult";
    private const string RefuseEvent = "backButtonQD";
    private const string PermissionFailedMessage = "获取权限失败";
    private const string PermissionFailedPrompt = "获取通话状态和移动网络信息权限失败,请到设置中修改权限";

    // The privacy summary dialog; its buttons answer through the two handlers below.
    private void ShowYinSiGaiYaoUI()
    {
        if (!Exists(mainLauncerView) || !MoveTo(LaunchPhase.AwaitingConsent)) return;
        mainLauncerView.ShowYinSiGaiYaoUI();
        mainLauncerView.AddDisagreeBtnBtnEventListener(CommonBtn.ON_CLICK, ClickDisagreeBtnEventHandler);
        mainLauncerView.AddAgreeBtnBtnEventListener(CommonBtn.ON_CLICK, ClickAgreeBtnEventHandler);
    }

    // Refusal is the host's to handle; the launch waits.
    private void ClickDisagreeBtnEventHandler(Button btn)
    {
        if (Exists(mainLauncerView)) mainLauncerView.RemoveYinSiGaiYaoUI();
        if (!MoveTo(LaunchPhase.RefusedConsent)) return;
        Utils.SendMessageToNative(RefuseEvent, "true");
    }

    private void ClickAgreeBtnEventHandler(Button btn)
    {
        if (Exists(mainLauncerView)) mainLauncerView.RemoveYinSiGaiYaoUI();
        Preferences.SetString(Utils.YINSIGONGGAO_FLG_ID, "1");
        Preferences.Save();
        if (!App.IsMobilePlatform || App.Platform == PlatformId.IosPlayer)
        {
            StartHotUpdate();
            return;
        }
        if (!MoveTo(LaunchPhase.AwaitingPermission)) return;
        // the handler first, so an answer that comes at once is not lost
        Utils.AddNativeCallBackEventListener(PermissionResultEvent, ReadPhonePermissionEventHandler);
        Utils.SendMessageToNative(PermissionRequestEvent, "");
    }

    private void ReadPhonePermissionEventHandler(string message)
    {
        // once the game runs or the screen was closed the launch is over: a late answer starts nothing
        if (LaunchOver || !Exists(mainLauncerView))
        {
            Log.Info($"\"{PermissionResultEvent}\" ({message}) came after the launch screen was closed or the game was entered; nothing to do");
            return;
        }
        if (message == "1")
        {
            StartHotUpdate();
            return;
        }
        UpdateProgress(-1, false);
        SetLoadingMessage(PermissionFailedMessage);
        ShowRetryPromptForm(PermissionFailedPrompt, GetZipErrorFlag);
    }
}
