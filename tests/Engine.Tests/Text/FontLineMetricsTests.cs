/*
 * Checks which of a font's vertical metric sets FontFace takes for its ascender, descender and
 * line gap. The theory patches the bytes of the shipped face, writes them to a temporary folder
 * and loads the result, so one real font serves for three cases. The fact checks the line height
 * that the unpatched font gives.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Text;

public sealed class FontLineMetricsTests
{
    private static readonly string ShippedRegular = Path.Combine(ShippedFont.ResourcesPath, "APP/fonts/NotoSansSC-Regular.otf");

    public enum Change { None, TypoFlagOn, NoOs2Table }

    // the shipped face: typographic 880 / -120 / 0, horizontal header 1160 / -288 / 0, 1000 units per em
    [Theory]
    [InlineData(Change.None, false, 1.16f, -0.288f)]
    [InlineData(Change.TypoFlagOn, true, 0.88f, -0.12f)]
    [InlineData(Change.NoOs2Table, false, 1.16f, -0.288f)]
    public void The_line_comes_from_the_metrics_the_font_asks_for(Change change, bool typographic, float ascender, float descender)
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "face.otf");
        File.WriteAllBytes(path, Changed(File.ReadAllBytes(ShippedRegular), change));

        using var face = FontFace.Load(path);

        Assert.Equal(typographic, face.UsesTypographicMetrics);
        Assert.Equal(ascender, face.Ascender, 4);
        Assert.Equal(descender, face.Descender, 4);
        Assert.Equal(0f, face.LineGap, 4);
    }

    [Fact]
    public void The_shipped_font_sets_its_lines_about_one_and_a_half_ems_apart()
    {
        using var font = ShippedFont.Load();

        Assert.False(font.Regular.UsesTypographicMetrics);
        // Ascender and descender of the horizontal header with no gap: 1.160 + 0.288 + 0 = 1.448
        // em.
        Assert.Equal(1.448f, font.LineHeight, 3);
    }

    private static byte[] Changed(byte[] font, Change change)
    {
        int record = TableRecord(font, "OS/2");
        switch (change)
        {
            case Change.TypoFlagOn:
                int os2 = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
                // fsSelection is the big-endian 16-bit field at byte 62 of OS/2, so its bit 7,
                // USE_TYPO_METRICS, lies in the low byte at 63.
                font[os2 + 63] |= 1 << 7;
                break;
            case Change.NoOs2Table:
                // The record stays in the directory as XS/2, so a search for OS/2 fails while the
                // other tables keep their offsets.
                font[record] = (byte)'X';
                break;
        }
        return font;
    }

    private static int TableRecord(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            // A 12-byte header, then 16 bytes a record with the tag first and the table's offset
            // at byte 8: the second record starts at 28.
            int record = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == tag) return record;
        }
        throw new InvalidDataException($"the shipped font has no {tag} table");
    }
}
