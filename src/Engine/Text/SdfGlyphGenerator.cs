using System.Runtime.CompilerServices;
using static StbTrueTypeSharp.StbTrueType;

namespace Engine.Text;

/// <summary>
/// Makes a glyph's distance field: the outline is rasterised at the oversampling multiple of the sampling size,
/// the exact distance transform runs on that grid both ways (to the inside and to the outside), and each atlas
/// pixel takes the signed distance at its centre. Safe to call from any thread.
/// </summary>
public static unsafe class SdfGlyphGenerator
{
    /// <summary>Generates one glyph of a face with the asset's sampling settings.</summary>
    public static GlyphBitmap Generate(FontFace face, GlyphKey key, FontAssetSettings settings)
    {
        ArgumentNullException.ThrowIfNull(face);
        ArgumentNullException.ThrowIfNull(settings);
        return face.WithReader(reader => Generate(reader, key, settings));
    }

    // numeric kernel: optimised from its first call, as glyphs are made at start-up
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static GlyphBitmap Generate(stbtt_fontinfo reader, GlyphKey key, FontAssetSettings settings)
    {
        int glyph = key.GlyphIndex;
        int k = settings.Oversampling;
        int spread = settings.Spread;
        float fineScale = stbtt_ScaleForMappingEmToPixels(reader, settings.SamplingSize) * k;
        int x0, y0, x1, y1;
        stbtt_GetGlyphBitmapBox(reader, glyph, fineScale, fineScale, &x0, &y0, &x1, &y1);
        if (x1 <= x0 || y1 <= y0) return GlyphBitmap.Empty(key);

        // the atlas box: the outline's box on the coarse grid, widened by the spread on every side
        int left = FloorDiv(x0, k) - spread;
        int top = FloorDiv(y0, k) - spread;
        int width = CeilDiv(x1, k) + spread - left;
        int height = CeilDiv(y1, k) + spread - top;
        int fineWidth = width * k;
        int fineHeight = height * k;

        int cells = fineWidth * fineHeight;
        var scratch = Scratch.ForThread(cells);
        var coverage = scratch.Coverage;
        Array.Clear(coverage, 0, cells);
        int boxX = x0 - left * k, boxY = y0 - top * k;
        fixed (byte* pixels = coverage)
            stbtt_MakeGlyphBitmap(reader, pixels + boxY * fineWidth + boxX, x1 - x0, y1 - y0, fineWidth, fineScale, fineScale, glyph);

        // an atlas pixel's centre falls between the middle fine cells of its block (or on the middle one)
        int first = (k - 1) / 2;
        int last = k / 2;
        bool SampledRow(int row) => row % k >= first && row % k <= last;

        // distance to the outline from outside: to the nearest inside cell, over the whole grid
        var toInside = scratch.ToInside;
        bool anyInside = false;
        for (int i = 0; i < cells; i++)
        {
            bool inside = coverage[i] >= 128;
            anyInside |= inside;
            toInside[i] = inside ? 0f : DistanceTransform.Unreached;
        }
        if (!anyInside) return GlyphBitmap.Empty(key);
        DistanceTransform.SquaredInPlace(toInside, fineWidth, fineHeight, SampledRow);

        // from inside: to the nearest outside cell, which is never beyond the outline's box and one cell around it
        int innerX = boxX - 1, innerY = boxY - 1;
        int innerWidth = x1 - x0 + 2, innerHeight = y1 - y0 + 2;
        var toOutside = scratch.ToOutside;
        for (int y = 0; y < innerHeight; y++)
        {
            int from = (innerY + y) * fineWidth + innerX;
            for (int x = 0; x < innerWidth; x++)
                toOutside[y * innerWidth + x] = coverage[from + x] >= 128 ? DistanceTransform.Unreached : 0f;
        }
        DistanceTransform.SquaredInPlace(toOutside, innerWidth, innerHeight, row => SampledRow(row + innerY));

        float samples = (last - first + 1) * (last - first + 1);
        float toValue = 1f / (2f * spread * k);
        var field = new byte[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float sum = 0f;
                for (int fy = y * k + first; fy <= y * k + last; fy++)
                {
                    for (int fx = x * k + first; fx <= x * k + last; fx++)
                    {
                        int i = fy * fineWidth + fx;
                        // cell centres lie half a cell from the edge between two cells of different kinds
                        if (coverage[i] < 128) sum += MathF.Sqrt(toInside[i]) - 0.5f;
                        else sum += 0.5f - MathF.Sqrt(toOutside[(fy - innerY) * innerWidth + fx - innerX]);
                    }
                }
                float distance = sum / samples;
                float value = 0.5f - distance * toValue;
                field[y * width + x] = (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
            }
        }
        return new GlyphBitmap(key, left, top, width, height, field);
    }

    // large buffers reused per thread, so generating many glyphs does not churn the large-object heap
    private sealed class Scratch
    {
        [ThreadStatic]
        private static Scratch? current;

        public byte[] Coverage { get; private set; } = Array.Empty<byte>();

        public float[] ToInside { get; private set; } = Array.Empty<float>();

        public float[] ToOutside { get; private set; } = Array.Empty<float>();

        public static Scratch ForThread(int cells)
        {
            var scratch = current ??= new Scratch();
            if (scratch.Coverage.Length < cells)
            {
                scratch.Coverage = new byte[cells];
                scratch.ToInside = new float[cells];
                scratch.ToOutside = new float[cells];
            }
            return scratch;
        }
    }

    private static int FloorDiv(int value, int divisor) => (int)MathF.Floor(value / (float)divisor);

    private static int CeilDiv(int value, int divisor) => (int)MathF.Ceiling(value / (float)divisor);
}
