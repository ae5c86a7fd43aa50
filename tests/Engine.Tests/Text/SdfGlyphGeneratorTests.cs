using static StbTrueTypeSharp.StbTrueType;

namespace Engine.Tests.Text;

public class SdfGlyphGeneratorTests
{
    [Theory]
    [InlineData('一')]
    [InlineData('隐')]
    [InlineData('A')]
    [InlineData('《')]
    [InlineData('g')]
    public unsafe void The_edge_of_the_field_follows_the_outline(char character)
    {
        using var font = ShippedFont.Load();
        var settings = font.Settings;
        var key = font.Choose(character, bold: false).Key;

        var field = SdfGlyphGenerator.Generate(font.Regular, key, settings);

        // the reference: the font's own antialiased raster at atlas resolution, placed on the same grid
        var coverage = new byte[field.Width * field.Height];
        font.Regular.WithReader(reader =>
        {
            float scale = stbtt_ScaleForMappingEmToPixels(reader, settings.SamplingSize);
            int x0, y0, x1, y1;
            stbtt_GetGlyphBitmapBox(reader, key.GlyphIndex, scale, scale, &x0, &y0, &x1, &y1);
            fixed (byte* pixels = coverage)
                stbtt_MakeGlyphBitmap(reader, pixels + (y0 - field.Top) * field.Width + (x0 - field.Left), x1 - x0, y1 - y0, field.Width, scale, scale, key.GlyphIndex);
            return 0;
        });
        int inside = 0, disagree = 0;
        for (int i = 0; i < coverage.Length; i++)
        {
            bool covered = coverage[i] >= 128;
            if (covered) inside++;
            // pixels the outline cuts through may fall either way; those clearly in or out must agree
            if (coverage[i] is > 32 and < 224) continue;
            if (covered != field.Pixels[i] >= 128) disagree++;
        }
        Assert.True(inside > 10, $"the reference raster of '{character}' has only {inside} inside pixels");
        Assert.True(disagree <= inside / 100, $"'{character}': {disagree} pixels disagree with the outline");
        // the spread leaves room on every side: the border is far outside
        for (int x = 0; x < field.Width; x++)
        {
            Assert.InRange(field.Pixels[x], 0, 8);
            Assert.InRange(field.Pixels[(field.Height - 1) * field.Width + x], 0, 8);
        }
    }

    [Fact]
    public void Distances_fall_evenly_away_from_the_edge()
    {
        using var font = ShippedFont.Load();
        var settings = font.Settings;
        // the middle row of the horizontal bar of '一' runs from inside, across its top edge, to far outside
        var field = SdfGlyphGenerator.Generate(font.Regular, font.Choose('一', false).Key, settings);
        int column = field.Width / 2;
        var values = Enumerable.Range(0, field.Height).Select(y => (int)field.Pixels[y * field.Width + column]).ToArray();
        int deepest = Array.IndexOf(values, values.Max());
        Assert.True(values[deepest] > 135, "the bar's middle lies inside the outline");
        // going up from the bar's top edge, each pixel is one atlas pixel further out: 255 / (2 * spread) less
        int edge = deepest;
        while (values[edge] >= 128) edge--;
        float step = 255f / (2 * settings.Spread);
        int checkedRows = 0;
        for (int y = edge - 1; y >= 0 && values[y] > 0; y--, checkedRows++)
            Assert.True(Math.Abs(values[y + 1] - values[y] - step) < 1.5f, $"row {y}: {string.Join(",", values)}");
        Assert.True(checkedRows >= settings.Spread - 2, $"only {checkedRows} rows fall off above the bar");
    }

    [Fact]
    public void A_space_has_no_pixels()
    {
        using var font = ShippedFont.Load();
        var field = SdfGlyphGenerator.Generate(font.Regular, font.Choose(' ', false).Key, font.Settings);
        Assert.True(field.IsEmpty);
    }
}
