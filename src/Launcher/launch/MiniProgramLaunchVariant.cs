namespace entry;

/// <summary>
/// The mini-program launch: its own launch screen and picture prompt, the exchange at once, the content system
/// after it, no catalog check; the view stays after a close so the game can show it again.
/// </summary>
internal sealed class MiniProgramLaunchVariant : LaunchVariant
{
    public override string Name => "mini-program";

    public override bool StartsContentAfterExchange => true;

    public override bool ChecksForUpdates => false;

    public override bool EntersBehindLaunchScreen => false;

    public override bool CanRaiseLaunchScreen => true;

    public override bool TimesOutExchange(string clientType) => false;

    public override IEnumerator ShowLaunchScreen(MainLauncerView view, Action<Button> ageRatingClick)
    {
        view.ShowXCXLoadingUI();
        view.AddCadpaBtnEventListener(entry.res.CommonBtn.ON_CLICK, ageRatingClick);
        yield break;
    }

    public override void ShowProgress(MainLauncerView view) => view.ShowXCXProgressUI();

    public override void SetProgressType(MainLauncerView view, int playType) => view.SetXCXUpdateProgressType(playType);

    public override void ResetProgress(MainLauncerView view) => view.ResetXCXProgressUI();

    public override void SetMessage(MainLauncerView view, string message) => view.SetXCXMessage(message);

    // the prompt keeps only the flag and shows its fixed picture
    public override void ShowRetryPrompt(MainLauncerView view, string message, string errorFlg, Action<Button> retryClick)
    {
        view.ShowXCXRetryPromptForm(message, errorFlg);
        view.AddXCXRetryBtnBtnEventListener(entry.res.CommonBtn.ON_CLICK, retryClick);
    }

    public override string HideRetryPrompt(MainLauncerView view)
    {
        view.RemoveXCXRetryPromptForm();
        return view.GetXCXErrorFlg();
    }

    public override void ResetLaunchScreen(MainLauncerView view) => view.ResetXCXLoadingUI();

    public override bool DisposeScreens(MainLauncerView view)
    {
        view.DisposeXCXAll();
        return false;
    }
}
