using static Engine.Text.HorizontalTextAlignment;
using static Engine.Text.VerticalTextAlignment;

namespace entry.ui;

/// <summary>
/// The mini-program launch screen: the full-stage launch picture, an invisible touch area over its age-rating badge,
/// a progress bar with simulated progress, and a tip line that shows the status message as text while a font is
/// loaded and as a fixed picture otherwise.
/// </summary>
public class XCXLoadingUI : BaseUI
{
    private CommonImage? bgPic;
    private CommonBtn? xcxCadpaBtn;
    private string? tipMessage;
    private CommonImage? tipPic;
    private CommonText? tipText;
    private XCXLoadingProgressUI? loadingProgressUI;
    private int updateType;
    private float progressLevel;

    /// <summary>
    /// Where the launch picture prints its age-rating badge, from the picture's centre at scale 1. The picture keeps
    /// what it prints inside the part that every portrait screen from 9:25 to 3:4 shows, and the badge above the
    /// band that the progress bar crosses at some scale.
    /// </summary>
    internal static readonly Vector2 BadgeCentre = new(330f, -285f);

    /// <summary>The age-rating touch area's size; it does not grow with the picture.</summary>
    internal static readonly Vector2 CadpaAreaSize = new(125f, 162f);

    /// <summary>
    /// Where the touch area goes: over the badge as the picture grows, kept whole on the canvas. On a wide window the
    /// picture, grown to cover it, pushes the badge past the lower edge; the area then stays at that edge, over
    /// what still shows of the badge, instead of leaving the canvas with it.
    /// </summary>
    internal static Vector2 CadpaAreaCentre(Vector2 canvas, float scale)
    {
        var room = Vector2.Max(Vector2.Zero, (canvas - CadpaAreaSize) / 2f);
        return Vector2.Clamp(BadgeCentre * scale, -room, room);
    }

    /// <summary>The picture's scale that covers the whole canvas: at least the published stage scale, larger where the canvas is wider or taller than the caps allow.</summary>
    internal static float CoverScale(Vector2 canvas) =>
        MathF.Max(GameLauncherUtil.SCALE_STAGE, MathF.Max(canvas.X / GameLauncherUtil.STAGE_W, canvas.Y / GameLauncherUtil.STAGE_H));

    public XCXLoadingUI()
    {
        updateType = -1;
    }

    /// <summary>Builds the launch picture, the touch area and the hidden bar.</summary>
    public override void Create()
    {
        base.Create();

        var canvas = ScreenNodes.CanvasSize(this);
        float scale = CoverScale(canvas);
        bgPic = ScreenNodes.Child<CommonImage>(this, "BgPic", p =>
        {
            p.Create("launch_background", GameLauncherUtil.STAGE_W, GameLauncherUtil.STAGE_H, CommonImage.Image_Type_Simple);
            p.SetScale(scale);
        }, 0f, 0f);
        var area = CadpaAreaCentre(canvas, scale);
        xcxCadpaBtn = ScreenNodes.Child<CommonBtn>(this, "XcxCadpaBtn", b =>
        {
            b.CreateCornerBtn(CadpaAreaSize.X, CadpaAreaSize.Y, 0x000000, 0f, 0);
            b.SetBtnAlpha(0f);
        }, area.X, area.Y);
        loadingProgressUI = ScreenNodes.Child<XCXLoadingProgressUI>(this, "LoadingProgressUI", bar => bar.Create(), 0f, -602f, shown: false);
    }

    /// <summary>Back to the start: no message, mode -1, empty bar, bar and tip hidden. The simulated level stays.</summary>
    public void InitLoadingUI()
    {
        tipMessage = null;
        updateType = -1;
        loadingProgressUI?.UpdateProgress(0f);
        if (IsAddChild(loadingProgressUI)) RemoveChild(loadingProgressUI);
        RemoveTipMessage();
    }

    /// <summary>Adds a click listener to the age-rating touch area.</summary>
    public void AddCadpaBtnEventListener(string eventName, Action<Button> eventFunc) => xcxCadpaBtn?.AddBtnEventListener(eventName, eventFunc);

    /// <summary>Shows the bar.</summary>
    public void ShowProgressUI() => AddChild(loadingProgressUI);

    /// <summary>Restarts the simulated progress from 0.</summary>
    public void ResetProgressUI() => progressLevel = 0f;

    /// <summary>The progress mode: 0 simulates progress; every other value leaves the bar as it is.</summary>
    public void SetUpdateProgressType(int updateType) => this.updateType = updateType;

    /// <summary>
    /// Shows a status message in the tip line: as text while a font asset is loaded, else as the one tip picture that
    /// stands for every message. None or "" only removes the tip.
    /// </summary>
    public void SetMessage(string? message)
    {
        RemoveTipMessage();
        tipMessage = message;
        if (string.IsNullOrEmpty(message)) return;
        if (Utils.FONT_STATIC_ASSET != null || Utils.FONT_ASSET != null)
        {
            // made on first use, hidden until the message is in it
            if (!Exists(tipText))
            {
                tipText = ScreenNodes.Child<CommonText>(this, "TipText", t =>
                {
                    t.Create();
                    ScreenNodes.SetLook(t, 30f, true, 0x2B292A, Center, Middle, "");
                    t.SetWidth(900f);
                    t.SetHeight(100f);
                }, 0f, -568f, shown: false);
            }
            ScreenNodes.TextOf(tipText).Text = message;
            AddChild(tipText);
        }
        else
        {
            if (!Exists(tipPic))
                tipPic = ScreenNodes.Child<CommonImage>(this, "TipPic", p => p.Create("launch_LoadingMessagePic", 271f, 30f, CommonImage.Image_Type_Simple), 0f, -568f, shown: false);
            AddChild(tipPic);
        }
    }

    /// <summary>The last message given to <see cref="SetMessage"/>.</summary>
    internal string? TipMessage => tipMessage;

    private void RemoveTipMessage()
    {
        if (IsAddChild(tipPic)) RemoveChild(tipPic);
        if (IsAddChild(tipText)) RemoveChild(tipText);
    }

    protected override void OnFrame()
    {
        if (!IsAddChild(loadingProgressUI) || updateType != 0) return;
        progressLevel = LoadingUI.SimulatedStep(progressLevel);
        loadingProgressUI!.UpdateProgress(progressLevel / 100f);
    }
}
