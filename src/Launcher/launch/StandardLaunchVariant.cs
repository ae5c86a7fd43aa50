using Engine.Routines;

namespace entry;

/// <summary>The app launch: fade-in, content system first, consent gate, catalog check and download.</summary>
internal sealed class StandardLaunchVariant : LaunchVariant
{
    public override string Name => "standard";

    public override bool StartsContentAfterExchange => false;

    public override bool ChecksForUpdates => true;

    public override bool EntersBehindLaunchScreen => true;

    public override bool CanRaiseLaunchScreen => false;

    public override bool TimesOutExchange(string clientType) => clientType == "IOS";

    // The screen has no age-rating mark of its own; the launch starts once its fade-in has ended.
    public override IEnumerator ShowLaunchScreen(MainLauncerView view, Action<Button> ageRatingClick)
    {
        Utils.LoadFontStaticAsset();
        bool fadedIn = false;
        view.LoadingUIComeIn(() => fadedIn = true);
        yield return Wait.Until(() => fadedIn);
    }

    public override void ShowProgress(MainLauncerView view) => view.ShowProgressUI();

    public override void SetProgressType(MainLauncerView view, int playType) => view.SetUpdateProgressType(playType);

    public override void ResetProgress(MainLauncerView view) => view.ResetProgressUI();

    public override void SetMessage(MainLauncerView view, string message) => view.SetMessage(message);

    public override void ShowRetryPrompt(MainLauncerView view, string message, string errorFlg, Action<Button> retryClick)
    {
        view.ShowRetryPromptForm(message, errorFlg);
        view.AddRetryBtnBtnEventListener(entry.res.CommonBtn.ON_CLICK, retryClick);
    }

    public override string HideRetryPrompt(MainLauncerView view)
    {
        view.RemoveRetryPromptForm();
        return view.GetErrorFlg();
    }

    public override void ResetLaunchScreen(MainLauncerView view) => view.ResetLoadingUI();

    public override bool DisposeScreens(MainLauncerView view)
    {
        view.DisposeAll();
        return true;
    }
}
