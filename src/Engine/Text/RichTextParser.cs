using System.Globalization;

namespace Engine.Text;

/// <summary>
/// Reads the rich-text tags &lt;color=#rrggbb&gt; (or #rrggbbaa), &lt;u&gt;, &lt;link=id&gt; and &lt;b&gt; with
/// their closing tags, written without spaces. Anything else between angle brackets, and a tag that is not well
/// formed, stays as text. A closing tag with nothing open is dropped. CR LF and a lone CR become one line break.
/// </summary>
public static class RichTextParser
{
    /// <summary>Splits a text into characters; with richText false every tag is shown as text.</summary>
    public static ParsedText Parse(string? text, bool richText)
    {
        var parsed = new ParsedText(new List<TextCharacter>(), new List<string>());
        ParseInto(text, richText, parsed);
        return parsed;
    }

    // texts parsed again on every change reuse their lists, and the tag stacks of the thread
    [ThreadStatic] private static Stack<Color>? colorStack;
    [ThreadStatic] private static Stack<int>? linkStack;

    /// <summary>Parses a text into an existing result, replacing what it held.</summary>
    internal static void ParseInto(ReadOnlySpan<char> text, bool richText, ParsedText into)
    {
        into.Clear(out var characters, out var links);
        if (text.IsEmpty) return;
        // one character per UTF-16 unit at most
        TextCapacity.Reserve(characters, text.Length);
        var colors = colorStack ??= new Stack<Color>();
        var openLinks = linkStack ??= new Stack<int>();
        colors.Clear();
        openLinks.Clear();
        int bold = 0, underline = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (richText && c == '<')
            {
                int close = text[(i + 1)..].IndexOf('>') is int after and >= 0 ? i + 1 + after : -1;
                if (close > i + 1 && ApplyTag(text.Slice(i + 1, close - i - 1), colors, openLinks, links, ref bold, ref underline))
                {
                    i = close;
                    continue;
                }
            }
            int start = i;
            int codePoint;
            if (c == '\r')
            {
                if (i + 1 < text.Length && text[i + 1] == '\n') i++;
                codePoint = '\n';
            }
            else codePoint = CodePoints.Read(text, ref i);
            characters.Add(new TextCharacter(codePoint, start, colors.Count > 0 ? colors.Peek() : null, bold > 0, underline > 0,
                openLinks.Count > 0 ? openLinks.Peek() : -1));
        }
    }

    private static bool ApplyTag(ReadOnlySpan<char> tag, Stack<Color> colors, Stack<int> openLinks, List<string> links, ref int bold, ref int underline)
    {
        if (Is(tag, "b")) { bold++; return true; }
        if (Is(tag, "/b")) { if (bold > 0) bold--; return true; }
        if (Is(tag, "u")) { underline++; return true; }
        if (Is(tag, "/u")) { if (underline > 0) underline--; return true; }
        if (Is(tag, "/color")) { colors.TryPop(out _); return true; }
        if (Is(tag, "/link")) { openLinks.TryPop(out _); return true; }
        if (TryValue(tag, "color", out var colorText))
        {
            if (!TryParseColor(colorText, out var color)) return false;
            colors.Push(color);
            return true;
        }
        if (TryValue(tag, "link", out var id))
        {
            if (id.IsEmpty) return false;
            links.Add(id.ToString());
            openLinks.Push(links.Count - 1);
            return true;
        }
        return false;
    }

    private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    // name=value or name="value"
    private static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        int equals = tag.IndexOf('=');
        if (equals < 0 || !tag[..equals].Equals(name, StringComparison.OrdinalIgnoreCase)) return false;
        value = tag[(equals + 1)..];
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        return true;
    }

    /// <summary>Reads #rrggbb or #rrggbbaa.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value)) return false;
        if (text.Length == 7) value = (value << 8) | 0xFF;
        color = Color.FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }
}
