namespace entry;

public partial class GameLauncher
{
    private const string GetJSInfoErrorFlag = "GetJSInfoError";
    private const string GetZipErrorFlag = "GetZipError";

    // the root launch view; none after the standard variant's dispose
    private MainLauncerView? mainLauncerView;

    /// <summary>The root launch view, for the tests; none after the standard variant's dispose.</summary>
    internal MainLauncerView? View => mainLauncerView;

    /// <summary>Shows the progress bar (and, in the standard variant, the status line) of the running variant's launch screen.</summary>
    public void ShowProgressUI()
    {
        if (Exists(mainLauncerView)) Variant.ShowProgress(mainLauncerView);
    }

    /// <summary>Sets the progress mode (-1 stopped, 0 simulated, 1 download); the reset flag restarts the simulated level from 0.</summary>
    public void UpdateProgress(int playType, bool resetFlg)
    {
        if (!Exists(mainLauncerView)) return;
        Variant.SetProgressType(mainLauncerView, playType);
        if (resetFlg) Variant.ResetProgress(mainLauncerView);
    }

    /// <summary>Sets the status line (standard variant) or the tip line (mini-program variant).</summary>
    public void SetLoadingMessage(string message)
    {
        if (Exists(mainLauncerView)) Variant.SetMessage(mainLauncerView, message);
    }

    // The prompt carries the flag back to the retry routing; the mini-program prompt shows a picture, not the message.
    private void ShowRetryPromptForm(string message, string errorFlg)
    {
        if (!Exists(mainLauncerView) || !MoveTo(LaunchPhase.RetryPrompt)) return;
        Variant.ShowRetryPrompt(mainLauncerView, message, errorFlg, ClickRetryBtnEventHandler);
    }

    private void ClickRetryBtnEventHandler(Button btn)
    {
        if (!Exists(mainLauncerView)) return;
        string errorFlg = Variant.HideRetryPrompt(mainLauncerView);
        if (errorFlg == GetJSInfoErrorFlag) GetServerInfo();
        else if (errorFlg == GetZipErrorFlag) StartHotUpdate();
    }
}
