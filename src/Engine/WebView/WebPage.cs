namespace Engine.WebView;

/// <summary>A page read from HTML: its title, its blocks in reading order and the targets of its links.</summary>
internal sealed class WebPage
{
    public static WebPage Blank { get; } = new();

    public string Title { get; init; } = "";

    public List<WebPageBlock> Blocks { get; } = new();

    /// <summary>The href of each link, by the index its text carries as the link id.</summary>
    public List<string> Links { get; } = new();

    /// <summary>The space below the last block, in CSS pixels.</summary>
    public float SpaceAfter { get; set; }

    /// <summary>The layout width the page's viewport tag asks for, in CSS pixels; none for the device's width.</summary>
    public float? ViewportWidth { get; set; }

    /// <summary>True when the page has a viewport tag at all.</summary>
    public bool HasViewportTag { get; set; }

    /// <summary>The index of the block that an in-page link target starts at, or -1.</summary>
    public int FindAnchor(string id)
    {
        for (int i = 0; i < Blocks.Count; i++)
            if (Blocks[i].Anchors.Contains(id, StringComparer.Ordinal)) return i;
        return -1;
    }
}
