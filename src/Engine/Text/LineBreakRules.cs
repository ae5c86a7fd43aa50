namespace Engine.Text;

/// <summary>
/// Where a line may end. Chinese, Japanese and Korean text breaks between any two characters; Latin words break
/// only at spaces and after hyphens; no line starts with a closing punctuation mark and none ends with an opening
/// one.
/// </summary>
public static class LineBreakRules
{
    private const string Closing = "!%),.:;?]}¢°·’”…‰′″›℃∶、。〃々〉》」』】〕〗〙〛〞〟︶︺︾﹀﹄﹚﹜﹞！％），．：；？］｝～｠｡｣､ゝゞーァィゥェォッャュョヮヵヶぁぃぅぇぉっゃゅょゎ";
    private const string Opening = "([{£¥‘“‹〈《「『【〔〖〘〚〝︵︹︽︿﹃﹙﹛﹝（［｛｟｢￡￥＄";

    /// <summary>Ideographs, kana, hangul, CJK punctuation and full-width forms.</summary>
    public static bool IsCjk(int c) =>
        c is >= 0x2E80 and <= 0x9FFF
        or >= 0xAC00 and <= 0xD7AF
        or >= 0xF900 and <= 0xFAFF
        or >= 0xFE30 and <= 0xFE4F
        or >= 0xFF00 and <= 0xFFEF
        or >= 0x20000 and <= 0x3FFFF;

    /// <summary>A mark that must not start a line.</summary>
    public static bool IsClosingPunctuation(int c) => c <= 0xFFFF && Closing.Contains((char)c);

    /// <summary>A mark that must not end a line.</summary>
    public static bool IsOpeningPunctuation(int c) => c <= 0xFFFF && Opening.Contains((char)c);

    /// <summary>A space a line may break after; it does not count toward the line's width at the end of a line.</summary>
    public static bool IsBreakingSpace(int c) => c is ' ' or '\t' or 0x3000 or 0x200B or 0x2002 or 0x2003 or 0x2009;

    /// <summary>A format character that takes no room and draws nothing (zero-width space, joiners, word joiner, BOM).</summary>
    public static bool IsZeroWidth(int c) => c is >= 0x200B and <= 0x200D or 0x2060 or 0xFEFF;

    /// <summary>True when a line may end between two characters.</summary>
    public static bool CanBreakBetween(int previous, int next)
    {
        if (IsBreakingSpace(next)) return false;
        if (IsClosingPunctuation(next) || IsOpeningPunctuation(previous)) return false;
        if (IsBreakingSpace(previous)) return true;
        if (previous == '-') return true;
        return IsCjk(previous) || IsCjk(next);
    }
}
