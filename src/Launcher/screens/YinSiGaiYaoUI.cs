using static Engine.Text.HorizontalTextAlignment;
using static Engine.Text.VerticalTextAlignment;

namespace entry.ui;

/// <summary>
/// The privacy summary dialog: a dimmed panel with a title, the scrolling summary, a line of four document links and
/// either a refuse and an agree button (type 0) or one confirm button (any other type). The buttons only call their
/// listeners; the answer is kept by whoever listens.
/// </summary>
public class YinSiGaiYaoUI : BaseUI
{
    // the lead-in and the four documents, each coloured, underlined and tagged with its link id
    internal const string LinkLine =
        "点击查看<color=#00baf9><u><link=yinsi>《隐私政策》</link></u></color>,<color=#00baf9><u><link=xieyi>《用户协议》</link></u></color>," +
        "<color=#00baf9><u><link=child>《儿童隐私保护指引》</link></u></color>,<color=#00baf9><u><link=third>《第三方服务共享清单》</link></u></color>";

    internal const string Title = "用户协议和隐私保护指引";
    internal const string DisagreeLabel = "不同意并退出";
    internal const string AgreeLabel = "同意";
    internal const string ConfirmLabel = "确定";

    private TransparentShelterUI? transparentBGPic;
    private CommonImage? bgPic;
    private CommonText? titleText;
    private BaseScrollView? scrollText;
    private CommonText? uiText;
    private CommonText? linkText;
    private CommonBtn? disagreeBtn;
    private CommonBtn? agreeBtn;
    private CommonBtn? confirmBtn;
    private YinSiDiaUI? yinSiDiaUI;
    private int type;

    /// <summary>Builds the dialog: type 0 asks for consent (refuse and agree), any other type is a notice (confirm).</summary>
    public void Create(int type)
    {
        base.Create();
        this.type = type;

        transparentBGPic = ScreenNodes.AddDimmer(this, 0.5f);

        bgPic = ScreenNodes.Add<CommonImage>(this, "BgPic");
        bgPic.Create("launch_SliceRound30Pic", 764f, 1634f, CommonImage.Image_Type_Sliced);
        bgPic.SetAlpha(1f);
        ScreenNodes.Place(bgPic, 0f, 0f);
        AddChild(bgPic);

        titleText = ScreenNodes.Add<CommonText>(this, "TitleText");
        titleText.Create();
        ScreenNodes.SetLook(titleText, 42f, true, 0x1D1E22, Center, Middle, Title);
        titleText.SetWidth(600f);
        titleText.SetHeight(50f);
        ScreenNodes.Place(titleText, 0f, 738f);
        AddChild(titleText);

        scrollText = ScreenNodes.Add<BaseScrollView>(this, "Scroller");
        scrollText.Create();
        scrollText.SetContentAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        scrollText.SetWidth(680f);
        scrollText.SetHeight(1120f);
        ScreenNodes.Place(scrollText, 12f, 110f);
        scrollText.SetScrollPolicyV(true);
        scrollText.SetScrollPolicyH(false);
        AddChild(scrollText);

        var summaryObject = SceneObject.CreateWithRect("UiText");
        uiText = summaryObject.AddComponent<CommonText>();
        scrollText.SetContentChild(summaryObject);
        uiText.Create();
        var summary = ScreenNodes.TextOf(uiText);
        summary.Color = Utils.HexToColor(0x666666);
        summary.FontSize = 38f;
        uiText.SetLineSpacing(2f);
        summary.FontStyle = Engine.Text.FontStyle.Normal;
        summary.HorizontalAlignment = Left;
        summary.VerticalAlignment = Top;
        summary.Text = "";
        uiText.SetWidth(680f);
        ScreenNodes.Place(uiText, 0f, -5f);
        ScreenNodes.FitterOf(uiText).ApplyVertical();
        ScreenNodes.FitterOf(uiText).VerticalFit = Engine.UI.FitMode.PreferredSize;
        AddChild(uiText);

        summary.Text = string.Concat(YinSiZhengCeTextUtil.XIE_YI_STR1);
        scrollText.SetContentWidth(680f);
        scrollText.SetContentHeight(summary.PreferredHeight + 10f);

        linkText = ScreenNodes.Add<CommonText>(this, "LinkText");
        linkText.Create();
        ScreenNodes.SetLook(linkText, 38f, false, 0x666666, Left, Top, "");
        linkText.SetTouchEnable(true);
        ScreenNodes.TextOf(linkText).RichText = true;
        ScreenNodes.TextOf(linkText).Text = LinkLine;
        linkText.SetWidth(680f);
        linkText.SetHeight(170f);
        ScreenNodes.Place(linkText, 12f, -550f);
        AddChild(linkText);
        linkText.AddReturnDataEventListener(UITouchEvent.ON_CLICK, ClickLinkTextEventHandler);

        disagreeBtn = DialogButton("DisagreeBtn", DisagreeLabel, -178f);
        agreeBtn = DialogButton("AgreeBtn", AgreeLabel, 178f);
        confirmBtn = DialogButton("ConfirmBtn", ConfirmLabel, 0f);
        if (type == 0)
        {
            AddChild(agreeBtn);
            AddChild(disagreeBtn);
        }
        else
        {
            AddChild(confirmBtn);
        }

        yinSiDiaUI = ScreenNodes.Add<YinSiDiaUI>(this, "YinSiDiaUI");
        yinSiDiaUI.Create(0);
        ScreenNodes.Place(yinSiDiaUI, 0f, 0f);
        RemoveChild(yinSiDiaUI);
    }

    /// <summary>The dialog's mode: 0 consent, any other value notice.</summary>
    internal int Type => type;

    /// <summary>Adds a click listener to the refuse button, when it exists.</summary>
    public void AddDisagreeBtnBtnEventListener(string eventName, Action<Button> eventFunc)
    {
        if (Exists(disagreeBtn)) disagreeBtn.AddBtnEventListener(eventName, eventFunc);
    }

    /// <summary>Adds a click listener to the agree button, when it exists.</summary>
    public void AddAgreeBtnBtnEventListener(string eventName, Action<Button> eventFunc)
    {
        if (Exists(agreeBtn)) agreeBtn.AddBtnEventListener(eventName, eventFunc);
    }

    /// <summary>Adds a click listener to the confirm button, when it exists.</summary>
    public void AddConfirmBtnBtnEventListener(string eventName, Action<Button> eventFunc)
    {
        if (Exists(confirmBtn)) confirmBtn.AddBtnEventListener(eventName, eventFunc);
    }

    /// <summary>Replaces the summary, resizes the scroll content to it and scrolls back to the top; a shown policy page is hidden.</summary>
    public void SetYinSiGaiYaoText(string info)
    {
        RemoveYinSiDiaUI();
        if (!Exists(uiText) || scrollText == null) return;
        ScreenNodes.TextOf(uiText).Text = info;
        scrollText.SetContentHeight(ScreenNodes.TextOf(uiText).PreferredHeight + 10f);
        scrollText.SetContentY(0f);
    }

    private CommonBtn DialogButton(string name, string label, float x)
    {
        var button = ScreenNodes.Add<CommonBtn>(this, name);
        button.CreateCornerBtn(300f, 104f, 0x01BAFA, 52f, 0);
        button.CreateBtnText(label, 42f, 0xFFFFFF, 1, -1, -1f, 1f, 0f, 0f);
        ScreenNodes.Place(button, x, -702f);
        RemoveChild(button);
        return button;
    }

    private void RemoveYinSiDiaUI()
    {
        if (IsAddChild(yinSiDiaUI)) RemoveChild(yinSiDiaUI);
    }

    private void ClickLinkTextEventHandler(PointerEventRecord eventData)
    {
        RemoveYinSiDiaUI();
        if (!Exists(linkText) || yinSiDiaUI == null) return;
        string? id = LinkTap.LinkIdAt(linkText, eventData);
        if (id == null) return;
        yinSiDiaUI.ShowWebView(id);
        AddChild(yinSiDiaUI);
    }
}
