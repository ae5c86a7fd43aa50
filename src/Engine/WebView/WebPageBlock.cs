using Engine.Text;

namespace Engine.WebView;

/// <summary>One block of a page as the reader left it: sizes and offsets in CSS pixels.</summary>
internal sealed class WebPageBlock
{
    public WebPageBlockKind Kind { get; init; }

    /// <summary>The text with the text component's rich-text tags; empty for a rule.</summary>
    public string Text { get; init; } = "";

    public float FontSize { get; init; } = WebPageReader.BaseFontSize;

    public bool Bold { get; init; }

    /// <summary>Left inset from the page's margin, for lists, quotes and definitions.</summary>
    public float Indent { get; init; }

    /// <summary>The list item's bullet or number, drawn left of the text in the indent; empty for other blocks.</summary>
    public string Marker { get; init; } = "";

    /// <summary>The space above the block, margins of neighbouring blocks already collapsed.</summary>
    public float SpaceBefore { get; init; }

    public HorizontalTextAlignment Alignment { get; init; }

    /// <summary>True for preformatted text, which keeps its line breaks and does not wrap.</summary>
    public bool Preformatted { get; init; }

    /// <summary>The element ids that start at this block, for in-page links.</summary>
    public List<string> Anchors { get; } = new();
}
