namespace Engine.Text;

/// <summary>
/// One character of a text after its rich-text tags are read: the code point, where it starts in the source text
/// (in UTF-16 units), and the look the tags give it. Link is an index into the text's links, -1 outside a link.
/// </summary>
public readonly record struct TextCharacter(int CodePoint, int SourceIndex, Color? Color, bool Bold, bool Underline, int Link)
{
    /// <summary>True for a line break (LF, or CR not followed by LF).</summary>
    public bool IsLineBreak => CodePoint == '\n';

    /// <summary>True for a character with something to draw: not a space, a break, a control or format character.</summary>
    public bool HasInk => CodePoint > 0x20 && CodePoint != 0xA0 && !LineBreakRules.IsBreakingSpace(CodePoint) && !LineBreakRules.IsZeroWidth(CodePoint);
}
