using System.Globalization;
using static Engine.Text.HorizontalTextAlignment;
using static Engine.Text.VerticalTextAlignment;

namespace entry.ui;

/// <summary>
/// The standard launch screen: on black, in white, the age notice, the online-game filing line, the health advice
/// and the publication block; below them a progress bar and a status line, hidden until launch control shows them,
/// and a policy page that a link tap on the filing line would open. While the bar is shown it moves every frame,
/// with a simulated progress (mode 0) or the content download's (mode 1).
/// </summary>
public class LoadingUI : BaseUI
{
    private const string AgeNotice = "本网络游戏适合年满16周岁以上的用户使用；\n为了您的健康，请合理控制游戏时间。";

    // the product's registration data (docs/registration.md)
    private const string FilingLine = "网络游戏出版备案：文网游备字〔2022〕M-CBG 0917号";
    private const string PublicationBlock =
        "著作权人：江城青禾网络科技有限公司\n" +
        "出版单位：江城临水数字出版有限公司\n" +
        "批准文号：国新出审〔2022〕1207号\n" +
        "出版物号：ISBN 978-7-7979-3582-1\n" +
        "App备案号：湘ICP备2022013579号-2A";

    private const string HealthTitle = "《健康游戏忠告》";
    private const string HealthAdvice = "抵制不良游戏，拒绝盗版游戏。\n注意自我保护，谨防受骗上当。\n适度游戏益脑，沉迷游戏伤身。\n合理安排时间，享受健康生活。";
    internal const string DownloadStatusStart = "更新资源, ";

    /// <summary>The texts the screen shows from its first frame, all in bold.</summary>
    internal static readonly string[] FirstFrameTexts = [AgeNotice, FilingLine, HealthTitle, HealthAdvice, PublicationBlock];

    // the download line is written here every frame and handed to the text as characters: no string is made
    private readonly char[] downloadStatus = new char[DownloadStatusStart.Length + 2 * Utils.SizeTextCapacity + 24];

    private CommonRoundRect? bgPic;
    private CommonText? uiText;
    private CommonText? uiText1;
    private CommonText? uiText2;
    private CommonText? uiText3;
    private CommonText? uiText4;
    private LoadingProgressUI? loadingProgressUI;
    private CommonText? launchMessageText;
    private int updateType;

    /// <summary>Where download mode reads its progress from; none until launch control hands it over.</summary>
    public Func<DownloadInfo>? GetDownloadProgress;

    private float progressLevel;
    private YinSiDiaUI? yinSiDiaUI;

    public LoadingUI()
    {
        updateType = -1;
    }

    /// <summary>Builds the screen's nine nodes; the bar, the status line and the policy page start hidden.</summary>
    public override void Create()
    {
        base.Create();

        bgPic = ScreenNodes.Child<CommonRoundRect>(this, "BgPic", r =>
        {
            var canvas = ScreenNodes.CanvasSize(this);
            r.Create(canvas.X, canvas.Y, 0x000000, 0f, -1f, -1f, -1f, -1f);
        }, 0f, 0f);

        uiText = Notice("UiText", 38f, Left, AgeNotice, 40f, 850f, 100f, 0f, 879f);
        uiText1 = Notice("UiText1", 30f, Left, FilingLine, null, 850f, 50f, 0f, 758f);
        uiText1.AddReturnDataEventListener(UITouchEvent.ON_CLICK, ClickLinkTextEventHandler);
        uiText2 = Notice("UiText2", 81f, Center, HealthTitle, null, 850f, 100f, 0f, 235f);
        uiText3 = Notice("UiText3", 60f, Left, HealthAdvice, 35f, 920f, 400f, 38f, -68f);
        uiText4 = Notice("UiText4", 24f, Left, PublicationBlock, 25f, 850f, 400f, 0f, -978f);

        loadingProgressUI = ScreenNodes.Child<LoadingProgressUI>(this, "LoadingProgressUI", bar => bar.Create(), 0f, -491f, shown: false);

        launchMessageText = Notice("LaunchMessageText", 35f, Center, "", null, 900f, 100f, 0f, -565f, shown: false);

        yinSiDiaUI = ScreenNodes.Child<YinSiDiaUI>(this, "YinSiDiaUI", page => page.Create(1), 0f, 0f, shown: false);
    }

    /// <summary>Back to the start of the progress area: mode -1, empty bar, bar and status line hidden, status text empty.</summary>
    public void InitLoadingUI()
    {
        updateType = -1;
        loadingProgressUI?.UpdateProgress(0f);
        if (IsAddChild(loadingProgressUI)) RemoveChild(loadingProgressUI);
        if (Exists(launchMessageText)) ScreenNodes.TextOf(launchMessageText).Text = "";
        if (IsAddChild(launchMessageText)) RemoveChild(launchMessageText);
    }

    /// <summary>Shows the bar, then the status line, each on top.</summary>
    public void ShowProgressUI()
    {
        AddChild(loadingProgressUI);
        AddChild(launchMessageText);
    }

    /// <summary>The progress mode: -1 stops the bar, 0 simulates progress, 1 shows the download; other values act like -1.</summary>
    public void SetUpdateProgressType(int updateType) => this.updateType = updateType;

    /// <summary>Restarts the simulated progress from 0; the bar follows on the next frame in mode 0.</summary>
    public void ResetProgressUI() => progressLevel = 0f;

    /// <summary>The status line's text; whether it is shown does not change.</summary>
    public void SetMessage(string message)
    {
        if (Exists(launchMessageText)) ScreenNodes.TextOf(launchMessageText).Text = message;
    }

    protected override void OnFrame()
    {
        if (!IsAddChild(loadingProgressUI) || updateType < 0) return;
        if (updateType == 1)
        {
            if (GetDownloadProgress == null) return;
            var info = GetDownloadProgress();
            if (!(info.TotalBytes > 0f)) return;
            loadingProgressUI!.UpdateProgress(info.Progress);
            ShowDownloadStatus(info);
        }
        else if (updateType == 0)
        {
            progressLevel = SimulatedStep(progressLevel);
            loadingProgressUI!.UpdateProgress(progressLevel / 100f);
        }
    }

    // "更新资源, {0} / {1} {2}%..." with the two sizes and the floored percentage
    private void ShowDownloadStatus(DownloadInfo info)
    {
        if (!Exists(launchMessageText)) return;
        Span<char> line = downloadStatus;
        int length = Utils.WriteText(DownloadStatusStart, line);
        length += Utils.WriteSize(info.DownloadedBytes, line[length..]);
        length += Utils.WriteText(" / ", line[length..]);
        length += Utils.WriteSize(info.TotalBytes, line[length..]);
        length += Utils.WriteText(" ", line[length..]);
        ((int)MathF.Floor(info.Progress * 100f)).TryFormat(line[length..], out int digits, default, CultureInfo.InvariantCulture);
        length += digits;
        length += Utils.WriteText("%...", line[length..]);
        ScreenNodes.TextOf(launchMessageText!).SetText(line[..length]);
    }

    /// <summary>One frame of simulated progress: 1 % of the way left to 100, in single precision; never past 100.</summary>
    internal static float SimulatedStep(float level) => MathF.Min(level + (100f - (level % 100f)) / 100f, 100f);

    private CommonText Notice(string name, float fontSize, Engine.Text.HorizontalTextAlignment horizontal, string content, float? lineSpacing,
        float width, float height, float x, float y, bool shown = true)
    {
        return ScreenNodes.Child<CommonText>(this, name, label =>
        {
            label.Create();
            ScreenNodes.SetLook(label, fontSize, true, 0xFFFFFF, horizontal, Top, content);
            if (lineSpacing is float spacing) ScreenNodes.TextOf(label).LineSpacing = spacing;
            label.SetWidth(width);
            label.SetHeight(height);
        }, x, y, shown);
    }

    private void ClickLinkTextEventHandler(PointerEventRecord eventData) => LinkTap.OpenPolicyPage(this, uiText1, yinSiDiaUI, eventData);
}
