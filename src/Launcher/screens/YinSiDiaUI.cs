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

        bgPic = ScreenNodes.Add<CommonRoundRect>(this, "BgPic");
        var canvas = ScreenNodes.CanvasSize(this);
        bgPic.Create(canvas.X, canvas.Y, 0xFFFFFF, 0f, -1f, -1f, -1f, -1f);
        ScreenNodes.Place(bgPic, 0f, 0f);
        AddChild(bgPic);

        backBtn = ScreenNodes.Add<CommonBtn>(this, "BackBtn");
        backBtn.CreateCornerBtn(100f, 100f, 0xFFFFFF, 0f, 0);
        backBtn.SetBtnAlpha(0f);
        if (type == 1)
        {
            backBtn.CreateBtnText(TextBackLabel, 70f, 0x000000, 0, -1, -1f, 1f, 0f, 0f);
        }
        else
        {
            backBtn.CreateBtnTagPic("launch_YinSiBackBtn", 100f, 100f, CommonImage.Image_Type_Simple);
            backBtn.SetBtnTagPicColor(0x000000);
        }
        ScreenNodes.Place(backBtn, -481f, 986f);
        AddChild(backBtn);
        backBtn.AddBtnEventListener(CommonBtn.ON_CLICK, CloseUIEventHandler);

        titleText = ScreenNodes.Add<CommonText>(this, "TitleText");
        titleText.Create();
        ScreenNodes.SetLook(titleText, 38f, false, 0x36353B, Left, Middle, "");
        titleText.SetWidth(600f);
        titleText.SetHeight(50f);
        ScreenNodes.Place(titleText, -103f, 986f);
        AddChild(titleText);

        webView = ScreenNodes.Add<CommonWebView>(this, "WebView");
        webView.Create(GameLauncherUtil.STAGE_W, GameLauncherUtil.STAGE_H - 320f);
        ScreenNodes.Place(webView, 0f, -80f);
        AddChild(webView);
        webView.AddWebViewEventListener(CommonWebView.ON_PAGE_FINISH, RemoveLoadingEventHandler);
        webView.AddWebViewEventListener(CommonWebView.ON_PAGE_ERROR, RemoveLoadingEventHandler);
        webView.AddWebViewEventListener(CommonWebView.ON_PAGE_SHOULD_CLOSE, RemoveLoadingEventHandler);

        if (type == 0)
        {
            loadingUI = ScreenNodes.Add<CommonLoadingUI>(this, "LoadingUI");
            loadingUI.Create();
            ScreenNodes.Place(loadingUI, 0f, 0f);
            RemoveChild(loadingUI);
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
