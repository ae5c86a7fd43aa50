using Engine.Resources;

namespace entry.res;

/// <summary>
/// Everything a button shows in one of its states: the picture and its load, the image's tint and drop shadow, the
/// text's look and the tag picture's position, tint (its alpha is the tag's alpha) and drop shadow.
/// </summary>
internal sealed class ButtonStateStyle
{
    public Sprite? Sprite;
    public bool SpriteLoaded;

    public Color Color = Color.White;
    public ButtonShadow Shadow = ButtonShadow.None;

    public string TextValue = "";
    public float FontSize = 30f;
    public Color TextColor = Color.White;
    public int Bold;
    public int OutLineColor = -1;
    public float OutLineWidth;
    public float TextX;
    public float TextY;

    public float TagImageX;
    public float TagImageY;
    public Color TagImageColor = Color.White;
    public ButtonShadow TagShadow = ButtonShadow.None;

    /// <summary>Takes the text look of another state; the picture, image and tag looks stay.</summary>
    public void CopyTextFrom(ButtonStateStyle other)
    {
        TextValue = other.TextValue;
        FontSize = other.FontSize;
        TextColor = other.TextColor;
        Bold = other.Bold;
        OutLineColor = other.OutLineColor;
        OutLineWidth = other.OutLineWidth;
        TextX = other.TextX;
        TextY = other.TextY;
    }
}
