namespace entry.res;

// The tag picture: a second picture on top of the button with a style per state, and the enlarged touch area.
public partial class CommonBtn
{
    private CommonImage? Tag => Component.Exists(btnTagImage) ? btnTagImage : null;

    /// <summary>Creates or reuses the tag picture "TagImage" at a size with a built-in sprite, and shows it in the current state's style.</summary>
    public void CreateBtnTagPic(string tagAddress, float width, float height, int imageType)
    {
        if (!Component.Exists(commonBtn)) return;
        if (Tag == null) btnTagImage = AddNode<CommonImage>("TagImage");
        var tag = btnTagImage!;
        tagImageShadow = tag.SceneObject.GetComponent<DropShadow>() ?? tag.SceneObject.AddComponent<DropShadow>();
        tag.Create(tagAddress, width, height, imageType);
        tag.SetX(NormalStyle.TagImageX);
        tag.SetY(NormalStyle.TagImageY);
        AddChild(tag);
        SetTagPicInfo();
    }

    /// <summary>
    /// Turns the tag picture into an invisible 100 × 100 touch area around its position, which the button hears as its
    /// own; the arguments do not change that size.
    /// </summary>
    public void ExpansionClickRange(int width, int height)
    {
        CreateBtnTagPic("", 100, 100, 0);
        foreach (var style in styles) style.TagImageColor = style.TagImageColor.WithAlpha(0f);
        SetTagPicAlphaByState(btnState);
    }

    private void SetTagPicInfo()
    {
        SetTagPicScaleByState(btnState);
        if (Tag?.rectTransform is { } rect) rect.LocalEulerAngles = new Vector3(0f, 0f, tagRotationZ);
        SetTagPicXYByState(btnState);
        SetTagPicColorByState(btnState);
        SetTagPicAlphaByState(btnState);
        SetTagPicShadowByState(btnState);
    }

    private void SetTagPicScaleByState(string tmpBtnState)
    {
        if (Tag is not { } tag) return;
        var scale = Grows(tmpBtnState) ? Grown(tagImageScale) : tagImageScale;
        tag.SetScaleX(scale.X);
        tag.SetScaleY(scale.Y);
    }

    private void SetTagPicXYByState(string tmpBtnState)
    {
        if (Tag is not { } tag || StyleOf(tmpBtnState) is not { } style) return;
        tag.SetX(style.TagImageX);
        tag.SetY(style.TagImageY);
    }

    private void SetTagPicColorByState(string tmpBtnState)
    {
        if (Tag is not { } tag || StyleOf(tmpBtnState) is not { } style) return;
        tag.SetColor(Darkens(tmpBtnState) ? Darker(style.TagImageColor) : style.TagImageColor);
    }

    private void SetTagPicAlphaByState(string tmpBtnState)
    {
        if (Tag is not { } tag || StyleOf(tmpBtnState) is not { } style) return;
        tag.SetAlpha(style.TagImageColor.A);
    }

    private void SetTagPicShadowByState(string tmpBtnState)
    {
        if (Tag == null || StyleOf(tmpBtnState) is not { } style) return;
        ApplyShadow(tagImageShadow, style.TagShadow);
    }

    private void WhenTag(Action<string> rule)
    {
        if (Tag != null) rule(btnState);
    }

    private void ChangeTag(Action<ButtonStateStyle> change, Action<string> rule, params ButtonStateStyle[] which)
    {
        foreach (var style in which) change(style);
        WhenTag(rule);
    }

    public void SetBtnTagPicScaleX(float scaleX)
    {
        tagImageScale.X = scaleX;
        WhenTag(SetTagPicScaleByState);
    }

    public void SetBtnTagPicScaleY(float scaleY)
    {
        tagImageScale.Y = scaleY;
        WhenTag(SetTagPicScaleByState);
    }

    /// <summary>The tag's rotation in its plane, in degrees, at once when the tag exists and kept for one made later.</summary>
    public void SetTagRotationZ(int rotation)
    {
        tagRotationZ = rotation;
        if (Tag?.rectTransform is { } rect) rect.LocalEulerAngles = new Vector3(0f, 0f, tagRotationZ);
    }

    /// <summary>The tag position of all three states, from the button's centre.</summary>
    public void SetBtnTagPicXY(float x, float y) => ChangeTag(style => (style.TagImageX, style.TagImageY) = (x, y), SetTagPicXYByState, styles);

    public void SetPressedBtnTagPicXY(float x, float y) => ChangeTag(style => (style.TagImageX, style.TagImageY) = (x, y), SetTagPicXYByState, PressedStyle);

    public void SetDisabledBtnTagPicXY(float x, float y) => ChangeTag(style => (style.TagImageX, style.TagImageY) = (x, y), SetTagPicXYByState, DisabledStyle);

    /// <summary>Red, green and blue of all three tag tints from 0xRRGGBB; their alphas stay.</summary>
    public void SetBtnTagPicColor(int color) => ChangeTag(style => style.TagImageColor = Rgb(color, style.TagImageColor), SetTagPicColorByState, styles);

    public void SetPressedBtnTagPicColor(int color) => ChangeTag(style => style.TagImageColor = Rgb(color, style.TagImageColor), SetTagPicColorByState, PressedStyle);

    public void SetDisabledBtnTagPicColor(int color) => ChangeTag(style => style.TagImageColor = Rgb(color, style.TagImageColor), SetTagPicColorByState, DisabledStyle);

    /// <summary>The tag's alpha in all three states.</summary>
    public void SetBtnTagPicAlpha(float alpha) => ChangeTag(style => style.TagImageColor = style.TagImageColor.WithAlpha(alpha), SetTagPicAlphaByState, styles);

    public void SetPressedBtnTagPicAlpha(float alpha) => ChangeTag(style => style.TagImageColor = style.TagImageColor.WithAlpha(alpha), SetTagPicAlphaByState, PressedStyle);

    public void SetDisabledBtnTagPicAlpha(float alpha) => ChangeTag(style => style.TagImageColor = style.TagImageColor.WithAlpha(alpha), SetTagPicAlphaByState, DisabledStyle);

    /// <summary>The tag's drop shadow in all three states: on when the flag is 1, colour 0xRRGGBB with an alpha, offset.</summary>
    public void SetBtnTagPicShadow(int shadowFlg, int color, float alpha, Vector2 distance) =>
        ChangeTag(style => style.TagShadow = ButtonShadow.From(shadowFlg, color, alpha, distance), SetTagPicShadowByState, styles);

    public void SetPressedBtnTagPicShadow(int shadowFlg, int color, float alpha, Vector2 distance) =>
        ChangeTag(style => style.TagShadow = ButtonShadow.From(shadowFlg, color, alpha, distance), SetTagPicShadowByState, PressedStyle);

    public void SetDisabledBtnTagPicShadow(int shadowFlg, int color, float alpha, Vector2 distance) =>
        ChangeTag(style => style.TagShadow = ButtonShadow.From(shadowFlg, color, alpha, distance), SetTagPicShadowByState, DisabledStyle);
}
