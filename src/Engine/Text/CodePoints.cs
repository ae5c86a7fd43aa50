namespace Engine.Text;

/// <summary>Reading code points out of UTF-16 text.</summary>
public static class CodePoints
{
    /// <summary>The code point at an index, joining a surrogate pair and moving the index to its second half.</summary>
    public static int Read(ReadOnlySpan<char> text, ref int index)
    {
        char c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            index++;
            return char.ConvertToUtf32(c, text[index]);
        }
        // a lone surrogate cannot be shown: it stands as the replacement character
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }
}
