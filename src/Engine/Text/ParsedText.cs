namespace Engine.Text;

/// <summary>A text's characters with their looks, and the ids of its links in the order they open.</summary>
public sealed class ParsedText
{
    private readonly List<TextCharacter> characters;
    private readonly List<string> linkIds;

    public ParsedText(List<TextCharacter> characters, List<string> linkIds)
    {
        this.characters = characters;
        this.linkIds = linkIds;
    }

    public IReadOnlyList<TextCharacter> Characters => characters;

    public IReadOnlyList<string> LinkIds => linkIds;

    /// <summary>Empties the lists for a parse that fills them again, keeping their storage.</summary>
    internal void Clear(out List<TextCharacter> characters, out List<string> linkIds)
    {
        this.characters.Clear();
        this.linkIds.Clear();
        characters = this.characters;
        linkIds = this.linkIds;
    }
}
