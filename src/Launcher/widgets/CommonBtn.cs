using System.Diagnostics.CodeAnalysis;
using Engine.Resources;

namespace entry.res;

/// <summary>
/// The toolkit's button: a picture button with one built-in sprite per state, or a colour button with rounded
/// corners; each of the states "normal", "selected" and "disable" has a complete style for the image, the optional
/// centred text and the optional tag picture, and a finger down on a button in "normal" shows the pressed look.
/// </summary>
public partial class CommonBtn : BaseUI, IPointerDownHandler, IPointerUpHandler
{
    public static string ON_CLICK = "OnClick";
    public static string BTN_NORMAL = "normal";
    public static string BTN_SELECT = "selected";
    public static string BTN_DISABLE = "disable";

    private const float GrowFactor = 1.06f;
    private const float DarkenStep = 0.2f;

    private Image? image;
    private Button? commonBtn;
    private int btnType;
    private int btnEffectType = -1;
    private string btnState = "";
    private int sliceFlg;
    private float cornerR1;
    private float cornerR2 = -1f;
    private float cornerR3 = -1f;
    private float cornerR4 = -1f;
    private float btnWidth = -1f;
    private float btnHeight = -1f;
    private Vector3 btnScale = Vector3.One;
    private int btnRotationZ;
    private DropShadow? btnShadow;
    private CommonText? btnText;
    private Vector3 textScale = Vector3.One;
    private CommonImage? btnTagImage;
    private Vector3 tagImageScale = Vector3.One;
    private int tagRotationZ;
    private DropShadow? tagImageShadow;
    // "normal", "selected" (the pressed look) and "disable", in that order
    private readonly ButtonStateStyle[] styles = { new(), new(), new() };
    private readonly List<Action<Button>> onClickEvent = new();
    private readonly List<Action<SceneObject>> onClickEventObj = new();

    /// <summary>The current state: empty before creation, then "normal", "selected" or "disable".</summary>
    public string BtnState => btnState;

    /// <summary>The tag picture, none until <see cref="CreateBtnTagPic"/> made it.</summary>
    public CommonImage? BtnTagImage => btnTagImage;

    /// <summary>The text child, none until <see cref="CreateBtnText"/> made it.</summary>
    public CommonText? BtnText => btnText;

    /// <summary>The image on the button's own object, none before creation.</summary>
    public Image? BtnImage => image;

    /// <summary>
    /// A picture button from up to three built-in sprites; a pressed picture, when named, replaces the pressed
    /// effect. The button stays invisible until its named pictures have all arrived; none for a state uses the normal one.
    /// </summary>
    public void CreateSpriteBtn(string? normalStr, string? pressedStr, string? disableStr, int btnEffectType)
    {
        base.Create();
        btnType = 0;
        this.btnEffectType = pressedStr == null ? btnEffectType : -1;
        btnState = BTN_NORMAL;
        foreach (var style in styles) (style.Sprite, style.SpriteLoaded) = (null, false);
        TakeImageAndShadow();
        image!.Color = image.Color.WithAlpha(0f);
        TakeButton();
        LoadStateSprite(NormalStyle, normalStr, optional: false);
        LoadStateSprite(PressedStyle, pressedStr, optional: true);
        LoadStateSprite(DisabledStyle, disableStr, optional: true);
    }

    // a state without a picture of its own is loaded at once; the normal picture must arrive
    private void LoadStateSprite(ButtonStateStyle style, string? name, bool optional)
    {
        if (optional && name == null)
        {
            style.SpriteLoaded = true;
            LoadBtnSpriteCompleteHanlder();
            return;
        }
        Utils.LoadSprite(name, sprite =>
        {
            if (sprite == null) return;
            style.SpriteLoaded = true;
            style.Sprite = sprite;
            LoadBtnSpriteCompleteHanlder();
        });
    }

    /// <summary>A colour button of a size and colour 0xRRGGBB, its four corners rounded with one radius.</summary>
    public void CreateCornerBtn(float width, float height, int color, float cornerR1, int btnEffectType) =>
        CreateCorner(width, height, color, new Vector4(cornerR1), oneRadius: true, btnEffectType);

    /// <summary>A colour button with one radius per corner, in the rounded-corner effect's order.</summary>
    public void CreateCornerBtn(float width, float height, int color, float cornerR1, float cornerR2, float cornerR3, float cornerR4, int btnEffectType) =>
        CreateCorner(width, height, color, new Vector4(cornerR1, cornerR2, cornerR3, cornerR4), oneRadius: false, btnEffectType);

    private void CreateCorner(float width, float height, int color, Vector4 radii, bool oneRadius, int effect)
    {
        base.Create();
        btnType = 1;
        btnEffectType = effect;
        btnState = BTN_NORMAL;
        btnWidth = width;
        btnHeight = height;
        (cornerR1, cornerR2, cornerR3, cornerR4) = (radii.X, radii.Y, radii.Z, radii.W);
        TakeImageAndShadow();
        RoundedCornerEffect corners;
        if (oneRadius)
        {
            var one = SceneObject.GetComponent<RoundedCorners>() ?? SceneObject.AddComponent<RoundedCorners>();
            one.Radius = cornerR1;
            corners = one;
        }
        else
        {
            var four = SceneObject.GetComponent<FourRoundedCorners>() ?? SceneObject.AddComponent<FourRoundedCorners>();
            four.Radii = radii;
            corners = four;
        }
        corners.Validate();
        corners.Refresh();
        var rgb = Utils.HexToColor(color);
        foreach (var style in styles) style.Color = rgb.WithAlpha(style.Color.A);
        TakeButton();
        LoadBtnSpriteCompleteHanlder();
    }

    private ButtonStateStyle NormalStyle => styles[0];

    private ButtonStateStyle PressedStyle => styles[1];

    private ButtonStateStyle DisabledStyle => styles[2];

    private ButtonStateStyle? StyleOf(string? state) =>
        IsState(state, BTN_NORMAL) ? NormalStyle : IsState(state, BTN_SELECT) ? PressedStyle : IsState(state, BTN_DISABLE) ? DisabledStyle : null;

    private void TakeImageAndShadow()
    {
        image = SceneObject.GetComponent<Image>() ?? SceneObject.AddComponent<Image>();
        btnShadow = SceneObject.GetComponent<DropShadow>() ?? SceneObject.AddComponent<DropShadow>();
    }

    // the UI layer changes nothing on press or disable; each creation appends one more click relay
    private void TakeButton()
    {
        commonBtn = SceneObject.GetComponent<Button>() ?? SceneObject.AddComponent<Button>();
        commonBtn.Transition = ButtonTransition.None;
        commonBtn.TargetGraphic = image;
        commonBtn.Clicked += OnBtnClicked;
    }

    /// <summary>
    /// Creates the centred text child once and sets the text style of all three states; -1 keeps the font size,
    /// colour, outline colour or outline width it had.
    /// </summary>
    public void CreateBtnText(string textValue, float fontSize, int color, int bold, int outlineColor, float outlineWidth, float alpha, float x, float y)
    {
        if (!Component.Exists(commonBtn)) return;
        if (!Component.Exists(btnText))
        {
            btnText = AddNode<CommonText>("BtnText");
            btnText.Create();
            var label = btnText.text!;
            label.HorizontalAlignment = Engine.Text.HorizontalTextAlignment.Center;
            label.VerticalAlignment = Engine.Text.VerticalTextAlignment.Middle;
            label.Text = "";
            btnText.contentSizeFitter!.HorizontalFit = FitMode.PreferredSize;
            btnText.contentSizeFitter.VerticalFit = FitMode.PreferredSize;
        }
        var normal = NormalStyle;
        normal.TextValue = textValue ?? "";
        if (fontSize != -1f) normal.FontSize = fontSize;
        var rgb = color != -1 ? Utils.HexToColor(color) : normal.TextColor;
        normal.TextColor = rgb.WithAlpha(alpha);
        normal.Bold = bold;
        if (outlineColor != -1) normal.OutLineColor = outlineColor;
        if (outlineWidth != -1f) normal.OutLineWidth = outlineWidth;
        normal.TextX = x;
        normal.TextY = y;
        PressedStyle.CopyTextFrom(normal);
        DisabledStyle.CopyTextFrom(normal);
        AddChild(btnText);
        SetTextInfo();
    }

    [MemberNotNullWhen(true, nameof(commonBtn))]
    private bool CheckBtnLoadComplete()
    {
        if (!Component.Exists(commonBtn)) return false;
        if (btnType == 1) return true;
        return btnType == 0 && Sprite.Exists(NormalStyle.Sprite) && Array.TrueForAll(styles, style => style.SpriteLoaded);
    }

    // runs up to three times during a creation and acts at the last picture
    private void LoadBtnSpriteCompleteHanlder()
    {
        if (!CheckBtnLoadComplete()) return;
        if (btnType == 0)
        {
            foreach (var style in styles)
                if (!Sprite.Exists(style.Sprite)) style.Sprite = NormalStyle.Sprite;
            image!.Sprite = NormalStyle.Sprite;
            image.SetNativeSize();
            image.Type = sliceFlg == 1 ? ImageType.Sliced : ImageType.Simple;
        }
        if (btnWidth != -1f && btnHeight != -1f)
        {
            SetWidth(btnWidth);
            SetHeight(btnHeight);
        }
        rectTransform!.LocalScale = btnScale;
        rectTransform.LocalEulerAngles = new Vector3(0f, 0f, btnRotationZ);
        image!.Color = NormalStyle.Color;
        ApplyShadow(btnShadow, NormalStyle.Shadow);
        commonBtn.Interactable = true;
    }

    internal static void ResetStatics()
    {
        ON_CLICK = "OnClick";
        BTN_NORMAL = "normal";
        BTN_SELECT = "selected";
        BTN_DISABLE = "disable";
    }
}
