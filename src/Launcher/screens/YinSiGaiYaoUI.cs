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

        bgPic = ScreenNodes.Child<CommonImage>(this, "BgPic", p =>
        {
            p.Create("launch_SliceRound30Pic", 764f, 1634f, CommonImage.Image_Type_Sliced);
            p.SetAlpha(1f);
        }, 0f, 0f);
        titleText = ScreenNodes.Child<CommonText>(this, "TitleText", t =>
        {
            t.Create();
            ScreenNodes.SetLook(t, 42f, true, 0x1D1E22, Center, Middle, Title);
            t.SetWidth(600f);
            t.SetHeight(50f);
        }, 0f, 738f);
        scrollText = ScreenNodes.AddTextScroller(this, 0.5f, 680f, 1120f, 12f, 110f);

        uiText = ScreenNodes.ContentChild<CommonText>(scrollText, "UiText", t =>
        {
            t.Create();
            var text = ScreenNodes.TextOf(t);
            text.Color = Utils.HexToColor(0x666666);
            text.FontSize = 38f;
            t.SetLineSpacing(2f);
            text.FontStyle = Engine.Text.FontStyle.Normal;
            text.HorizontalAlignment = Left;
            text.VerticalAlignment = Top;
            text.Text = "";
            t.SetWidth(680f);
            ScreenNodes.FitterOf(t).ApplyVertical();
            ScreenNodes.FitterOf(t).VerticalFit = Engine.UI.FitMode.PreferredSize;
        }, 0f, -5f);

        var summary = ScreenNodes.TextOf(uiText);
        summary.Text = string.Concat(YinSiZhengCeTextUtil.XIE_YI_STR1);
        scrollText.SetContentWidth(680f);
        scrollText.SetContentHeight(summary.PreferredHeight + 10f);

        linkText = ScreenNodes.Child<CommonText>(this, "LinkText", t =>
        {
            t.Create();
            ScreenNodes.SetLook(t, 38f, false, 0x666666, Left, Top, "");
            t.SetTouchEnable(true);
            ScreenNodes.TextOf(t).RichText = true;
            ScreenNodes.TextOf(t).Text = LinkLine;
            t.SetWidth(680f);
            t.SetHeight(170f);
        }, 12f, -550f);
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

        yinSiDiaUI = ScreenNodes.Child<YinSiDiaUI>(this, "YinSiDiaUI", page => page.Create(0), 0f, 0f, shown: false);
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
        return ScreenNodes.Child<CommonBtn>(this, name, button =>
        {
            button.CreateCornerBtn(300f, 104f, 0x01BAFA, 52f, 0);
            button.CreateBtnText(label, 42f, 0xFFFFFF, 1, -1, -1f, 1f, 0f, 0f);
        }, x, -702f, shown: false);
    }

    private void RemoveYinSiDiaUI()
    {
        if (IsAddChild(yinSiDiaUI)) RemoveChild(yinSiDiaUI);
    }

    private void ClickLinkTextEventHandler(PointerEventRecord eventData) => LinkTap.OpenPolicyPage(this, linkText, yinSiDiaUI, eventData);
}
