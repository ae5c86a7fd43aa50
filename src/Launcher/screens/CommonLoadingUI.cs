using static Engine.Text.HorizontalTextAlignment;
using static Engine.Text.VerticalTextAlignment;

namespace entry.ui;

/// <summary>The loading spinner: a picture that turns 2 degrees a frame and the text "加载中", over an invisible dimmer.</summary>
public class CommonLoadingUI : BaseUI
{
    internal const string LoadingLabel = "加载中";

    private TransparentShelterUI? transparentBGPic;
    private CommonImage? loadingPic;
    private CommonText? loadingText;
    private bool loadingFlg;
    private float oldAngle;

    /// <summary>Builds the dimmer at alpha 0, the picture and the text.</summary>
    public override void Create()
    {
        base.Create();

        transparentBGPic = ScreenNodes.AddDimmer(this, 0f);

        loadingPic = ScreenNodes.Child<CommonImage>(this, "LoadingPic", p => p.Create("launch_LoadingPic", 59f, 59f, CommonImage.Image_Type_Simple), -50f, 0f);
        loadingText = ScreenNodes.Child<CommonText>(this, "LoadingText", t =>
        {
            t.Create();
            ScreenNodes.SetLook(t, 50f, false, 0x454545, Left, Middle, LoadingLabel);
            t.SetWidth(400f);
            t.SetHeight(100f);
        }, 218f, 0f);
        loadingText.SetTouchEnable(false);
    }

    /// <summary>The text beside the picture.</summary>
    public void SetLoadingText(string message)
    {
        if (Exists(loadingText)) ScreenNodes.TextOf(loadingText).Text = message;
    }

    /// <summary>Starts or stops the turning; stopping resets the stored angle but leaves the picture where it is.</summary>
    public void SetLoadingFlg(bool flg)
    {
        loadingFlg = flg;
        if (!flg) oldAngle = 0f;
    }

    /// <summary>True while the picture turns.</summary>
    internal bool IsTurning => loadingFlg;

    /// <summary>The stored rotation in degrees.</summary>
    internal float Angle => oldAngle;

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!loadingFlg) return;
        float a = oldAngle - 2f;
        if (a < -360f) a = 0f;
        oldAngle = a;
        if (Exists(loadingPic)) ScreenNodes.RectOf(loadingPic).LocalEulerAngles = new Vector3(0f, 0f, a);
    }
}
