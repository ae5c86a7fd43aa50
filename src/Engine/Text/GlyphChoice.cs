namespace Engine.Text;

/// <summary>The glyph that draws a character, its advance in ems, and whether its bold is synthetic.</summary>
public readonly record struct GlyphChoice(GlyphKey Key, float Advance, bool SyntheticBold);
