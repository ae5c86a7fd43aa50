using System.Buffers.Binary;

namespace Engine.Text;

/// <summary>
/// Which vertical metrics a font asks text engines to use. Its OS/2 typographic ascender, descender and line gap
/// hold only when the font sets USE_TYPO_METRICS (fsSelection bit 7); otherwise the horizontal header's do, and
/// those usually leave room for accents and descenders that the typographic ones, often exactly one em, do not.
/// </summary>
internal static class FontLineMetrics
{
    private const int UseTypoMetricsBit = 1 << 7;
    private const int FsSelectionOffset = 62;

    /// <summary>True when the font at the offset has an OS/2 table with USE_TYPO_METRICS set.</summary>
    public static bool UsesTypographicMetrics(ReadOnlySpan<byte> data, int fontOffset)
    {
        int os2 = FindTable(data, fontOffset, "OS/2");
        if (os2 < 0 || os2 + FsSelectionOffset + 2 > data.Length) return false;
        return (BinaryPrimitives.ReadUInt16BigEndian(data[(os2 + FsSelectionOffset)..]) & UseTypoMetricsBit) != 0;
    }

    /// <summary>Where a table of the font starts in the file, or -1 when the font has none (or its directory is cut short).</summary>
    public static int FindTable(ReadOnlySpan<byte> data, int fontOffset, string tag)
    {
        if (fontOffset < 0 || fontOffset + 12 > data.Length) return -1;
        int count = BinaryPrimitives.ReadUInt16BigEndian(data[(fontOffset + 4)..]);
        for (int i = 0; i < count; i++)
        {
            int record = fontOffset + 12 + 16 * i;
            if (record + 16 > data.Length) return -1;
            if (data[record] == tag[0] && data[record + 1] == tag[1] && data[record + 2] == tag[2] && data[record + 3] == tag[3])
            {
                uint start = BinaryPrimitives.ReadUInt32BigEndian(data[(record + 8)..]);
                return start < (uint)data.Length ? (int)start : -1;
            }
        }
        return -1;
    }
}
