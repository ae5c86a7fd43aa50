/*
 * Checks how WebPageReader.Read turns HTML into a WebPage: a flat list of blocks with rich text,
 * markers, sizes, indents and alignment, plus the title, links, anchors and viewport. Most cases
 * compare the blocks' texts through one helper that joins them into a single string, and the rest
 * look at block properties directly. The last test passes a block's text on to RichTextParser,
 * because markup in the page must not turn into markup of the rich text.
 */
using Engine.WebView;

namespace Engine.Tests.WebView;

public sealed class WebPageReaderTests
{
    /// <summary>
    /// A rule has no text to compare, so it is written as "---". The marker is added only when it
    /// isn't empty, which is how the table tells an item's first block from its later ones: "[•]
    /// para | more".
    /// </summary>
    private static string Texts(WebPage page) =>
        string.Join(" | ", page.Blocks.Select(b => b.Kind == WebPageBlockKind.Rule ? "---" : (b.Marker.Length > 0 ? $"[{b.Marker}] " : "") + b.Text));

    // html, the blocks' texts joined by " | ", a list item's marker in brackets before its text
    public static TheoryData<string, string> Documents => new()
    {
        { "<p>one</p><p>two</p>", "one | two" },
        { "<p>  many   spaces\n and\tlines  </p>", "many spaces and lines" },
        { "<p>a<br>b<br><br>c<br></p>", "a\nb\n\nc" },
        { "<p>plain <b>bold</b> and <strong>strong</strong></p>", "plain <b>bold</b> and <b>strong</b>" },
        { "<p>see <a href=\"x.html\">this</a>.</p>", "see <link=0><color=#0000EE><u>this</u></color></link>." },
        { "<div>loose text<p>para</p>tail</div>", "loose text | para | tail" },
        { "<ul><li>first</li><li>second</li></ul>", "[•] first | [•] second" },
        { "<ol start=\"3\"><li>c</li><li>d</li></ol>", "[3.] c | [4.] d" },
        // the marker goes with the item's first text block only, and an empty item keeps it
        { "<ul><li><p>para</p><p>more</p></li><li></li></ul>", "[•] para | more | [•] " },
        { "<ul><li><hr>after the rule</li></ul>", "--- | [•] after the rule" },
        { "<p>before</p><hr><p>after</p>", "before | --- | after" },
        { "<table><tr><th>k</th><td>v</td></tr><tr><td>a</td><td>b</td></tr></table>", "<b>k</b>　v | a　b" },
        { "<pre>  keep\n    this</pre>", "  keep\n    this" },
        { "<p>a &lt;b&gt; tag and 1 &lt; 2</p>", "a ＜b> tag and 1 < 2" },
        { "<head><title>T</title><style>p{}</style></head><body><script>x()</script><p>shown</p></body>", "shown" },
        { "<p>text<img alt=\"picture\"></p>", "textpicture" },
        { "", "" },
        { "<p>   </p>", "" },
        { "<a href=\"a\"><p>linked paragraph</p></a>", "<link=0><color=#0000EE><u>linked paragraph</u></color></link>" },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void Html_becomes_blocks_of_rich_text(string html, string expected)
    {
        Assert.Equal(expected, Texts(WebPageReader.Read(html)));
    }

    [Fact]
    public void Headings_are_bold_at_the_default_sizes_and_their_margins_collapse_with_paragraphs()
    {
        var page = WebPageReader.Read("<h1>Title</h1><p>body</p><h2>Part</h2><h6>small</h6>");

        var sizes = page.Blocks.Select(b => (b.FontSize, b.Bold)).ToArray();
        // An h6 is 0.67 of the 16 px body size, 10.72 px. The paragraph between the headings shows
        // that bold ends with its heading.
        Assert.Equal(new[] { (32f, true), (16f, false), (24f, true), (16f * 0.67f, true) }, sizes);
        // h1's margin (0.67 of 32) and p's (16) collapse to the larger one
        Assert.Equal(0.67f * 32f, page.Blocks[1].SpaceBefore, 3);
        // The paragraph's 16 meets the h2's own margin of 0.83 * 24 = 19.92, and the larger one
        // counts rather than the sum of 35.92.
        Assert.Equal(0.83f * 24f, page.Blocks[2].SpaceBefore, 3);
        // The first block has nothing above it to collapse with and still keeps its full margin of
        // 21.44.
        Assert.Equal(0.67f * 32f, page.Blocks[0].SpaceBefore, 3);
    }

    [Fact]
    public void Lists_quotes_and_definitions_are_inset_by_level()
    {
        var page = WebPageReader.Read("<ul><li>a<ul><li>b</li></ul></li></ul><blockquote>q</blockquote><dl><dt>t</dt><dd>d</dd></dl>");

        // Only the count of five is compared; the strings show which block each index below refers
        // to.
        Assert.Equal(new[] { "• a", "• b", "q", "<b>t</b>", "d" }.Length, page.Blocks.Count);
        // Each level of list, quote or definition adds 40: the nested item gets 80, and the dt
        // stays at 0 while its dd moves in.
        Assert.Equal(new[] { 40f, 80f, 40f, 0f, 40f }, page.Blocks.Select(b => b.Indent).ToArray());
        Assert.True(page.Blocks[3].Bold);
    }

    [Fact]
    public void The_title_links_anchors_and_viewport_are_read()
    {
        var page = WebPageReader.Read(
            "<html><head><title> Policy </title><meta name=\"viewport\" content=\"width=600, initial-scale=1\"></head>" +
            "<body><p><a href=\"#second\">jump</a> <a href=\" other.html \">other</a></p><h2 id=\"second\">Second</h2></body></html>");

        Assert.Equal("Policy", page.Title);
        // Links keep document order and are trimmed but not resolved against any address. A link's
        // place in this list is the number in the text's <link=N> tag.
        Assert.Equal(new[] { "#second", "other.html" }, page.Links);
        // An anchor gives the index of its block: the paragraph is block 0 and the h2 is block 1.
        // An unknown name gives -1, so callers must check before indexing.
        Assert.Equal(1, page.FindAnchor("second"));
        Assert.Equal(-1, page.FindAnchor("none"));
        Assert.True(page.HasViewportTag);
        Assert.Equal(600f, page.ViewportWidth);
    }

    [Theory]
    [InlineData("<meta name=\"viewport\" content=\"width=device-width\">", true, null)]
    [InlineData("<p>no tag</p>", false, null)]
    public void A_page_for_the_device_width_names_no_layout_width(string html, bool hasTag, float? width)
    {
        var page = WebPageReader.Read(html);

        // The tag's presence and its width are separate results: "device-width" counts as a tag
        // but leaves the width null, the same width as a page with no tag.
        Assert.Equal(hasTag, page.HasViewportTag);
        Assert.Equal(width, page.ViewportWidth);
    }

    [Fact]
    public void Alignment_comes_from_the_align_attribute_and_center()
    {
        // The plain paragraph at the end shows that neither the align attribute nor the center
        // element carries over to what follows.
        var page = WebPageReader.Read("<p align=\"center\">c</p><p align=\"right\">r</p><center>m</center><p>l</p>");

        Assert.Equal(new[] { HorizontalTextAlignment.Center, HorizontalTextAlignment.Right, HorizontalTextAlignment.Center, HorizontalTextAlignment.Left },
            page.Blocks.Select(b => b.Alignment).ToArray());
    }

    [Fact]
    public void Every_text_block_parses_as_rich_text_with_only_the_reader_links()
    {
        // The page tries to bring in rich text markup in two ways, as a raw <link=evil> tag and as
        // an escaped color tag.
        var page = WebPageReader.Read("<p><b>x <a href=\"1\">y<link=evil>z</link></a></b> &lt;color=#ff0000&gt;red</p>");
        var parsed = RichTextParser.Parse(page.Blocks[0].Text, richText: true);

        // The one id left is the reader's own index for the a element, so a tap can only lead to
        // an entry of page.Links.
        Assert.Equal(new[] { "0" }, parsed.LinkIds);
        // The escaped "<" before a name becomes the full-width "＜", which the rich text parser
        // doesn't read as the start of a tag. A "<" followed by a space, as in "1 < 2", stays as
        // it is.
        Assert.Contains("＜color=#ff0000>red", page.Blocks[0].Text, StringComparison.Ordinal);
    }
}
