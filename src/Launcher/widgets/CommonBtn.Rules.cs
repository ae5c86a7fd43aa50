/*
 * Turns a state name into what the button shows. Each rule looks up the state's style with
 * StyleOf, or takes the stored scale, and writes one property to the image, its shadow or the
 * label. A rule does nothing when its target is missing, so setters can store values before the
 * parts exist and pass the rule the current state later. SetTextInfo runs the text rules together.
 */
using Engine.Text;

namespace entry.res;

// How each property of the image and the text shows a state. The pressed effects act in "selected" only:
// 0 grows by 1.06, 1 darkens red, green and blue by 0.2, unclamped.
public partial class CommonBtn
{
    private static bool IsState(string? state, string name) => string.Equals(state, name, StringComparison.Ordinal);

    private bool Grows(string? state) => IsState(state, BTN_SELECT) && btnEffectType == 0;

    private bool Darkens(string? state) => IsState(state, BTN_SELECT) && btnEffectType == 1;

    /// <summary>
    /// Channels may drop below zero: red 0.1 becomes -0.1. Alpha is kept, so a transparent button
    /// stays transparent while pressed.
    /// </summary>
    private static Color Darker(Color color) => new(color.R - DarkenStep, color.G - DarkenStep, color.B - DarkenStep, color.A);

    /// <summary>
    /// Callers pass the stored scale, not the transform's current one, so repeated presses don't
    /// compound: 0.5 gives 0.53 each time.
    /// </summary>
    private static Vector3 Grown(Vector3 scale) => new(scale.X * GrowFactor, scale.Y * GrowFactor, 1f);

    /// <summary>
    /// Any flag other than 1 hides the shadow by clearing its colour and offset; the component
    /// stays, so a later state can show it again.
    /// </summary>
    private static void ApplyShadow(DropShadow? shadow, ButtonShadow look)
    {
        if (!Component.Exists(shadow)) return;
        if (look.Flg == 1)
        {
            shadow.Color = look.Color;
            shadow.Offset = look.Distance;
        }
        else
        {
            shadow.Offset = Vector2.Zero;
            shadow.Color = Color.Clear;
        }
    }

    private void SetImageScaleByState(string tmpBtnState)
    {
        // Needs no style, so a state without one still gets the plain scale.
        if (rectTransform == null) return;
        rectTransform.LocalScale = Grows(tmpBtnState) ? Grown(btnScale) : btnScale;
    }

    private void SetImageColorByState(string tmpBtnState)
    {
        var style = StyleOf(tmpBtnState);
        if (style == null || !Component.Exists(image)) return;
        image.Color = Darkens(tmpBtnState) ? Darker(style.Color) : style.Color;
    }

    private void SetImageShadowByState(string tmpBtnState)
    {
        var style = StyleOf(tmpBtnState);
        if (style == null) return;
        ApplyShadow(btnShadow, style.Shadow);
    }

    /// <summary>
    /// Evaluated afresh on each use, so a destroyed text reads as none. A non-null result also
    /// proves btnText is set, which the rules below rely on when they use it directly.
    /// </summary>
    private SdfText? Label => Component.Exists(btnText) ? btnText.text : null;

    private void SetTextValueByState(string tmpBtnState)
    {
        if (Label is { } label && StyleOf(tmpBtnState) is { } style) label.Text = style.TextValue;
    }

    private void SetTextSizeByState(string tmpBtnState)
    {
        if (Label is { } label && StyleOf(tmpBtnState) is { } style) label.FontSize = style.FontSize;
    }

    private void SetTextColorByState(string tmpBtnState)
    {
        if (Label is { } label && StyleOf(tmpBtnState) is { } style) label.Color = Darkens(tmpBtnState) ? Darker(style.TextColor) : style.TextColor;
    }

    private void SetTextBoldByState(string tmpBtnState)
    {
        if (Label is { } label && StyleOf(tmpBtnState) is { } style) label.FontStyle = style.Bold == 1 ? FontStyle.Bold : FontStyle.Normal;
    }

    private void SetTextOutlineByState(string tmpBtnState)
    {
        if (Label != null && StyleOf(tmpBtnState) is { } style) btnText!.SetOutline(style.OutLineColor, style.OutLineWidth);
    }

    private void SetTextXYByState(string tmpBtnState)
    {
        if (Label == null || StyleOf(tmpBtnState) is not { } style) return;
        btnText!.SetX(style.TextX);
        btnText.SetY(style.TextY);
    }

    private void SetTextScaleByState(string tmpBtnState)
    {
        if (Label == null || btnText!.rectTransform == null) return;
        btnText.rectTransform.LocalScale = Grows(tmpBtnState) ? Grown(textScale) : textScale;
    }

    private void SetTextInfo()
    {
        SetTextValueByState(btnState);
        SetTextSizeByState(btnState);
        SetTextColorByState(btnState);
        SetTextBoldByState(btnState);
        SetTextOutlineByState(btnState);
        SetTextXYByState(btnState);
        SetTextScaleByState(btnState);
    }
}
