namespace Engine.Text;

public sealed partial class FontAsset
{
    // glyphs prepared for texts still to come, made only while the glyphs of drawn texts leave cores free
    private readonly Queue<GlyphKey> toPrepare = new();
    private readonly HashSet<GlyphKey> queuedForPreparation = new();

    /// <summary>The most glyphs in the making at once for which prepared glyphs still start.</summary>
    private static int PreparationWidth => Environment.ProcessorCount;

    /// <summary>
    /// Makes the glyphs of a text that is still to be shown, behind the glyphs that texts on screen ask for: a
    /// glyph asked for meanwhile jumps the queue. Rich text is read for its bold runs when richText is true.
    /// </summary>
    public void Prepare(string text, bool bold = false, bool richText = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (disposed) return;
        foreach (var character in RichTextParser.Parse(text, richText).Characters)
        {
            if (!character.HasInk) continue;
            var key = Choose(character.CodePoint, bold || character.Bold).Key;
            if (!entries.ContainsKey(key) && queuedForPreparation.Add(key)) toPrepare.Enqueue(key);
        }
        // room for every glyph queued, so the table does not grow in the frames that place them
        entries.EnsureCapacity(entries.Count + toPrepare.Count);
    }

    /// <summary>True when every character of the text has its glyph in the atlas (or could not have one); asks for none.</summary>
    public bool AreReady(string text, bool bold = false, bool richText = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var character in RichTextParser.Parse(text, richText).Characters)
            if (character.HasInk && !IsSettled(Choose(character.CodePoint, bold || character.Bold).Key)) return false;
        return true;
    }

    // Runs each time finished glyphs are moved in, so the queue drains as workers free up.
    private void StartPrepared()
    {
        if (disposed || toPrepare.Count == 0 || !cacheLoad.IsCompleted || !OnMainThread) return;
        while (toPrepare.Count > 0 && pending < PreparationWidth)
        {
            var key = toPrepare.Dequeue();
            queuedForPreparation.Remove(key);
            if (!entries.ContainsKey(key)) Begin(key);
        }
    }
}
