namespace Engine.Text;

/// <summary>
/// A character after layout: its glyph, its pen position on its baseline in the text's local space (y up), its
/// advance, the line it is on, and whether it is shown (truncation hides some).
/// </summary>
public readonly record struct PlacedCharacter(TextCharacter Character, GlyphChoice Glyph, float X, float Baseline, float Advance, int Line, bool Shown)
{
    /// <summary>True for a shown character with something to draw: not a space, a break, a control or format character.</summary>
    public bool IsVisible => Shown && Character.HasInk;
}
