namespace Engine.Text;

public sealed partial class SdfText
{
    // parsed and laid out again in place: a text that changes every frame (a progress line) makes no garbage
    private readonly ParsedText parsed = new(new List<TextCharacter>(), new List<string>());
    private bool parsedCurrent;
    private int layoutVersion;
    private readonly TextLayout ownLayout = new();
    private bool laidOut;
    private (int Version, FontAsset? Font, Rect Bounds) layoutKey;

    /// <summary>
    /// The text laid out in its current rectangle; laid out again, into the same object, when anything it depends
    /// on changes.
    /// </summary>
    public TextLayout Layout
    {
        get
        {
            var font = ResolvedFont;
            if (font == null) return TextLayout.Empty;
            var bounds = RectTransform.Rect;
            var key = (layoutVersion, font, bounds);
            if (laidOut && layoutKey == key) return ownLayout;
            ownLayout.Rebuild(ParsedText, font, new TextLayoutSettings(
                fontSize, fontStyle == FontStyle.Bold, characterSpacing, lineSpacing, wordWrapping, overflow,
                horizontalAlignment, verticalAlignment, bounds));
            layoutKey = key;
            laidOut = true;
            // generation starts now rather than at the first draw
            var characters = ownLayout.Characters;
            for (int i = 0; i < characters.Count; i++)
                if (characters[i].IsVisible) font.GetGlyph(characters[i].Glyph.Key);
            return ownLayout;
        }
    }

    /// <summary>
    /// True when every character the text shows has its glyph in the atlas, or can have none; those missing are
    /// asked for.
    /// </summary>
    public bool GlyphsReady
    {
        get
        {
            var font = ResolvedFont;
            if (font == null) return true;
            var characters = Layout.Characters;
            for (int i = 0; i < characters.Count; i++)
                if (characters[i].IsVisible && !font.IsSettled(characters[i].Glyph.Key)) return false;
            return true;
        }
    }

    /// <summary>The text's characters after its tags are read.</summary>
    public ParsedText ParsedText
    {
        get
        {
            if (!parsedCurrent)
            {
                RichTextParser.ParseInto(TextCharacters, richText, parsed);
                parsedCurrent = true;
            }
            return parsed;
        }
    }
}
