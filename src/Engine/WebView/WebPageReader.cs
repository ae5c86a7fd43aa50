/*
 * Turns an HTML string into a WebPage in one depth-first walk of the parsed tree. Read caps the
 * nesting, parses, reads the viewport tag and starts Walk, which sends text to AppendText and
 * elements through Element to Structured; that chooses a treatment by tag name and calls Walk
 * again for the content. Text and inline tags gather in one line buffer until Flush makes a block
 * of it, using the top style and the margin, marker and anchors still pending. This state belongs
 * to one page, so Read creates a new reader per call.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using AngleSharp.Dom;
using AngleSharp.Html.Parser;
using Engine.Text;

namespace Engine.WebView;

/// <summary>
/// Reads HTML into blocks of rich text the way a browser's default style sheet lays them out: headings, paragraphs,
/// lists, quotes, preformatted text, rules, tables row by row, bold and links. Scripts, styles and the head are
/// skipped; style sheets are not applied. Sizes are CSS pixels.
/// </summary>
internal sealed partial class WebPageReader
{
    /// <summary>The size of body text, in CSS pixels.</summary>
    public const float BaseFontSize = 16f;

    /// <summary>How far each list, quote or definition level is inset.</summary>
    public const float IndentStep = 40f;

    /// <summary>The margin around the page's body.</summary>
    public const float BodyMargin = 8f;

    /// <summary>The colour of link text.</summary>
    public const string LinkColor = "#0000EE";

    private const string Bullet = "•";

    /// <summary>
    /// How deep elements keep their structure. Below it only their text is read, in order: a page nested a hundred
    /// thousand deep would otherwise take minutes of layout and risk the stack, and no page means anything by it.
    /// </summary>
    public const int MaxElementDepth = 128;

    /// <summary>How deep the parser builds the page's tree; tags that would open elements deeper are dropped first.</summary>
    public const int MaxParseDepth = 512;

    /// <summary>
    /// Checked before anything else is done with an element, so its whole subtree gives no text,
    /// links or anchors. The ordinal comparison relies on the parser lowercasing HTML tag names.
    /// </summary>
    private static readonly HashSet<string> Skipped = new(StringComparer.Ordinal)
    {
        "head", "script", "style", "template", "title", "meta", "link", "iframe", "object", "embed", "svg", "math",
        "canvas", "video", "audio", "select", "textarea", "button", "input", "noembed", "noframes",
    };

    /// <summary>
    /// These start and end a block but add no margin. A name that is neither here nor a case in
    /// Structured is read as inline, so its text runs on with its neighbours'.
    /// </summary>
    private static readonly HashSet<string> Containers = new(StringComparer.Ordinal)
    {
        "html", "body", "div", "article", "section", "header", "footer", "main", "nav", "aside", "form", "fieldset",
        "center", "address", "figcaption", "details", "summary", "legend", "table", "thead", "tbody", "tfoot", "caption",
        "hgroup", "menu", "dir",
    };

    private readonly WebPage page;
    /// <summary>
    /// The top is the style the next block takes. Read pushes the base style and leaves it there,
    /// so Style has something to peek at.
    /// </summary>
    private readonly Stack<BlockStyle> styles = new();
    private readonly Stack<ListLevel> lists = new();
    /// <summary>
    /// Inline tags now open, outermost first. Flush needs both halves to close them at the end of
    /// one block and reopen them in the next.
    /// </summary>
    private readonly List<(string Open, string Close)> openTags = new();
    private readonly List<string> pendingAnchors = new();
    private string pendingMarker = "";
    private readonly StringBuilder line = new();
    /// <summary>
    /// The buffer's length cannot tell whether there is text to show, because it may hold only
    /// reopened tags or line breaks.
    /// </summary>
    private bool hasVisible;
    /// <summary>
    /// A collapsed space that is owed but not yet written; a line break or a flush drops it.
    /// </summary>
    private bool pendingSpace;
    private bool lastWasSpace;
    /// <summary>
    /// The largest margin met since the last block was made; NewBlock spends it and sets it back to
    /// zero.
    /// </summary>
    private float pendingMargin;
    private bool rowHasCell;
    private int depth;

    private WebPageReader(string title) => page = new WebPage { Title = title };

    /// <summary>Reads a whole document; an empty or broken one still gives a page (browsers repair what they can).</summary>
    public static WebPage Read(string? html)
    {
        var document = new HtmlParser().ParseDocument(HtmlDepthLimit.Apply(html ?? "", MaxParseDepth));
        var reader = new WebPageReader(document.Title?.Trim() ?? "");
        reader.ReadViewport(document);
        reader.styles.Push(new BlockStyle(BaseFontSize, false, 0f, HorizontalTextAlignment.Left, false));
        if (document.Body != null) reader.Walk(document.Body);
        // Text after the last block element is still in the buffer and becomes the final block
        // here.
        reader.Flush();
        // Must follow the flush, since making a block uses up the pending margin. A page that ends
        // in a plain paragraph leaves that paragraph's bottom margin, 16.
        reader.page.SpaceAfter = reader.pendingMargin;
        return reader.page;
    }

    private void ReadViewport(IDocument document)
    {
        var meta = document.QuerySelector("meta[name=viewport]");
        if (meta == null) return;
        page.HasViewportTag = true;
        string content = meta.GetAttribute("content") ?? "";
        foreach (var part in content.Split(',', ';'))
        {
            var pair = part.Split('=', 2);
            if (pair.Length != 2 || !pair[0].Trim().Equals("width", StringComparison.OrdinalIgnoreCase)) continue;
            string value = pair[1].Trim();
            // "width=device-width" does not parse as a number, so the width stays null;
            // "width=980" gives 980 and "width=20000" is held to 10000. Zero and negative widths
            // are ignored.
            if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float width) && width > 0)
                page.ViewportWidth = Math.Clamp(width, 1f, 10000f);
        }
    }

    private BlockStyle Style => styles.Peek();

    private void Walk(INode node)
    {
        foreach (var child in node.ChildNodes)
        {
            switch (child)
            {
                case IText text:
                    AppendText(text.Data);
                    break;
                case IElement element:
                    Element(element);
                    break;
            }
        }
    }

    private void Element(IElement element)
    {
        string name = element.LocalName;
        if (Skipped.Contains(name) || element.HasAttribute("hidden")) return;
        // The body's children are met at depth 0, so 128 nested levels keep their structure and
        // the 129th gives only its text.
        if (depth >= MaxElementDepth)
        {
            AppendTextBelow(element);
            return;
        }
        depth++;
        try
        {
            Structured(element, name);
        }
        finally
        {
            depth--;
        }
    }

    // The text inside an element too deep to keep its structure, read without recursion.
    private void AppendTextBelow(IElement element)
    {
        var pending = new Stack<INode>();
        pending.Push(element);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            if (node is IText text)
            {
                AppendText(text.Data);
                continue;
            }
            if (node is IElement e && (Skipped.Contains(e.LocalName) || e.HasAttribute("hidden"))) continue;
            // Children are pushed last to first, so the first is popped first and its whole
            // subtree is read before its next sibling.
            for (int i = node.ChildNodes.Length - 1; i >= 0; i--) pending.Push(node.ChildNodes[i]);
        }
    }

    private void Structured(IElement element, string name)
    {
        // The name attribute of a link serves as an anchor only when the element has no id
        // attribute.
        string? id = element.Id ?? (name == "a" ? element.GetAttribute("name") : null);
        if (!string.IsNullOrEmpty(id)) pendingAnchors.Add(id);
        switch (name)
        {
            case "br":
                LineBreak();
                return;
            case "hr":
                // The rule is added inside the callback because Block has by then flushed the text
                // before it and merged the top margin, which NewBlock reads. At a font size of 16
                // both margins are 8.
                Block(0.5f * Style.FontSize, 0.5f * Style.FontSize, Style, () => page.Blocks.Add(NewBlock(WebPageBlockKind.Rule, "")));
                return;
            case "img":
                string? alt = element.GetAttribute("alt");
                if (!string.IsNullOrWhiteSpace(alt)) AppendText(alt);
                return;
            case "b" or "strong":
                Inline(element, "<b>", "</b>");
                return;
            case "th":
                Cell(element, bold: true);
                return;
            case "td":
                Cell(element, bold: false);
                return;
            // A link without an href misses this case and ends at the last Walk, as plain inline
            // text.
            case "a" when element.GetAttribute("href") is { } href:
                // Added before the tag is written, so Count - 1 is this link's own index: the
                // first link becomes <link=0>.
                page.Links.Add(href.Trim());
                Inline(element, $"<link={page.Links.Count - 1}><color={LinkColor}><u>", "</u></color></link>");
                return;
        }
        if (HeadingLevel(name) is int level and > 0)
        {
            // Scaled from the base size, not the surrounding one: h2 is 24 with margins of 0.83 *
            // 24 = 19.92 wherever it stands.
            float size = BaseFontSize * HeadingScale[level - 1];
            var style = Style with { FontSize = size, Bold = true, Preformatted = false };
            Block(HeadingMargin[level - 1] * size, HeadingMargin[level - 1] * size, style, () => Walk(element));
            return;
        }
        switch (name)
        {
            case "p":
                Block(Style.FontSize, Style.FontSize, Aligned(element, Style), () => Walk(element));
                return;
            case "ul" or "ol":
                List(element, ordered: name == "ol");
                return;
            case "li":
                ListItem(element);
                return;
            case "dl":
                Block(lists.Count == 0 ? Style.FontSize : 0f, lists.Count == 0 ? Style.FontSize : 0f, Style, () => Walk(element));
                return;
            case "dt":
                Block(0f, 0f, Style with { Bold = true }, () => Walk(element));
                return;
            case "dd":
                Block(0f, 0f, Style with { Indent = Style.Indent + IndentStep }, () => Walk(element));
                return;
            case "blockquote" or "figure":
                Block(Style.FontSize, Style.FontSize, Style with { Indent = Style.Indent + IndentStep }, () => Walk(element));
                return;
            case "pre" or "listing" or "xmp":
                Block(Style.FontSize, Style.FontSize, Style with { Preformatted = true }, () => Walk(element));
                return;
            case "tr":
                // A row is laid out as one line of text, its cells side by side, unless a cell
                // holds block elements that split it.
                Block(0f, 0f, Aligned(element, Style), () =>
                {
                    rowHasCell = false;
                    Walk(element);
                });
                return;
        }
        if (Containers.Contains(name))
        {
            var style = name == "center" ? Style with { Alignment = HorizontalTextAlignment.Center } : Aligned(element, Style);
            Block(0f, 0f, style, () => Walk(element));
            return;
        }
        Walk(element); // any other element counts as inline
    }

    private static readonly float[] HeadingScale = { 2f, 1.5f, 1.17f, 1f, 0.83f, 0.67f };
    /// <summary>
    /// Multiples of the heading's own font size, not of the base size, indexed by level - 1 like
    /// the scales.
    /// </summary>
    private static readonly float[] HeadingMargin = { 0.67f, 0.83f, 1f, 1.33f, 1.67f, 2.33f };

    private static int HeadingLevel(string name) =>
        name.Length == 2 && name[0] == 'h' && name[1] is >= '1' and <= '6' ? name[1] - '0' : 0;

    /// <summary>
    /// A missing or unknown value, such as "justify", keeps the alignment inherited from the
    /// enclosing block.
    /// </summary>
    private static BlockStyle Aligned(IElement element, BlockStyle style)
    {
        string? align = element.GetAttribute("align")?.Trim();
        if (align == null) return style;
        if (align.Equals("center", StringComparison.OrdinalIgnoreCase)) return style with { Alignment = HorizontalTextAlignment.Center };
        if (align.Equals("right", StringComparison.OrdinalIgnoreCase)) return style with { Alignment = HorizontalTextAlignment.Right };
        if (align.Equals("left", StringComparison.OrdinalIgnoreCase)) return style with { Alignment = HorizontalTextAlignment.Left };
        return style;
    }

    private void List(IElement element, bool ordered)
    {
        // Read before this list is pushed, so an outermost list sees an empty stack and gets
        // margins, while a nested one gets none.
        float margin = lists.Count == 0 ? Style.FontSize : 0f;
        int start = 1;
        if (ordered && int.TryParse(element.GetAttribute("start"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int given)) start = given;
        lists.Push(new ListLevel(ordered, start));
        try
        {
            Block(margin, margin, Style with { Indent = Style.Indent + IndentStep }, () => Walk(element));
        }
        finally
        {
            lists.Pop();
        }
    }

    private void ListItem(IElement element)
    {
        Block(0f, 0f, Style, () =>
        {
            // the marker hangs left of the item's first text block, so wrapped lines align under the text
            if (lists.TryPeek(out var list))
            {
                // The innermost open list decides: with Next at 3 the item shows "3." and the next
                // one takes 4. An item outside a list gets no marker.
                pendingMarker = list.Ordered ? list.Next.ToString(CultureInfo.InvariantCulture) + "." : Bullet;
                if (list.Ordered) list.Next++;
            }
            Walk(element);
            // an item without text still shows its marker
            if (pendingMarker.Length > 0) hasVisible = true;
        });
    }

    private void Cell(IElement element, bool bold)
    {
        // Separates a cell from text already on the row's line. Empty leading cells add no gap,
        // nor does a cell whose text was already flushed as a block of its own.
        if (rowHasCell && hasVisible) AppendVisible("　");
        rowHasCell = true;
        if (bold) Inline(element, "<b>", "</b>");
        else Walk(element);
    }

    private void Inline(IElement element, string open, string close)
    {
        // a space before the element belongs to the text before it
        EmitPendingSpace();
        // Written straight to the buffer without setting hasVisible, so an empty inline element
        // does not create a block by itself.
        line.Append(open);
        openTags.Add((open, close));
        Walk(element);
        openTags.RemoveAt(openTags.Count - 1);
        // Still matches when a block inside flushed the buffer, because Flush wrote the opening
        // tag again. If nothing visible followed, the empty pair is discarded by the next flush.
        line.Append(close);
    }

    // A block element: what came before it ends, its margins collapse with its neighbours', its content is its own.
    private void Block(float marginTop, float marginBottom, BlockStyle style, Action content)
    {
        // Runs before the new style is pushed and the new margin merged, so the text before this
        // element keeps its own style and spacing.
        Flush();
        // Margins collapse to the larger one instead of adding up: a paragraph after an h1 gets
        // max(21.44, 16) = 21.44 above it.
        pendingMargin = MathF.Max(pendingMargin, marginTop);
        styles.Push(style);
        try
        {
            content();
            // Must come before the pop, because NewBlock takes the style from the top of the
            // stack.
            Flush();
        }
        finally
        {
            styles.Pop();
        }
        pendingMargin = MathF.Max(pendingMargin, marginBottom);
    }

    private void AppendText(string data)
    {
        if (Style.Preformatted)
        {
            foreach (char c in data)
            {
                if (c == '\r') continue;
                if (c == '\n') LineBreak();
                else if (c == '\t') AppendVisible("    ");
                else AppendVisible(c == '\u00A0' ? " " : c.ToString());
            }
            return;
        }
        int i = 0;
        while (i < data.Length)
        {
            char c = data[i];
            if (c is ' ' or '\t' or '\n' or '\r' or '\f')
            {
                // Whitespace at the start of a block, after a line break or after another space is
                // dropped. The flags outlast the call: in "one <b> two</b>" the first space is
                // written before the tag, and the one inside is then skipped.
                if (hasVisible && !AtLineStart && !lastWasSpace) pendingSpace = true;
                i++;
                continue;
            }
            int end = i;
            while (end < data.Length && data[end] is not (' ' or '\t' or '\n' or '\r' or '\f')) end++;
            // A no-break space is not among the collapsing characters above, so it stays within
            // the word, and two in a row show as two spaces.
            AppendVisible(data[i..end].Replace('\u00A0', ' '));
            i = end;
        }
    }

    private bool AtLineStart => line.Length > 0 && line[^1] == '\n';

    private void AppendVisible(string text)
    {
        if (text.Length == 0) return;
        EmitPendingSpace();
        line.Append(EscapeTags(text));
        hasVisible = true;
        lastWasSpace = text[^1] == ' ';
    }

    private void EmitPendingSpace()
    {
        if (!pendingSpace) return;
        line.Append(' ');
        pendingSpace = false;
        lastWasSpace = true;
    }

    /// <summary>
    /// Leaves hasVisible alone, so line breaks without text do not make a block.
    /// </summary>
    private void LineBreak()
    {
        pendingSpace = false;
        lastWasSpace = false;
        line.Append('\n');
    }

    // Text that happens to read like one of the text component's own tags must show as written.
    private static string EscapeTags(string text) => text.Contains('<') ? TagLike().Replace(text, "＜") : text;

    /// <summary>
    /// The lookahead consumes only the "&lt;", so one character is replaced and the rest stays as
    /// written. "&lt;b&gt;", "&lt;/LINK&gt;" and "&lt;color=red&gt;" match; "&lt;big&gt;" and "a
    /// &lt; b" do not.
    /// </summary>
    [GeneratedRegex("<(?=/?(b|u|color|link)(=[^>]*)?>)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex TagLike();

    // Ends the text under construction as a block when it shows anything; open inline tags carry over to the next.
    private void Flush()
    {
        // With nothing visible no block is made, and the pending margin, marker and anchors wait
        // for the next one.
        if (hasVisible)
        {
            // line breaks at the end of a block add nothing
            while (line.Length > 0 && line[^1] == '\n') line.Length--;
            foreach (var (_, close) in Enumerable.Reverse(openTags)) line.Append(close);
            string text = line.ToString();
            page.Blocks.Add(NewBlock(WebPageBlockKind.Text, text));
        }
        line.Clear();
        // Each block thus has balanced tags of its own: "<b>one<p>two</p></b>" gives "<b>one</b>"
        // and "<b>two</b>".
        foreach (var (open, _) in openTags) line.Append(open);
        hasVisible = false;
        pendingSpace = false;
        lastWasSpace = false;
    }

    /// <summary>
    /// Call it only for a block that is added to the page at once: it uses up the pending margin
    /// and anchors, and for text the marker.
    /// </summary>
    private WebPageBlock NewBlock(WebPageBlockKind kind, string text)
    {
        var style = Style;
        var block = new WebPageBlock
        {
            Kind = kind,
            Text = text,
            FontSize = style.FontSize,
            Bold = style.Bold,
            Indent = style.Indent,
            Alignment = style.Alignment,
            Preformatted = style.Preformatted,
            Marker = kind == WebPageBlockKind.Text ? pendingMarker : "",
            SpaceBefore = page.Blocks.Count == 0 ? MathF.Max(pendingMargin, 0f) : pendingMargin,
        };
        block.Anchors.AddRange(pendingAnchors);
        pendingAnchors.Clear();
        // A rule leaves the marker pending, so in a list item that begins with a rule it goes to
        // the text after it.
        if (kind == WebPageBlockKind.Text) pendingMarker = "";
        pendingMargin = 0f;
        return block;
    }
}
