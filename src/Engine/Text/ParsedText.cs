namespace Engine.Text;

/// <summary>A text's characters with their looks, and the ids of its links in the order they open.</summary>
public sealed class ParsedText
{
    public ParsedText(List<TextCharacter> characters, List<string> linkIds)
    {
        Characters = characters;
        LinkIds = linkIds;
    }

    public IReadOnlyList<TextCharacter> Characters { get; }

    public IReadOnlyList<string> LinkIds { get; }
}
