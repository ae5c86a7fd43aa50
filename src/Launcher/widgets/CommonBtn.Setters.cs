using System.Numerics;
using Engine.UI;
using entry.utils;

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
    public void SetBtnColor(int normalColor)
    {
        var rgb = Utils.HexToColor(normalColor);
        foreach (var style in ImageStyles) style.Color = rgb.WithAlpha(style.Color.A);
        WhenLoaded(SetImageColorByState);
    }

    /// <summary>Red, green and blue of the pressed style; -1 keeps them.</summary>
    public void SetBtnPressedColor(int pressedColor)
    {
        if (pressedColor != -1) pressedImage.Color = Utils.HexToColor(pressedColor).WithAlpha(pressedImage.Color.A);
        WhenLoaded(SetImageColorByState);
    }

    /// <summary>Red, green and blue of the disabled style; -1 keeps them.</summary>
    public void SetBtnDisabledColor(int disabledColor)
    {
        if (disabledColor != -1) disabledImage.Color = Utils.HexToColor(disabledColor).WithAlpha(disabledImage.Color.A);
        WhenLoaded(SetImageColorByState);
    }

    /// <summary>The alpha of all three image styles; 0 makes an invisible touch area.</summary>
    public void SetBtnAlpha(float normalAlpha)
    {
        foreach (var style in ImageStyles) style.Color = style.Color.WithAlpha(normalAlpha);
        WhenLoaded(SetImageColorByState);
    }

    /// <summary>The alpha of the pressed style; -1 keeps it.</summary>
    public void SetBtnPressedAlpha(float pressAlpha)
    {
        if (pressAlpha != -1f) pressedImage.Color = pressedImage.Color.WithAlpha(pressAlpha);
        WhenLoaded(SetImageColorByState);
    }

    /// <summary>The alpha of the disabled style; -1 keeps it.</summary>
    public void SetBtnDisabledAlpha(float disabledAlpha)
    {
        if (disabledAlpha != -1f) disabledImage.Color = disabledImage.Color.WithAlpha(disabledAlpha);
        WhenLoaded(SetImageColorByState);
    }

    /// <summary>The drop shadow of all three states: on when the flag is 1, colour 0xRRGGBB with an alpha, offset.</summary>
    public void SetBtnShadow(int shadowFlg, int color, float alpha, Vector2 distance)
    {
        foreach (var style in ImageStyles) StoreShadow(style, shadowFlg, color, alpha, distance);
        WhenLoaded(SetImageShadowByState);
    }

    public void SetPressedBtnShadow(int shadowFlg, int color, float alpha, Vector2 distance)
    {
        StoreShadow(pressedImage, shadowFlg, color, alpha, distance);
        WhenLoaded(SetImageShadowByState);
    }

    public void SetDisabledBtnShadow(int shadowFlg, int color, float alpha, Vector2 distance)
    {
        StoreShadow(disabledImage, shadowFlg, color, alpha, distance);
        WhenLoaded(SetImageShadowByState);
    }

    private static void StoreShadow(ImageStyle style, int shadowFlg, int color, float alpha, Vector2 distance)
    {
        style.ShadowFlg = shadowFlg;
        style.ShadowColor = Utils.HexToColor(color).WithAlpha(alpha);
        style.ShadowDistance = distance;
    }

    /// <summary>The text of all three states.</summary>
    public void SetBtnTextValue(string textValue)
    {
        normalText.TextValue = pressedText.TextValue = disabledText.TextValue = textValue ?? "";
        WhenText(SetTextValueByState);
    }

    public void SetPressedTextValue(string textValue)
    {
        pressedText.TextValue = textValue ?? "";
        WhenText(SetTextValueByState);
    }

    public void SetDisabledTextValue(string textValue)
    {
        disabledText.TextValue = textValue ?? "";
        WhenText(SetTextValueByState);
    }

    public void SetPressedTextSize(float fontSize)
    {
        pressedText.FontSize = fontSize;
        WhenText(SetTextSizeByState);
    }

    public void SetDisabledTextSize(float fontSize)
    {
        disabledText.FontSize = fontSize;
        WhenText(SetTextSizeByState);
    }

    /// <summary>Red, green and blue of the pressed text from 0xRRGGBB (-1 is white); its alpha stays.</summary>
    public void SetPressedTextColor(int color)
    {
        pressedText.TextColor = Utils.HexToColor(color).WithAlpha(pressedText.TextColor.A);
        WhenText(SetTextColorByState);
    }

    public void SetDisabledTextColor(int color)
    {
        disabledText.TextColor = Utils.HexToColor(color).WithAlpha(disabledText.TextColor.A);
        WhenText(SetTextColorByState);
    }

    /// <summary>The pressed text's alpha, a whole number (0 or 1).</summary>
    public void SetPressedTextAlpha(int alpha)
    {
        pressedText.TextColor = pressedText.TextColor.WithAlpha(alpha);
        WhenText(SetTextColorByState);
    }

    public void SetDisabledTextAlpha(int alpha)
    {
        disabledText.TextColor = disabledText.TextColor.WithAlpha(alpha);
        WhenText(SetTextColorByState);
    }

    public void SetPressedTextBold(int bold)
    {
        pressedText.Bold = bold;
        WhenText(SetTextBoldByState);
    }

    public void SetDisabledTextBold(int bold)
    {
        disabledText.Bold = bold;
        WhenText(SetTextBoldByState);
    }

    public void SetPressedTextOutline(int outlineColor, float outlineWidth)
    {
        pressedText.OutLineColor = outlineColor;
        pressedText.OutLineWidth = outlineWidth;
        WhenText(SetTextOutlineByState);
    }

    public void SetDisabledTextOutline(int outlineColor, float outlineWidth)
    {
        disabledText.OutLineColor = outlineColor;
        disabledText.OutLineWidth = outlineWidth;
        WhenText(SetTextOutlineByState);
    }

    /// <summary>The text position of all three states, from the button's centre.</summary>
    public void SetBtnTextXY(float x, float y)
    {
        foreach (var style in new[] { normalText, pressedText, disabledText })
        {
            style.TextX = x;
            style.TextY = y;
        }
        WhenText(SetTextXYByState);
    }

    public void SetPressedTextXY(float x, float y)
    {
        pressedText.TextX = x;
        pressedText.TextY = y;
        WhenText(SetTextXYByState);
    }

    public void SetDisabledTextXY(float x, float y)
    {
        disabledText.TextX = x;
        disabledText.TextY = y;
        WhenText(SetTextXYByState);
    }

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
