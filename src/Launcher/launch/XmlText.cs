using System.Globalization;
using System.Xml;

namespace entry;

/// <summary>Text put into an XML element's content.</summary>
internal static class XmlText
{
    /// <summary>
    /// The value as element content: "&amp;", "&lt;" and "&gt;" escaped, everything else as it stands, so an
    /// ordinary value keeps its bytes. None is empty.
    /// </summary>
    /// <exception cref="ArgumentException">The value holds a character XML cannot carry at all (a control character, a lone surrogate); the message names the setting.</exception>
    public static string Escape(string? value, string setting)
    {
        if (string.IsNullOrEmpty(value)) return "";
        int bad = FirstInvalid(value);
        if (bad >= 0)
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "{0} holds the character U+{1:X4} at position {2}, which XML cannot carry; the server request cannot name it", setting, (int)value[bad], bad), nameof(value));
        if (value.AsSpan().IndexOfAny('&', '<', '>') < 0) return value;
        return value.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);
    }

    private static int FirstInvalid(string value)
    {
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                i++;
                continue;
            }
            if (!XmlConvert.IsXmlChar(c)) return i;
        }
        return -1;
    }
}
