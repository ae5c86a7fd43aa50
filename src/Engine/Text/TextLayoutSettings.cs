namespace Engine.Text;

/// <summary>
/// What a layout depends on besides the characters: the font and its size, spacing in hundredths of the font size,
/// wrapping, overflow, alignment and the rectangle, in the text's local space.
/// </summary>
public readonly record struct TextLayoutSettings(
    float FontSize,
    bool Bold,
    float CharacterSpacing,
    float LineSpacing,
    bool WordWrapping,
    TextOverflowMode Overflow,
    HorizontalTextAlignment HorizontalAlignment,
    VerticalTextAlignment VerticalAlignment,
    Rect Bounds);
