namespace Engine.Text;

public sealed partial class SdfText
{
    private ParsedText? parsed;
    private int layoutVersion;
    private TextLayout? layout;
    private (int Version, FontAsset? Font, Rect Bounds) layoutKey;

    /// <summary>The text laid out in its current rectangle; made again when anything it depends on changes.</summary>
    public TextLayout Layout
    {
        get
        {
            var font = ResolvedFont;
            var bounds = RectTransform.Rect;
            var key = (layoutVersion, font, bounds);
            if (layout != null && layoutKey == key) return layout;
            parsed ??= RichTextParser.Parse(text, richText);
            layout = font == null ? TextLayout.Empty : TextLayout.Build(parsed, font, new TextLayoutSettings(
                fontSize, fontStyle == FontStyle.Bold, characterSpacing, lineSpacing, wordWrapping, overflow,
                horizontalAlignment, verticalAlignment, bounds));
            layoutKey = key;
            // generation starts now rather than at the first draw
            if (font != null)
            {
                foreach (var placed in layout.Characters)
                    if (placed.IsVisible) font.GetGlyph(placed.Glyph.Key);
            }
            return layout;
        }
    }

    /// <summary>The text's characters after its tags are read.</summary>
    public ParsedText ParsedText => parsed ??= RichTextParser.Parse(text, richText);
}
