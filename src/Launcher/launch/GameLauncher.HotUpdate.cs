using Engine.Routines;

namespace entry;

public partial class GameLauncher
{
    private const string PreparingMessage = "初始化环境...";
    private const string UpdateFailedMessage = "资源更新异常， 请检查网络！";

    private readonly HeldRoutine initContentCoroutine = new();
    private readonly HeldRoutine hotUpdateCoroutine = new();

    // Mini-program path: the content system starts after the exchange, then the hot update.
    private void InitializeAdressable()
    {
        if (!MoveTo(LaunchPhase.StartingContent)) return;
        // the holder stops the routine it held first
        initContentCoroutine.Start(this, InitializeAdressableAsync());
    }

    // A content system that fails to start is logged; the code load that follows then ends at the retry prompt.
    private IEnumerator InitializeAdressableAsync()
    {
        yield return Wait.Contained(AssetsUpdate.InitializeAsync(), "starting the content system");
        StartHotUpdate();
    }

    // Once the game runs (or the screen was closed) a late answer or report starts no second update and no second entry.
    private void StartHotUpdate()
    {
        if (LaunchOver)
        {
            Log.Info($"the hot update is not started again: the launch is over (phase {phase})");
            return;
        }
        if (!MoveTo(Variant.ChecksForUpdates ? LaunchPhase.Updating : LaunchPhase.LoadingCode)) return;
        if (Variant.ChecksForUpdates)
        {
            UpdateProgress(0, false);
            SetLoadingMessage(CheckingUpdateMessage);
        }
        hotUpdateCoroutine.Start(this, HotUpdate());
    }

    private IEnumerator HotUpdate()
    {
        Log.Info("检查热更新-" + Utils.GetMilsTimeStamp().ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (Variant.ChecksForUpdates)
        {
            // the update reports through its state; an error it raises all the same ends at the prompt too
            var check = Wait.Contained(AssetsUpdate.CheckUpdate(), "checking for content updates");
            yield return check;
            if (check.Failed)
            {
                ShowUpdateFailure();
                yield break;
            }
            if (AssetsUpdate.HasContentToDownload)
            {
                UpdateProgress(1, true);
                if (Exists(mainLauncerView)) mainLauncerView.SetDownloadProgressFunc(AssetsUpdate.GetDownloadProgress);
            }
            var download = Wait.Contained(AssetsUpdate.DownloadAssets(), "downloading the content update");
            yield return download;
            if (Exists(mainLauncerView)) mainLauncerView.SetDownloadProgressFunc(null);
            if (download.Failed || AssetsUpdate.UpdateState != UpdateState.Success)
            {
                ShowUpdateFailure();
                yield break;
            }
            UpdateProgress(0, true);
            SetLoadingMessage(PreparingMessage);
        }
        yield return Wait.EndOfFrame;
        yield return LoadCodeAndEnter();
    }

    // Code loading and entry never leave the screen frozen: a step that raises, or an entry that finds nothing to
    // enter, ends at the retry prompt, whose retry runs the whole hot update again.
    private IEnumerator LoadCodeAndEnter()
    {
        if (!MoveTo(LaunchPhase.LoadingCode)) yield break;
        var loading = Wait.Contained(LoadAssemblies(), "loading the downloaded code");
        yield return loading;
        if (!loading.Failed && !codeLoadFailed && MoveTo(LaunchPhase.Entering))
        {
            var entering = Wait.Contained(EnterGame(), "entering the game");
            yield return entering;
            if (!entering.Failed) yield break;
        }
        ShowUpdateFailure();
    }

    private void ShowUpdateFailure()
    {
        UpdateProgress(-1, false);
        SetLoadingMessage(UpdateFailedMessage);
        ShowRetryPromptForm(UpdateFailedMessage, GetZipErrorFlag);
    }
}
