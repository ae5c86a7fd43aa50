using static Engine.Text.HorizontalTextAlignment;
using static Engine.Text.VerticalTextAlignment;

namespace entry.ui;

/// <summary>
/// The standard retry prompt: a dimmed panel with a message and a reconnect button. It carries the error flag of
/// the failure it reports back to launch control, which reads it to choose what to retry.
/// </summary>
public class RetryPromptForm : BaseUI
{
    internal const string RetryLabel = "重新连接";

    private TransparentShelterUI? transparentBGPic;
    private CommonImage? bgPic;
    private CommonText? uiText;
    private CommonBtn? retryBtn;
    private string? errorFlg;

    /// <summary>Builds the dimmer, the panel, the empty message and the reconnect button.</summary>
    public override void Create()
    {
        base.Create();

        transparentBGPic = ScreenNodes.AddDimmer(this, 0.5f);

        bgPic = ScreenNodes.Child<CommonImage>(this, "BgPic", p => p.Create("launch_SliceRound30Pic", 764f, 375f, CommonImage.Image_Type_Sliced), 0f, 0f);
        uiText = ScreenNodes.Child<CommonText>(this, "UiText", t =>
        {
            t.Create();
            ScreenNodes.SetMessageLook(t, 40f, 0x1D1E22, 600f);
        }, 0f, 70f);
        retryBtn = ScreenNodes.Child<CommonBtn>(this, "RetryBtn", b =>
        {
            b.CreateCornerBtn(300f, 104f, 0x01BAFA, 52f, 0);
            b.CreateBtnText(RetryLabel, 42f, 0xFFFFFF, 1, -1, -1f, 1f, 0f, 0f);
        }, 0f, -90f);
    }

    /// <summary>
    /// Stores the error flag first, then hides the form and sets its message; its owner shows it again. A missing
    /// message text only skips the text.
    /// </summary>
    public void SetPromptMessage(string message, string errorFlg)
    {
        this.errorFlg = errorFlg;
        RemoveMessage();
        if (Exists(uiText)) ScreenNodes.TextOf(uiText).Text = ScreenNodes.PromptText(message);
    }

    /// <summary>Adds a click listener to the reconnect button.</summary>
    public void AddRetryBtnBtnEventListener(string eventName, Action<Button> eventFunc) => retryBtn?.AddBtnEventListener(eventName, eventFunc);

    /// <summary>The flag of the last <see cref="SetPromptMessage"/>, or none before it.</summary>
    public string? GetErrorFlg() => errorFlg;

    private void RemoveMessage()
    {
        if (Exists(this) && SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }
}
