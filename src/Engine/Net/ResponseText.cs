using System.Text;

namespace Engine.Net;

// Turns reply bytes into text by the charset the reply names, UTF-8 when it names none.
internal static class ResponseText
{

    /// <summary>The lenient decoder for a charset (bad bytes become U+FFFD), or none when the name is unknown.</summary>
    public static Encoding? FindEncoding(string? charset)
    {
        string? name = Clean(charset);
        if (name == null) return new UTF8Encoding(false);
        try
        {
            return EncodingNamed(name, null, null);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// Why the body cannot be read as text, or none when it can. Only a reply that names a charset is held to it: a
    /// name this program does not know, or bytes that are not valid in it. A body that names none is read as UTF-8,
    /// leniently, so binary bodies always pass.
    /// </summary>
    public static string? FindDecodingProblem(byte[] data, string? charset)
    {
        string? name = Clean(charset);
        if (name == null) return null;
        Encoding strict;
        try
        {
            strict = EncodingNamed(name, EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
        }
        catch (ArgumentException)
        {
            return $"the reply names the character set \"{name}\", which this program cannot decode";
        }
        try
        {
            strict.GetCharCount(data);
            return null;
        }
        catch (DecoderFallbackException e)
        {
            return $"the body is not valid {strict.WebName} text, as the reply's charset says it is (bad bytes at offset {e.Index})";
        }
    }

    /// <summary>The body as text, without a leading byte-order mark.</summary>
    public static string Decode(byte[] data, string? charset)
    {
        if (data.Length == 0) return "";
        var encoding = FindEncoding(charset) ?? new UTF8Encoding(false);
        ReadOnlySpan<byte> mark = encoding.CodePage == Encoding.UTF8.CodePage ? Encoding.UTF8.Preamble : encoding.Preamble;
        int skip = mark.Length > 0 && data.AsSpan().StartsWith(mark) ? mark.Length : 0;
        return encoding.GetString(data, skip, data.Length - skip);
    }

    // The code-page encodings (GBK, Shift-JIS, ...) are registered only when a reply names a charset the runtime does
    // not hold itself, so a launch whose replies are UTF-8 never loads them. Unknown names still throw ArgumentException.
    private static Encoding EncodingNamed(string name, EncoderFallback? encoderFallback, DecoderFallback? decoderFallback)
    {
        try
        {
            return encoderFallback == null ? Encoding.GetEncoding(name) : Encoding.GetEncoding(name, encoderFallback, decoderFallback!);
        }
        catch (ArgumentException)
        {
            Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
            return encoderFallback == null ? Encoding.GetEncoding(name) : Encoding.GetEncoding(name, encoderFallback, decoderFallback!);
        }
    }

    private static string? Clean(string? charset)
    {
        if (charset == null) return null;
        string name = charset.Trim().Trim('"', '\'').Trim();
        return name.Length == 0 ? null : name;
    }
}
