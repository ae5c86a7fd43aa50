using Engine.Anim;

namespace entry;

public partial class GameLauncher
{
    private const float CloseFadeSeconds = 1f;

    // a close is in force, so the launch screen may be disposed; a re-show withdraws it
    private bool canDisposeFlg;

    /// <summary>
    /// Closes the launch screen, which disposes it: at once, or after a 1-second fade-out of the view. Stops the
    /// launcher's held routines first.
    /// </summary>
    public void CloseGameLanucher(bool fadeFlg)
    {
        Log.Info("移除启动界面-1");
        MoveTo(LaunchOver && phase != LaunchPhase.Abandoned ? LaunchPhase.Closed : LaunchPhase.Abandoned);
        canDisposeFlg = true;
        StopAllCoroutine();
        if (!fadeFlg)
        {
            DisposeGameLanucher();
            return;
        }
        if (!Exists(mainLauncerView)) return;
        CanvasGroup? group = mainLauncerView.canvasGroup;
        if (!Exists(group)) return;
        Tweens.Kill(group);
        mainLauncerView.SetAlpha(1f);
        Tweens.Fade(group, 0f, CloseFadeSeconds).OnComplete(() =>
        {
            if (!Exists(mainLauncerView)) return;
            StopViewFade();
            DisposeGameLanucher();
        });
    }

    // Stops the view's running fades without their completions.
    private void StopViewFade()
    {
        CanvasGroup? group = Exists(mainLauncerView) ? mainLauncerView.canvasGroup : null;
        if (Exists(group)) Tweens.Kill(group);
    }

    private void StopAllCoroutine()
    {
        hotUpdateCoroutine.Stop();
        initContentCoroutine.Stop();
        overTimeCoroutine.Stop();
    }

    // The standard variant destroys the view for good; the mini-program variant keeps it for a re-show.
    private void DisposeGameLanucher()
    {
        if (!canDisposeFlg) return;
        Log.Info("销毁启动界面");
        if (!Exists(mainLauncerView)) return;
        var view = mainLauncerView;
        // the mini-program view stays, so the game can show its screen again
        if (!Variant.DisposeScreens(view)) return;
        if (IsAddChild(view)) RemoveChild(view);
        view.SceneObject.Destroy();
        mainLauncerView = null;
    }

    /// <summary>Shows the mini-program launch screen again, behind the game's objects, and withdraws a pending close.</summary>
    public void ReShowLoadingUI()
    {
        Log.Info("小程序重新显示启动UI");
        canDisposeFlg = false;
        // an abandoned launch stays so: the re-show does not start it again
        if (phase == LaunchPhase.Closed) MoveTo(LaunchPhase.Entered);
        StopAllCoroutine();
        if (!Exists(mainLauncerView)) return;
        StopViewFade();
        mainLauncerView.SetAlpha(1f);
        mainLauncerView.ShowXCXLoadingUI();
        mainLauncerView.AddCadpaBtnEventListener(entry.res.CommonBtn.ON_CLICK, ClickXCXCadpaBtnEventHandler);
        mainLauncerView.Transform.SetAsFirstSibling();
    }

    /// <summary>Mini-program variant: moves the launch view in front of the game's objects; nothing in the standard variant.</summary>
    public void SetLoadingUITop()
    {
        if (!Variant.CanRaiseLaunchScreen || !Exists(mainLauncerView)) return;
        mainLauncerView.Transform.SetAsLastSibling();
    }

    /// <summary>Resets the running variant's launch screen: progress stopped and emptied, bar and status hidden.</summary>
    public void ResetLoadingUI()
    {
        if (Exists(mainLauncerView)) Variant.ResetLaunchScreen(mainLauncerView);
    }
}
