namespace entry.res;

// Each setter stores first; image setters apply once the button is complete, text setters once it has its text,
// always for the current state whichever style they changed.
public partial class CommonBtn
{
    private void WhenLoaded(Action<string> rule)
    {
        if (CheckBtnLoadComplete()) rule(btnState);
    }

    private void WhenText(Action<string> rule)
    {
        if (Label != null) rule(btnState);
    }

    private void ChangeImage(Action<ButtonStateStyle> change, Action<string> rule, params ButtonStateStyle[] which)
    {
        foreach (var style in which) change(style);
        WhenLoaded(rule);
    }

    private void ChangeText(Action<ButtonStateStyle> change, Action<string> rule, params ButtonStateStyle[] which)
    {
        foreach (var style in which) change(style);
        WhenText(rule);
    }

    // red, green and blue from 0xRRGGBB with the alpha a colour had; -1 is white
    private static Color Rgb(int color, Color had) => Utils.HexToColor(color).WithAlpha(had.A);

    private static Color RgbUnlessKept(int color, Color had) => color != -1 ? Rgb(color, had) : had;

    private static Color AlphaUnlessKept(float alpha, Color had) => alpha != -1f ? had.WithAlpha(alpha) : had;

    /// <summary>Turns the button half a turn in its plane, replacing any rotation, at once.</summary>
    public virtual void SetBtnVerticalFlip()
    {
        if (rectTransform != null) rectTransform.LocalEulerAngles = new Vector3(180f, 180f, 0f);
    }

    /// <summary>Mirrors the button left to right, replacing any rotation, at once.</summary>
    public virtual void SetBtnHorizontalFlip()
    {
        if (rectTransform != null) rectTransform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
    }

    /// <summary>The button's size; a slice flag of 1 makes the picture sliced (nothing makes it simple again here).</summary>
    public void SetBtnSize(float width, float height, int sliceFlg)
    {
        btnWidth = width;
        btnHeight = height;
        this.sliceFlg = sliceFlg;
        if (!CheckBtnLoadComplete()) return;
        if (sliceFlg == 1) image!.Type = ImageType.Sliced;
        SetWidth(btnWidth);
        SetHeight(btnHeight);
    }

    public void SetBtnScaleX(float scaleX)
    {
        btnScale.X = scaleX;
        WhenLoaded(SetImageScaleByState);
    }

    public void SetBtnScaleY(float scaleY)
    {
        btnScale.Y = scaleY;
        WhenLoaded(SetImageScaleByState);
    }

    /// <summary>The button's rotation in its plane, in degrees.</summary>
    public void SetBtnRotationZ(int rotation)
    {
        btnRotationZ = rotation;
        if (CheckBtnLoadComplete()) rectTransform!.LocalEulerAngles = new Vector3(0f, 0f, btnRotationZ);
    }

    /// <summary>Red, green and blue of all three image styles from 0xRRGGBB; their alphas stay.</summary>
    public void SetBtnColor(int normalColor) => ChangeImage(style => style.Color = Rgb(normalColor, style.Color), SetImageColorByState, styles);

    /// <summary>Red, green and blue of the pressed style; -1 keeps them.</summary>
    public void SetBtnPressedColor(int pressedColor) => ChangeImage(style => style.Color = RgbUnlessKept(pressedColor, style.Color), SetImageColorByState, PressedStyle);

    /// <summary>Red, green and blue of the disabled style; -1 keeps them.</summary>
    public void SetBtnDisabledColor(int disabledColor) => ChangeImage(style => style.Color = RgbUnlessKept(disabledColor, style.Color), SetImageColorByState, DisabledStyle);

    /// <summary>The alpha of all three image styles; 0 makes an invisible touch area.</summary>
    public void SetBtnAlpha(float normalAlpha) => ChangeImage(style => style.Color = style.Color.WithAlpha(normalAlpha), SetImageColorByState, styles);

    /// <summary>The alpha of the pressed style; -1 keeps it.</summary>
    public void SetBtnPressedAlpha(float pressAlpha) => ChangeImage(style => style.Color = AlphaUnlessKept(pressAlpha, style.Color), SetImageColorByState, PressedStyle);

    /// <summary>The alpha of the disabled style; -1 keeps it.</summary>
    public void SetBtnDisabledAlpha(float disabledAlpha) => ChangeImage(style => style.Color = AlphaUnlessKept(disabledAlpha, style.Color), SetImageColorByState, DisabledStyle);

    /// <summary>The drop shadow of all three states: on when the flag is 1, colour 0xRRGGBB with an alpha, offset.</summary>
    public void SetBtnShadow(int shadowFlg, int color, float alpha, Vector2 distance) =>
        ChangeImage(style => style.Shadow = ButtonShadow.From(shadowFlg, color, alpha, distance), SetImageShadowByState, styles);

    public void SetPressedBtnShadow(int shadowFlg, int color, float alpha, Vector2 distance) =>
        ChangeImage(style => style.Shadow = ButtonShadow.From(shadowFlg, color, alpha, distance), SetImageShadowByState, PressedStyle);

    public void SetDisabledBtnShadow(int shadowFlg, int color, float alpha, Vector2 distance) =>
        ChangeImage(style => style.Shadow = ButtonShadow.From(shadowFlg, color, alpha, distance), SetImageShadowByState, DisabledStyle);

    /// <summary>The text of all three states.</summary>
    public void SetBtnTextValue(string textValue) => ChangeText(style => style.TextValue = textValue ?? "", SetTextValueByState, styles);

    public void SetPressedTextValue(string textValue) => ChangeText(style => style.TextValue = textValue ?? "", SetTextValueByState, PressedStyle);

    public void SetDisabledTextValue(string textValue) => ChangeText(style => style.TextValue = textValue ?? "", SetTextValueByState, DisabledStyle);

    public void SetPressedTextSize(float fontSize) => ChangeText(style => style.FontSize = fontSize, SetTextSizeByState, PressedStyle);

    public void SetDisabledTextSize(float fontSize) => ChangeText(style => style.FontSize = fontSize, SetTextSizeByState, DisabledStyle);

    /// <summary>Red, green and blue of the pressed text from 0xRRGGBB (-1 is white); its alpha stays.</summary>
    public void SetPressedTextColor(int color) => ChangeText(style => style.TextColor = Rgb(color, style.TextColor), SetTextColorByState, PressedStyle);

    public void SetDisabledTextColor(int color) => ChangeText(style => style.TextColor = Rgb(color, style.TextColor), SetTextColorByState, DisabledStyle);

    /// <summary>The pressed text's alpha, a whole number (0 or 1).</summary>
    public void SetPressedTextAlpha(int alpha) => ChangeText(style => style.TextColor = style.TextColor.WithAlpha(alpha), SetTextColorByState, PressedStyle);

    public void SetDisabledTextAlpha(int alpha) => ChangeText(style => style.TextColor = style.TextColor.WithAlpha(alpha), SetTextColorByState, DisabledStyle);

    public void SetPressedTextBold(int bold) => ChangeText(style => style.Bold = bold, SetTextBoldByState, PressedStyle);

    public void SetDisabledTextBold(int bold) => ChangeText(style => style.Bold = bold, SetTextBoldByState, DisabledStyle);

    public void SetPressedTextOutline(int outlineColor, float outlineWidth) =>
        ChangeText(style => (style.OutLineColor, style.OutLineWidth) = (outlineColor, outlineWidth), SetTextOutlineByState, PressedStyle);

    public void SetDisabledTextOutline(int outlineColor, float outlineWidth) =>
        ChangeText(style => (style.OutLineColor, style.OutLineWidth) = (outlineColor, outlineWidth), SetTextOutlineByState, DisabledStyle);

    /// <summary>The text position of all three states, from the button's centre.</summary>
    public void SetBtnTextXY(float x, float y) => ChangeText(style => (style.TextX, style.TextY) = (x, y), SetTextXYByState, styles);

    public void SetPressedTextXY(float x, float y) => ChangeText(style => (style.TextX, style.TextY) = (x, y), SetTextXYByState, PressedStyle);

    public void SetDisabledTextXY(float x, float y) => ChangeText(style => (style.TextX, style.TextY) = (x, y), SetTextXYByState, DisabledStyle);

    public void SetBtnTextScaleX(float scale)
    {
        textScale.X = scale;
        WhenText(SetTextScaleByState);
    }

    public void SetBtnTextScaleY(float scale)
    {
        textScale.Y = scale;
        WhenText(SetTextScaleByState);
    }
}
