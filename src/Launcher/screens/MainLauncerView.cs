using Engine.Anim;

namespace entry.ui;

/// <summary>
/// The root of the launcher's own screens and launch control's one door to them. It creates each screen as a child
/// object on the first operation that shows it and forwards requests to it; a request for a screen that does not
/// exist yet does nothing. It fades the standard launch screen in at start-up and disposes the screens of a variant.
/// </summary>
public class MainLauncerView : BaseUI
{
    private LoadingUI? loadingUI;
    private RetryPromptForm? retryPromptForm;
    private YinSiGaiYaoUI? yinSiGaiYaoUI;
    private XCXLoadingUI? xcxLoadingUI;
    private XCXRetryPromptForm? xcxRetryPromptForm;

    /// <summary>Builds the view; it draws nothing itself.</summary>
    public override void Create() => base.Create();

    private void InitLoadingUI()
    {
        if (!Exists(loadingUI))
        {
            loadingUI = NewScreen<LoadingUI>("LoadingUI");
            loadingUI.Create();
        }
        loadingUI.InitLoadingUI();
        AddChild(loadingUI);
    }

    /// <summary>
    /// Shows the standard launch screen, creating it on first use, and fades it in from 0.2 to 1 over a second; then
    /// calls the completion. A fade still running is stopped without completing, so only the last completion runs.
    /// </summary>
    public void LoadingUIComeIn(Action? completeFunc = null)
    {
        InitLoadingUI();
        var screen = loadingUI!;
        screen.SetAlpha(0.2f);
        Tweens.Kill(ScreenNodes.GroupOf(screen));
        Tweens.Fade(ScreenNodes.GroupOf(screen), 1f, 1f).OnComplete(() =>
        {
            if (Exists(loadingUI)) Tweens.Kill(ScreenNodes.GroupOf(loadingUI));
            completeFunc?.Invoke();
        });
    }

    /// <summary>Shows the launch screen's bar, then its status line.</summary>
    public void ShowProgressUI()
    {
        if (Exists(loadingUI)) loadingUI.ShowProgressUI();
    }

    /// <summary>The launch screen's progress mode: -1 stops, 0 simulates, 1 shows the download.</summary>
    public void SetUpdateProgressType(int updateType)
    {
        if (Exists(loadingUI)) loadingUI.SetUpdateProgressType(updateType);
    }

    /// <summary>Restarts the launch screen's simulated progress.</summary>
    public void ResetProgressUI()
    {
        if (Exists(loadingUI)) loadingUI.ResetProgressUI();
    }

    /// <summary>Re-initialises the launch screen's progress area; it is neither created nor shown.</summary>
    public void ResetLoadingUI()
    {
        if (Exists(loadingUI)) loadingUI.InitLoadingUI();
    }

    /// <summary>The launch screen's status line.</summary>
    public void SetMessage(string message)
    {
        if (Exists(loadingUI)) loadingUI.SetMessage(message);
    }

    /// <summary>Where the launch screen reads the download progress; none clears it. Dropped while the screen does not exist.</summary>
    public void SetDownloadProgressFunc(Func<DownloadInfo>? func)
    {
        if (Exists(loadingUI)) loadingUI.GetDownloadProgress = func;
    }

    /// <summary>Shows the mini-program launch screen, creating it on first use and re-initialising it every time.</summary>
    public void ShowXCXLoadingUI()
    {
        if (!Exists(xcxLoadingUI))
        {
            xcxLoadingUI = NewScreen<XCXLoadingUI>("XcxLoadingUI");
            xcxLoadingUI.Create();
        }
        xcxLoadingUI.InitLoadingUI();
        AddChild(xcxLoadingUI);
    }

    /// <summary>A click listener on the mini-program screen's age-rating touch area.</summary>
    public void AddCadpaBtnEventListener(string eventName, Action<Button> eventFunc)
    {
        if (Exists(xcxLoadingUI)) xcxLoadingUI.AddCadpaBtnEventListener(eventName, eventFunc);
    }

    /// <summary>Shows the mini-program screen's bar.</summary>
    public void ShowXCXProgressUI()
    {
        if (Exists(xcxLoadingUI)) xcxLoadingUI.ShowProgressUI();
    }

    /// <summary>The mini-program screen's progress mode.</summary>
    public void SetXCXUpdateProgressType(int updateType)
    {
        if (Exists(xcxLoadingUI)) xcxLoadingUI.SetUpdateProgressType(updateType);
    }

    /// <summary>Restarts the mini-program screen's simulated progress.</summary>
    public void ResetXCXProgressUI()
    {
        if (Exists(xcxLoadingUI)) xcxLoadingUI.ResetProgressUI();
    }

    /// <summary>Re-initialises the mini-program screen; it is neither created nor shown.</summary>
    public void ResetXCXLoadingUI()
    {
        if (Exists(xcxLoadingUI)) xcxLoadingUI.InitLoadingUI();
    }

    /// <summary>The mini-program screen's tip line.</summary>
    public void SetXCXMessage(string message)
    {
        if (Exists(xcxLoadingUI)) xcxLoadingUI.SetMessage(message);
    }

    /// <summary>Shows the privacy summary dialog in consent mode, creating it on first use; it is not reset when shown again.</summary>
    public void ShowYinSiGaiYaoUI()
    {
        if (!Exists(yinSiGaiYaoUI))
        {
            yinSiGaiYaoUI = NewScreen<YinSiGaiYaoUI>("YinSiGaiYaoUI");
            yinSiGaiYaoUI.Create(0);
        }
        AddChild(yinSiGaiYaoUI);
    }

    /// <summary>A click listener on the privacy dialog's refuse button.</summary>
    public void AddDisagreeBtnBtnEventListener(string eventName, Action<Button> eventFunc)
    {
        if (Exists(yinSiGaiYaoUI)) yinSiGaiYaoUI.AddDisagreeBtnBtnEventListener(eventName, eventFunc);
    }

    /// <summary>A click listener on the privacy dialog's agree button.</summary>
    public void AddAgreeBtnBtnEventListener(string eventName, Action<Button> eventFunc)
    {
        if (Exists(yinSiGaiYaoUI)) yinSiGaiYaoUI.AddAgreeBtnBtnEventListener(eventName, eventFunc);
    }

    /// <summary>Hides the privacy dialog when it is shown.</summary>
    public void RemoveYinSiGaiYaoUI()
    {
        if (IsAddChild(yinSiGaiYaoUI)) RemoveChild(yinSiGaiYaoUI);
    }

    /// <summary>Shows the standard retry prompt with a message and the flag it carries back, creating it on first use.</summary>
    public void ShowRetryPromptForm(string message, string errorFlg)
    {
        if (!Exists(retryPromptForm))
        {
            retryPromptForm = NewScreen<RetryPromptForm>("RetryPromptForm");
            retryPromptForm.Create();
        }
        retryPromptForm.SetPromptMessage(message, errorFlg);
        AddChild(retryPromptForm);
    }

    /// <summary>A click listener on the standard retry prompt's reconnect button.</summary>
    public void AddRetryBtnBtnEventListener(string eventName, Action<Button> eventFunc)
    {
        if (Exists(retryPromptForm)) retryPromptForm.AddRetryBtnBtnEventListener(eventName, eventFunc);
    }

    /// <summary>Hides the standard retry prompt when it is shown.</summary>
    public void RemoveRetryPromptForm()
    {
        if (IsAddChild(retryPromptForm)) RemoveChild(retryPromptForm);
    }

    /// <summary>The flag of the last standard retry prompt; "" while there is none.</summary>
    public string GetErrorFlg() => Exists(retryPromptForm) ? retryPromptForm.GetErrorFlg() ?? "" : "";

    /// <summary>Shows the mini-program retry prompt, keeping only the flag: it shows a fixed picture instead of the message.</summary>
    public void ShowXCXRetryPromptForm(string message, string errorFlg)
    {
        if (!Exists(xcxRetryPromptForm))
        {
            xcxRetryPromptForm = NewScreen<XCXRetryPromptForm>("RetryPromptForm");
            xcxRetryPromptForm.Create();
        }
        xcxRetryPromptForm.SetPromptMessage(message, errorFlg);
        AddChild(xcxRetryPromptForm);
    }

    /// <summary>A click listener on the mini-program retry prompt's button.</summary>
    public void AddXCXRetryBtnBtnEventListener(string eventName, Action<Button> eventFunc)
    {
        if (Exists(xcxRetryPromptForm)) xcxRetryPromptForm.AddRetryBtnBtnEventListener(eventName, eventFunc);
    }

    /// <summary>Hides the mini-program retry prompt when it is shown.</summary>
    public void RemoveXCXRetryPromptForm()
    {
        if (IsAddChild(xcxRetryPromptForm)) RemoveChild(xcxRetryPromptForm);
    }

    /// <summary>The flag of the last mini-program retry prompt; "" while there is none.</summary>
    public string GetXCXErrorFlg() => Exists(xcxRetryPromptForm) ? xcxRetryPromptForm.GetErrorFlg() ?? "" : "";

    /// <summary>Destroys the standard variant's screens; a later show builds them anew.</summary>
    public void DisposeAll()
    {
        Dispose(ref loadingUI);
        Dispose(ref retryPromptForm);
        Dispose(ref yinSiGaiYaoUI);
    }

    /// <summary>Destroys the mini-program screens; a later show builds them anew.</summary>
    public void DisposeXCXAll()
    {
        Dispose(ref xcxLoadingUI);
        Dispose(ref xcxRetryPromptForm);
    }

    private T NewScreen<T>(string name) where T : BaseUI
    {
        var screen = AddNode<T>(name);
        ScreenNodes.HoldUntilTextReady(screen);
        return screen;
    }

    private void Dispose<T>(ref T? screen) where T : BaseUI
    {
        if (!Exists(screen)) return;
        if (IsAddChild(screen)) RemoveChild(screen);
        screen.SceneObject.Destroy();
        screen = null;
    }
}
