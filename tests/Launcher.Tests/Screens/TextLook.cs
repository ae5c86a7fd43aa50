namespace Launcher.Tests.Screens;

/// <summary>
/// How a text node looks: font size, weight, colour 0xRRGGBB (alpha 1), alignments and content; the line-spacing
/// value and character spacing when the screen sets them, and whether overflow is truncated.
/// </summary>
internal sealed record TextLook(float Size, bool Bold, int Colour, HorizontalTextAlignment Horizontal, VerticalTextAlignment Vertical, string Content)
{
    /// <summary>The text component's own line-spacing value; none to leave it unchecked.</summary>
    public float? LineSpacing { get; init; }

    public float? CharacterSpacing { get; init; }

    public bool Truncated { get; init; }

    /// <summary>Outline colour 0xRRGGBB and width in stage units, when the node has an outline.</summary>
    public (int Colour, float Width)? Outline { get; init; }

    public bool RichText { get; init; }
}
