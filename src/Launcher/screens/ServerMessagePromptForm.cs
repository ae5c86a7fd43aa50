namespace entry.ui;

/// <summary>
/// A message pop-up on a blue frame titled "提示", offered to the downloaded game. Any tap on it, dimmed area
/// included, sends the native back message to the host app; what follows is the host's decision.
/// </summary>
public class ServerMessagePromptForm : BaseUI
{
    private TransparentShelterUI? transparentBGPic;
    private CommonPopBGUI? bgPic;
    private CommonText? uiText;

    /// <summary>Builds the dimmer, the frame and the empty message, and listens for taps on the whole prompt.</summary>
    public override void Create()
    {
        base.Create();
        ScreenNodes.HoldUntilTextReady(this);

        transparentBGPic = ScreenNodes.AddDimmer(this, 0.5f);

        bgPic = ScreenNodes.Child<CommonPopBGUI>(this, "BgPic", frame =>
        {
            frame.Create(920f, 602f, 0);
            frame.SetTitleText("提示");
        }, 0f, 33f);
        uiText = ScreenNodes.Child<CommonText>(this, "UiText", t =>
        {
            t.Create();
            ScreenNodes.SetMessageLook(t, 38f, 0x54565C, 800f);
        }, 0f, 30f);

        AddEventListener(UITouchEvent.ON_CLICK, CloseCommonPromptFormEventHandler);
    }

    /// <summary>The message text; nothing when the prompt was not built.</summary>
    public void SetPromptMessage(string message)
    {
        if (Exists(uiText)) ScreenNodes.TextOf(uiText).Text = ScreenNodes.PromptText(message);
    }

    private void CloseCommonPromptFormEventHandler(SceneObject touched) => Utils.SendMessageToNative("backButtonQD", "true");
}
