using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using entry.utils;

namespace entry.res;

// The tag picture: a second picture on top of the button with a style per state, and the enlarged touch area.
public partial class CommonBtn
{
    private TagStyle? TagStyleOf(string? state) =>
        IsState(state, BTN_NORMAL) ? normalTag : IsState(state, BTN_SELECT) ? pressedTag : IsState(state, BTN_DISABLE) ? disabledTag : null;

    private IEnumerable<TagStyle> TagStyles => new[] { normalTag, pressedTag, disabledTag };

    private CommonImage? Tag => Component.Exists(btnTagImage) ? btnTagImage : null;

    /// <summary>Creates or reuses the tag picture "TagImage" at a size with a built-in sprite, and shows it in the current state's style.</summary>
    public void CreateBtnTagPic(string tagAddress, float width, float height, int imageType)
    {
        if (!Component.Exists(commonBtn)) return;
        if (Tag == null)
        {
            var tagObject = SceneObject.CreateWithRect("TagImage");
            btnTagImage = tagObject.AddComponent<CommonImage>();
            tagObject.Transform.SetParent(rectTransform);
        }
        var tag = btnTagImage!;
        tagImageShadow = tag.SceneObject.GetComponent<DropShadow>() ?? tag.SceneObject.AddComponent<DropShadow>();
        tag.Create(tagAddress, width, height, imageType);
        tag.SetX(normalTag.TagImageX);
        tag.SetY(normalTag.TagImageY);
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
        foreach (var style in TagStyles) style.TagImageColor = style.TagImageColor.WithAlpha(0f);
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
        if (Tag is not { } tag || TagStyleOf(tmpBtnState) is not { } style) return;
        tag.SetX(style.TagImageX);
        tag.SetY(style.TagImageY);
    }

    private void SetTagPicColorByState(string tmpBtnState)
    {
        if (Tag is not { } tag || TagStyleOf(tmpBtnState) is not { } style) return;
        tag.SetColor(Darkens(tmpBtnState) ? Darker(style.TagImageColor) : style.TagImageColor);
    }

    private void SetTagPicAlphaByState(string tmpBtnState)
    {
        if (Tag is not { } tag || TagStyleOf(tmpBtnState) is not { } style) return;
        tag.SetAlpha(style.TagImageColor.A);
    }

    private void SetTagPicShadowByState(string tmpBtnState)
    {
        if (Tag == null || TagStyleOf(tmpBtnState) is not { } style) return;
        ApplyShadow(tagImageShadow, style.TagShadowFlg, style.TagShadowColor, style.TagShadowDistance);
    }

    private void WhenTag(Action<string> rule)
    {
        if (Tag != null) rule(btnState);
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
    public void SetBtnTagPicXY(float x, float y)
    {
        foreach (var style in TagStyles)
        {
            style.TagImageX = x;
            style.TagImageY = y;
        }
        WhenTag(SetTagPicXYByState);
    }

    public void SetPressedBtnTagPicXY(float x, float y)
    {
        pressedTag.TagImageX = x;
        pressedTag.TagImageY = y;
        WhenTag(SetTagPicXYByState);
    }

    public void SetDisabledBtnTagPicXY(float x, float y)
    {
        disabledTag.TagImageX = x;
        disabledTag.TagImageY = y;
        WhenTag(SetTagPicXYByState);
    }

    /// <summary>Red, green and blue of all three tag tints from 0xRRGGBB; their alphas stay.</summary>
    public void SetBtnTagPicColor(int color)
    {
        var rgb = Utils.HexToColor(color);
        foreach (var style in TagStyles) style.TagImageColor = rgb.WithAlpha(style.TagImageColor.A);
        WhenTag(SetTagPicColorByState);
    }

    public void SetPressedBtnTagPicColor(int color)
    {
        pressedTag.TagImageColor = Utils.HexToColor(color).WithAlpha(pressedTag.TagImageColor.A);
        WhenTag(SetTagPicColorByState);
    }

    public void SetDisabledBtnTagPicColor(int color)
    {
        disabledTag.TagImageColor = Utils.HexToColor(color).WithAlpha(disabledTag.TagImageColor.A);
        WhenTag(SetTagPicColorByState);
    }

    /// <summary>The tag's alpha in all three states.</summary>
    public void SetBtnTagPicAlpha(float alpha)
    {
        foreach (var style in TagStyles) style.TagImageColor = style.TagImageColor.WithAlpha(alpha);
        WhenTag(SetTagPicAlphaByState);
    }

    public void SetPressedBtnTagPicAlpha(float alpha)
    {
        pressedTag.TagImageColor = pressedTag.TagImageColor.WithAlpha(alpha);
        WhenTag(SetTagPicAlphaByState);
    }

    public void SetDisabledBtnTagPicAlpha(float alpha)
    {
        disabledTag.TagImageColor = disabledTag.TagImageColor.WithAlpha(alpha);
        WhenTag(SetTagPicAlphaByState);
    }

    /// <summary>The tag's drop shadow in all three states: on when the flag is 1, colour 0xRRGGBB with an alpha, offset.</summary>
    public void SetBtnTagPicShadow(int shadowFlg, int color, float alpha, Vector2 distance)
    {
        foreach (var style in TagStyles) StoreTagShadow(style, shadowFlg, color, alpha, distance);
        WhenTag(SetTagPicShadowByState);
    }

    public void SetPressedBtnTagPicShadow(int shadowFlg, int color, float alpha, Vector2 distance)
    {
        StoreTagShadow(pressedTag, shadowFlg, color, alpha, distance);
        WhenTag(SetTagPicShadowByState);
    }

    public void SetDisabledBtnTagPicShadow(int shadowFlg, int color, float alpha, Vector2 distance)
    {
        StoreTagShadow(disabledTag, shadowFlg, color, alpha, distance);
        WhenTag(SetTagPicShadowByState);
    }

    private static void StoreTagShadow(TagStyle style, int shadowFlg, int color, float alpha, Vector2 distance)
    {
        style.TagShadowFlg = shadowFlg;
        style.TagShadowColor = Utils.HexToColor(color).WithAlpha(alpha);
        style.TagShadowDistance = distance;
    }
}
