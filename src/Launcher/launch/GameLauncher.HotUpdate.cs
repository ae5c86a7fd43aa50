using System.Collections;
using Engine.Logging;
using Engine.Routines;
using entry.utils;

namespace entry;

public partial class GameLauncher
{
    private const string PreparingMessage = "初始化环境...";
    private const string UpdateFailedMessage = "资源更新异常， 请检查网络！";

    private Routine? initContentCoroutine;
    private Routine? hotUpdateCoroutine;

    // Mini-program path: the content system starts after the exchange, then the hot update.
    private void InitializeAdressable()
    {
        if (initContentCoroutine != null)
        {
            StopRoutine(initContentCoroutine);
            initContentCoroutine = null;
        }
        initContentCoroutine = StartRoutine(InitializeAdressableAsync());
    }

    private IEnumerator InitializeAdressableAsync()
    {
        yield return AssetsUpdate.InitializeAsync();
        StartHotUpdate();
    }

    private void StartHotUpdate()
    {
        if (!Utils.IsXiaoChengXuGameName())
        {
            UpdateProgress(0, false);
            SetLoadingMessage(CheckingUpdateMessage);
        }
        if (hotUpdateCoroutine != null)
        {
            StopRoutine(hotUpdateCoroutine);
            hotUpdateCoroutine = null;
        }
        hotUpdateCoroutine = StartRoutine(HotUpdate());
    }

    // A nested step that raises ends this routine too; the engine logs it, and no prompt is shown.
    private IEnumerator HotUpdate()
    {
        Log.Info("检查热更新-" + Utils.GetMilsTimeStamp().ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (Utils.IsXiaoChengXuGameName())
        {
            yield return Wait.EndOfFrame;
            yield return LoadAssemblies();
            if (!codeLoadFailed) yield return EnterGame();
            else ShowRetryPromptForm(UpdateFailedMessage, GetZipErrorFlag);
            yield break;
        }
        yield return AssetsUpdate.CheckUpdate();
        if (AssetsUpdate.HasContentToDownload)
        {
            UpdateProgress(1, true);
            if (Exists(mainLauncerView)) mainLauncerView!.SetDownloadProgressFunc(AssetsUpdate.GetDownloadProgress);
        }
        yield return AssetsUpdate.DownloadAssets();
        if (Exists(mainLauncerView)) mainLauncerView!.SetDownloadProgressFunc(null);
        if (AssetsUpdate.UpdateState == UpdateState.Success)
        {
            UpdateProgress(0, true);
            SetLoadingMessage(PreparingMessage);
            yield return Wait.EndOfFrame;
            yield return LoadAssemblies();
            if (!codeLoadFailed)
            {
                yield return EnterGame();
                yield break;
            }
        }
        UpdateProgress(-1, false);
        SetLoadingMessage(UpdateFailedMessage);
        ShowRetryPromptForm(UpdateFailedMessage, GetZipErrorFlag);
    }
}
