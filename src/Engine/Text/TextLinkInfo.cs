namespace Engine.Text;

/// <summary>
/// A rich-text link after layout: its id, its characters (a range of the layout's), its text, and the rectangles
/// it covers, one per line it is on, in the text's local space.
/// </summary>
public sealed class TextLinkInfo
{
    public TextLinkInfo(string id, int firstCharacterIndex, int characterCount, string text, IReadOnlyList<Rect> areas)
    {
        Id = id;
        FirstCharacterIndex = firstCharacterIndex;
        CharacterCount = characterCount;
        Text = text;
        Areas = areas;
    }

    /// <summary>The value of the link tag.</summary>
    public string Id { get; }

    public int FirstCharacterIndex { get; }

    public int CharacterCount { get; }

    public string Text { get; }

    /// <summary>Where the link is drawn, in the text's local space; empty when none of it is shown.</summary>
    public IReadOnlyList<Rect> Areas { get; }
}
