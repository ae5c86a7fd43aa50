using static Engine.Text.HorizontalTextAlignment;
using static Engine.Text.VerticalTextAlignment;

namespace entry.ui;

/// <summary>
/// The policy page: a white full-screen page with a back button, a title and a web view that shows one policy
/// document chosen by its link id. Type 0 has a picture back button and a spinner while a document loads; type 1 a
/// text back button "&lt;" and no spinner; any other type a picture back button and no spinner.
/// </summary>
public class YinSiDiaUI : BaseUI
{
    internal const string TextBackLabel = "<";

    private CommonRoundRect? bgPic;
    private CommonBtn? backBtn;
    private CommonText? titleText;
    private CommonWebView? webView;
    private CommonLoadingUI? loadingUI;
    private int type;

    /// <summary>Builds the page of a type.</summary>
    public void Create(int type)
    {
        base.Create();
        ScreenNodes.HoldUntilTextReady(this);
        this.type = type;

        bgPic = ScreenNodes.Child<CommonRoundRect>(this, "BgPic", r =>
        {
            var canvas = ScreenNodes.CanvasSize(this);
            r.Create(canvas.X, canvas.Y, 0xFFFFFF, 0f, -1f, -1f, -1f, -1f);
        }, 0f, 0f);
        backBtn = ScreenNodes.Child<CommonBtn>(this, "BackBtn", b =>
        {
            b.CreateCornerBtn(100f, 100f, 0xFFFFFF, 0f, 0);
            b.SetBtnAlpha(0f);
            if (type == 1)
            {
                b.CreateBtnText(TextBackLabel, 70f, 0x000000, 0, -1, -1f, 1f, 0f, 0f);
            }
            else
            {
                b.CreateBtnTagPic("launch_YinSiBackBtn", 100f, 100f, CommonImage.Image_Type_Simple);
                b.SetBtnTagPicColor(0x000000);
            }
        }, -481f, 986f);
        backBtn.AddBtnEventListener(CommonBtn.ON_CLICK, CloseUIEventHandler);

        titleText = ScreenNodes.Child<CommonText>(this, "TitleText", t =>
        {
            t.Create();
            ScreenNodes.SetLook(t, 38f, false, 0x36353B, Left, Middle, "");
            t.SetWidth(600f);
            t.SetHeight(50f);
        }, -103f, 986f);
        webView = ScreenNodes.Child<CommonWebView>(this, "WebView", v => v.Create(GameLauncherUtil.STAGE_W, GameLauncherUtil.STAGE_H - 320f), 0f, -80f);
        webView.AddWebViewEventListener(CommonWebView.ON_PAGE_FINISH, RemoveLoadingEventHandler);
        webView.AddWebViewEventListener(CommonWebView.ON_PAGE_ERROR, RemoveLoadingEventHandler);
        webView.AddWebViewEventListener(CommonWebView.ON_PAGE_SHOULD_CLOSE, RemoveLoadingEventHandler);

        if (type == 0)
        {
            loadingUI = ScreenNodes.Child<CommonLoadingUI>(this, "LoadingUI", spinner => spinner.Create(), 0f, 0f, shown: false);
            loadingUI.SetTouchEnable(false);
        }
    }

    /// <summary>
    /// Starts loading the document of a link id ("yinsi", "xieyi", "child" or "third") with its title; an unknown id
    /// loads nothing. The caller shows the page.
    /// </summary>
    public void ShowWebView(string type)
    {
        ShowLoadingUI();
        var document = PolicyDocument.Find(type);
        if (document == null) return;
        if (Exists(titleText)) ScreenNodes.TextOf(titleText).Text = document.Title;
        webView?.LoadUrl(document.Address);
    }

    private void ShowLoadingUI()
    {
        if (!Exists(loadingUI)) return;
        loadingUI.SetLoadingFlg(true);
        AddChild(loadingUI);
    }

    private void RemoveLoadingUI()
    {
        if (!Exists(loadingUI)) return;
        loadingUI.SetLoadingFlg(false);
        RemoveChild(loadingUI);
    }

    private void RemoveLoadingEventHandler() => RemoveLoadingUI();

    private void CloseUIEventHandler(Button button)
    {
        webView?.CloseWebView();
        RemoveLoadingUI();
        RemoveChild(this);
    }
}
