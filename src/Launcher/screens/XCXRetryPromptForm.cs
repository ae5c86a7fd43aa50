namespace entry.ui;

/// <summary>
/// The mini-program retry prompt: a dimmed white panel with a fixed message picture and a picture retry button.
/// Every failure looks the same here; only the error flag it keeps decides what a retry does.
/// </summary>
public class XCXRetryPromptForm : BaseUI
{
    private TransparentShelterUI? transparentBGPic;
    private CommonRoundRect? bgPic;
    private CommonImage? messagePic;
    private CommonBtn? retryBtn;
    private string? errorFlg;

    /// <summary>Builds the dimmer, the panel, the message picture and the retry button.</summary>
    public override void Create()
    {
        base.Create();

        transparentBGPic = ScreenNodes.AddDimmer(this, 0.5f);

        bgPic = ScreenNodes.Child<CommonRoundRect>(this, "BgPic", r => r.Create(920f, 602f, 0xFFFFFF, 20f, -1f, -1f, -1f, -1f), 0f, 33f);
        messagePic = ScreenNodes.Child<CommonImage>(this, "MessagePic", p => p.Create("launch_RetryMessagePic", 348f, 36f, CommonImage.Image_Type_Simple), 0f, 50f);
        retryBtn = ScreenNodes.Child<CommonBtn>(this, "RetryBtn", b => b.CreateSpriteBtn("launch_RetryBtnPic", null, null, 0), 0f, -172f);
    }

    /// <summary>Keeps the error flag; the message is not shown, the prompt's picture stands for every failure.</summary>
    public void SetPromptMessage(string message, string errorFlg) => this.errorFlg = errorFlg;

    /// <summary>Adds a click listener to the retry button.</summary>
    public void AddRetryBtnBtnEventListener(string eventName, Action<Button> eventFunc) => retryBtn?.AddBtnEventListener(eventName, eventFunc);

    /// <summary>The flag of the last <see cref="SetPromptMessage"/>, or none before it.</summary>
    public string? GetErrorFlg() => errorFlg;
}
