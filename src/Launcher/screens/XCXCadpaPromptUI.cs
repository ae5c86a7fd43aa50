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

        bgPic = ScreenNodes.Add<CommonRoundRect>(this, "BgPic");
        bgPic.Create(920f, 1382f, 0xFFFFFF, 20f, -1f, -1f, -1f, -1f);
        ScreenNodes.Place(bgPic, 0f, 37f);
        AddChild(bgPic);

        titleText = ScreenNodes.Add<CommonText>(this, "TitleText");
        titleText.Create();
        ScreenNodes.SetLook(titleText, 50f, true, 0x000000, Center, Middle, "《词影迷踪》适龄提示");
        ScreenNodes.TextOf(titleText).CharacterSpacing = -5f;
        ScreenNodes.TextOf(titleText).OverflowMode = Engine.Text.TextOverflowMode.Truncate;
        titleText.SetWidth(700f);
        titleText.SetHeight(90f);
        ScreenNodes.Place(titleText, 5f, 646f);
        AddChild(titleText);

        closeBtn = ScreenNodes.Add<CommonBtn>(this, "CloseBtn");
        closeBtn.CreateCornerBtn(100f, 100f, 0xFFFFFF, 0f, 0);
        closeBtn.SetBtnAlpha(0f);
        closeBtn.CreateBtnText("x", 80f, 0x454545, 0, -1, -1f, 1f, 0f, 0f);
        ScreenNodes.Place(closeBtn, 412f, 681f);
        AddChild(closeBtn);

        scrollText = ScreenNodes.Add<BaseScrollView>(this, "Scroller");
        scrollText.Create();
        scrollText.SetContentAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f));
        scrollText.SetWidth(900f);
        scrollText.SetHeight(1137f);
        ScreenNodes.Place(scrollText, 0f, 6f);
        scrollText.SetScrollPolicyV(true);
        scrollText.SetScrollPolicyH(false);
        AddChild(scrollText);

        var tipObject = SceneObject.CreateWithRect("UiText");
        uiText = tipObject.AddComponent<CommonText>();
        scrollText.SetContentChild(tipObject);
        uiText.Create();
        ScreenNodes.SetLook(uiText, 38f, false, 0x000000, Left, Top, Utils.CADPA_TIP_STR);
        uiText.SetWidth(800f);
        ScreenNodes.Place(uiText, 0f, -5f);
        ScreenNodes.FitterOf(uiText).ApplyVertical();
        ScreenNodes.FitterOf(uiText).VerticalFit = FitMode.PreferredSize;
        AddChild(uiText);

        scrollText.SetContentWidth(900f);
        scrollText.SetContentHeight(ScreenNodes.TextOf(uiText).PreferredHeight + 10f);
    }

    /// <summary>Adds a click listener to the close button.</summary>
    public void AddCloseBtnEventListener(string eventName, Action<Button> eventFunc) => closeBtn?.AddBtnEventListener(eventName, eventFunc);
}
