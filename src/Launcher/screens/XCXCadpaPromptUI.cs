using static Engine.Text.HorizontalTextAlignment;
using static Engine.Text.VerticalTextAlignment;

namespace entry.ui;

/// <summary>
/// The mini-program age-rating prompt: a dimmed white panel with the title "《词影迷踪》适龄提示", a close button "x"
/// and the age-rating text in a vertical scroll area. Launch control creates it under the main canvas.
/// </summary>
public class XCXCadpaPromptUI : BaseUI
{
    private TransparentShelterUI? transparentBGPic;
    private CommonRoundRect? bgPic;
    /// <summary>
    /// Null until Create has run; a listener added before then is silently dropped.
    /// </summary>
    private CommonBtn? closeBtn;
    private CommonText? titleText;
    private BaseScrollView? scrollText;
    private CommonText? uiText;

    /// <summary>Builds the prompt around <see cref="Utils.CADPA_TIP_STR"/>.</summary>
    public override void Create()
    {
        base.Create();
        ScreenNodes.HoldUntilTextReady(this);

        transparentBGPic = ScreenNodes.AddDimmer(this, 0.5f);

        bgPic = ScreenNodes.Child<CommonRoundRect>(this, "BgPic", r => r.Create(920f, 1382f, 0xFFFFFF, 20f, -1f, -1f, -1f, -1f), 0f, 37f);
        titleText = ScreenNodes.Child<CommonText>(this, "TitleText", t =>
        {
            t.Create();
            ScreenNodes.SetLook(t, 50f, true, 0x000000, Center, Middle, "《词影迷踪》适龄提示");
            ScreenNodes.TextOf(t).CharacterSpacing = -5f;
            ScreenNodes.TextOf(t).OverflowMode = Engine.Text.TextOverflowMode.Truncate;
            t.SetWidth(700f);
            t.SetHeight(90f);
        }, 5f, 646f);
        closeBtn = ScreenNodes.Child<CommonBtn>(this, "CloseBtn", b =>
        {
            b.CreateCornerBtn(100f, 100f, 0xFFFFFF, 0f, 0);
            b.SetBtnAlpha(0f);
            b.CreateBtnText("x", 80f, 0x454545, 0, -1, -1f, 1f, 0f, 0f);
        }, 412f, 681f);
        scrollText = ScreenNodes.AddTextScroller(this, 0f, 900f, 1137f, 0f, 6f);

        uiText = ScreenNodes.ContentChild<CommonText>(scrollText, "UiText", t =>
        {
            t.Create();
            ScreenNodes.SetLook(t, 38f, false, 0x000000, Left, Top, Utils.CADPA_TIP_STR);
            t.SetWidth(800f);
            ScreenNodes.FitterOf(t).ApplyVertical();
            ScreenNodes.FitterOf(t).VerticalFit = FitMode.PreferredSize;
        }, 0f, -5f);

        scrollText.SetContentWidth(900f);
        scrollText.SetContentHeight(ScreenNodes.TextOf(uiText).PreferredHeight + 10f);
    }

    /// <summary>Adds a click listener to the close button.</summary>
    public void AddCloseBtnEventListener(string eventName, Action<Button> eventFunc) => closeBtn?.AddBtnEventListener(eventName, eventFunc);
}
