namespace Engine.Text;

/// <summary>A glyph of one face of a font asset: the face (0 regular, 1 bold) and the glyph's index in it.</summary>
public readonly record struct GlyphKey(byte Face, int GlyphIndex);
