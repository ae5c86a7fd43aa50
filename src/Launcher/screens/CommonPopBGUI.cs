using static Engine.Text.HorizontalTextAlignment;
using static Engine.Text.VerticalTextAlignment;

namespace entry.ui;

/// <summary>
/// A decorated pop-up frame in four colour schemes: a coloured outer panel whose top band carries an outlined title,
/// a light inner panel with a star pattern clipped to it, a corner tag and a star badge that sticks out at the top
/// left. Only its children carry the size.
/// </summary>
public class CommonPopBGUI : BaseUI
{
    private const float BandHeight = 91f;
    private const float InnerY = -45.5f;

    private CommonImage? blueBGPic;
    private CommonImage? starTitlePic;
    private CommonImage? whiteBGPic;
    private CommonImage? tagBGPic;
    private CommonImage? starMaskBGPic;
    private CommonImage? starBGPic;
    private CommonText? titleText;
    private float uiWidth;
    private float uiHeight;
    private int colorType;

    /// <summary>Builds the frame for a width, a height and a colour scheme (1 pink, 2 purple, 3 orange, any other blue).</summary>
    public void Create(float width, float height, int colorType)
    {
        base.Create();
        uiWidth = width;
        uiHeight = height;
        this.colorType = colorType;
        float w = width;
        float h = height;

        blueBGPic = ScreenNodes.Child<CommonImage>(this, "BlueBGPic", p =>
        {
            p.Create("launch_SliceBGPic2", w, h, CommonImage.Image_Type_Sliced);
            p.SetColor(GetBGColor());
        }, 0f, 0f);
        whiteBGPic = ScreenNodes.Child<CommonImage>(this, "WhiteBGPic", p =>
        {
            p.Create("launch_SliceBGPic4", w, h - BandHeight, CommonImage.Image_Type_Sliced);
            ScreenNodes.ImageOf(p).Material = GameLauncherUtil.PureColorPic_Meterial;
            p.SetColor(GetWhiteBGColor());
        }, 0f, InnerY);
        tagBGPic = ScreenNodes.Child<CommonImage>(this, "TagBGPic", p =>
        {
            p.Create("launch_Tag21Pic", 210f, 89f, CommonImage.Image_Type_Simple);
            p.SetColor(GetTagBGPicColor());
        }, (w - 210f) / 2f, (h - 89f) / 2f);
        starMaskBGPic = ScreenNodes.Child<CommonImage>(this, "StarMaskBGPic", p =>
        {
            p.Create("launch_SliceBGPic4", w, h - BandHeight, CommonImage.Image_Type_Sliced);
            p.SceneObject.AddComponent<Mask>().ShowGraphic = false;
        }, 0f, InnerY);
        starBGPic = ScreenNodes.Child<CommonImage>(starMaskBGPic, "StarBGPic", p =>
        {
            p.Create("launch_Tag20Pic", w, h - BandHeight, CommonImage.Image_Type_Tiled);
            ScreenNodes.ImageOf(p).Material = GameLauncherUtil.PureColorPic_Meterial;
            ScreenNodes.ImageOf(p).PixelsPerUnitMultiplier = GetPixelsPerUnitMultiplier();
            p.SetColor(GetStarBGPicColor());
        }, 0f, 0f);
        starTitlePic = ScreenNodes.Child<CommonImage>(this, "StarTitlePic", p => p.Create("launch_Tag18Pic", 180f, 167f, CommonImage.Image_Type_Simple),
            -(w - 180f) / 2f - 30f, (h - 167f) / 2f + 38.5f);
        titleText = ScreenNodes.Child<CommonText>(this, "TitleText", t =>
        {
            t.Create();
            var title = ScreenNodes.TextOf(t);
            title.Color = Color.White;
            title.FontSize = 50f;
            title.FontStyle = Engine.Text.FontStyle.Bold;
            title.HorizontalAlignment = Center;
            title.VerticalAlignment = Middle;
            title.Text = "";
            t.SetOutline(GetTitleTextOutlineColor(), 5f);
            title.CharacterSpacing = -5f;
            title.OverflowMode = Engine.Text.TextOverflowMode.Truncate;
            t.SetWidth(w - 220f);
            t.SetHeight(90f);
        }, 5f, (h - 90f) / 2f);
    }

    /// <summary>The title in the top band.</summary>
    public void SetTitleText(string titleText)
    {
        if (Exists(this.titleText)) ScreenNodes.TextOf(this.titleText).Text = titleText;
    }

    /// <summary>Lays the frame out for a new width; heights, y positions and the star density stay.</summary>
    public void SetBGUIWidth(float width)
    {
        uiWidth = width;
        blueBGPic?.SetWidth(width);
        whiteBGPic?.SetWidth(width);
        tagBGPic?.SetX((width - 210f) / 2f);
        starMaskBGPic?.SetWidth(width);
        starBGPic?.SetWidth(width);
        starTitlePic?.SetX(-(width - 180f) / 2f - 30f);
        titleText?.SetWidth(width - 220f);
    }

    /// <summary>Lays the frame out for a new height, with the star density for it; widths and the inner panels' y stay.</summary>
    public void SetBGUIHeight(float height)
    {
        uiHeight = height;
        blueBGPic?.SetHeight(height);
        whiteBGPic?.SetHeight(height - BandHeight);
        tagBGPic?.SetY((height - 89f) / 2f);
        starMaskBGPic?.SetHeight(height - BandHeight);
        if (starBGPic != null)
        {
            starBGPic.SetHeight(height - BandHeight);
            ScreenNodes.ImageOf(starBGPic).PixelsPerUnitMultiplier = GetPixelsPerUnitMultiplier();
        }
        starTitlePic?.SetY((height - 167f) / 2f + 38.5f);
        titleText?.SetY((height - 90f) / 2f);
    }

    /// <summary>The width the frame was last laid out for.</summary>
    public float GetUIWidth() => uiWidth;

    /// <summary>The height the frame was last laid out for.</summary>
    public float GetUIHeight() => uiHeight;

    /// <summary>Recolours the frame with a scheme, the title's outline included.</summary>
    public void SetColorType(int colorType)
    {
        this.colorType = colorType;
        blueBGPic?.SetColor(GetBGColor());
        whiteBGPic?.SetColor(GetWhiteBGColor());
        tagBGPic?.SetColor(GetTagBGPicColor());
        starBGPic?.SetColor(GetStarBGPicColor());
        titleText?.SetOutline(GetTitleTextOutlineColor(), 5f);
    }

    private int GetBGColor() => colorType switch { 1 => 0xFC6A8F, 2 => 0x734AEA, 3 => 0xF5A74C, _ => 0x4A83EA };

    private int GetWhiteBGColor() => colorType switch { 1 => 0xFCF0F4, 2 => 0xF1EFFF, 3 => 0xFFFAEF, _ => 0xF0F2FF };

    private int GetTagBGPicColor() => colorType switch { 1 => 0xFD8DAF, 2 => 0x7F5EF2, 3 => 0xF9B55F, _ => 0x66A0F6 };

    private int GetStarBGPicColor() => colorType switch { 1 => 0xFDEAF0, 2 => 0xECEBFD, 3 => 0xFFF5E4, _ => 0xE7EEFE };

    private int GetTitleTextOutlineColor() => colorType switch { 1 => 0xC94E86, 2 => 0x6112E6, 3 => 0xD97A2E, _ => 0x2E64D9 };

    // a taller frame gets a denser star pattern; no height (or not a number) takes the small frame's density
    private float GetPixelsPerUnitMultiplier()
    {
        float h = uiHeight;
        if (h > 0f && h < 1026f) return 0.25f;
        if (h >= 1026f && h < 1382f) return 0.23f;
        if (h >= 1382f && h < 1722f) return 0.22f;
        if (h >= 1722f) return 0.18f;
        return 0.25f;
    }
}
