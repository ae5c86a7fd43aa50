namespace Engine.WebView;

/// <summary>What a block of a page draws.</summary>
internal enum WebPageBlockKind
{
    /// <summary>A run of rich text, wrapped to the page's width.</summary>
    Text,

    /// <summary>A horizontal rule.</summary>
    Rule,
}
