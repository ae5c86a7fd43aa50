using System.Text;

namespace Engine.WebView;

/// <summary>
/// Drops the tags that would open elements deeper than a limit, keeping all the text, before the page is parsed.
/// An HTML parser checks the open elements for scope at every tag, so a page nested a hundred thousand deep costs
/// the square of that; a browser caps the tree's depth for the same reason. The scan is one pass and approximate: it
/// knows void elements, raw-text elements, comments and the end tags a page may leave out of its list items and
/// paragraphs, which is enough to leave every page of sane depth exactly as it is.
/// </summary>
internal static class HtmlDepthLimit
{
    private static readonly HashSet<string> Void = new(StringComparer.Ordinal)
    {
        "area", "base", "br", "col", "embed", "hr", "img", "input", "link", "meta", "param", "source", "track", "wbr",
        "basefont", "bgsound", "frame", "keygen",
    };

    private static readonly HashSet<string> RawText = new(StringComparer.Ordinal)
    {
        "script", "style", "textarea", "title", "xmp", "iframe", "noembed", "noframes", "plaintext",
    };

    // elements a page may leave open: the next one of the same name closes them
    private static readonly HashSet<string> ImpliedEnd = new(StringComparer.Ordinal)
    {
        "p", "li", "dt", "dd", "tr", "td", "th", "option", "optgroup", "rb", "rt", "rp", "thead", "tbody", "tfoot",
    };

    /// <summary>The page, unchanged when no element lies deeper than the limit; otherwise without the deeper tags.</summary>
    public static string Apply(string html, int maxDepth)
    {
        var open = new List<string>();
        StringBuilder? limited = null;
        int excess = 0;
        int copiedTo = 0;
        int i = 0;
        while (true)
        {
            int lt = html.IndexOf('<', i);
            if (lt < 0 || lt + 1 >= html.Length) break;
            char next = html[lt + 1];
            if (next == '!' || next == '?')
            {
                bool comment = string.CompareOrdinal(html, lt, "<!--", 0, 4) == 0;
                int end = comment ? html.IndexOf("-->", lt + 4, StringComparison.Ordinal) : html.IndexOf('>', lt + 2);
                i = end < 0 ? html.Length : end + (comment ? 3 : 1);
                continue;
            }
            bool closing = next == '/';
            int nameStart = lt + (closing ? 2 : 1);
            if (nameStart >= html.Length || !char.IsAsciiLetter(html[nameStart]))
            {
                i = lt + 1;
                continue;
            }
            int nameEnd = nameStart;
            while (nameEnd < html.Length && html[nameEnd] is not (' ' or '\t' or '\n' or '\r' or '\f' or '/' or '>')) nameEnd++;
            string name = html[nameStart..nameEnd].ToLowerInvariant();
            int tagEnd = TagEnd(html, nameEnd);
            bool drop = false;
            if (closing)
            {
                if (excess > 0)
                {
                    excess--;
                    drop = true;
                }
                else
                {
                    int at = open.LastIndexOf(name);
                    if (at >= 0) open.RemoveRange(at, open.Count - at);
                }
            }
            else if (RawText.Contains(name))
            {
                int close = html.IndexOf("</" + name, tagEnd, StringComparison.OrdinalIgnoreCase);
                tagEnd = close < 0 ? html.Length : close;
            }
            else if (!Void.Contains(name) && !(html[tagEnd - 1] == '>' && html[tagEnd - 2] == '/'))
            {
                if (ImpliedEnd.Contains(name) && open.Count > 0 && open[^1] == name) open.RemoveAt(open.Count - 1);
                if (open.Count < maxDepth) open.Add(name);
                else
                {
                    excess++;
                    drop = true;
                }
            }
            if (drop)
            {
                limited ??= new StringBuilder(html.Length);
                limited.Append(html, copiedTo, lt - copiedTo);
                copiedTo = tagEnd;
            }
            i = tagEnd;
        }
        if (limited == null) return html;
        limited.Append(html, copiedTo, html.Length - copiedTo);
        return limited.ToString();
    }

    // Just past the '>' that ends a tag, quoted attribute values skipped; the end of the page when none does.
    private static int TagEnd(string html, int from)
    {
        char quote = '\0';
        for (int i = from; i < html.Length; i++)
        {
            char c = html[i];
            if (quote != '\0')
            {
                if (c == quote) quote = '\0';
            }
            else if (c is '"' or '\'') quote = c;
            else if (c == '>') return i + 1;
        }
        return html.Length;
    }
}
