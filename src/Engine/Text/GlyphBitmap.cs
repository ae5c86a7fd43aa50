namespace Engine.Text;

/// <summary>
/// A glyph's generated distance field: atlas-resolution pixels, rows from the top, 128 on the outline's edge and
/// falling outward. Left and Top place the bitmap's top-left corner relative to the pen on the baseline, in atlas
/// pixels, y down. An empty glyph (a space) has no pixels. A glyph read from the glyph cache reads its pixels in
/// place in the cache file until an array of them is asked for.
/// </summary>
public sealed class GlyphBitmap
{
    private byte[]? pixels;

    public GlyphBitmap(GlyphKey key, int left, int top, int width, int height, byte[] pixels)
        : this(key, left, top, width, height, (ReadOnlyMemory<byte>)pixels)
    {
        this.pixels = pixels;
    }

    internal GlyphBitmap(GlyphKey key, int left, int top, int width, int height, ReadOnlyMemory<byte> pixels)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width), $"glyph {key.GlyphIndex} has a negative size {width} x {height}");
        if (pixels.Length != width * height) throw new ArgumentException($"glyph {key.GlyphIndex} needs {width * height} pixels, got {pixels.Length}", nameof(pixels));
        Key = key;
        Left = left;
        Top = top;
        Width = width;
        Height = height;
        PixelMemory = pixels;
    }

    public GlyphKey Key { get; }

    public int Left { get; }

    public int Top { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels as an array of their own (made on first use for a glyph read from the cache).</summary>
    public byte[] Pixels => pixels ??= PixelMemory.ToArray();

    /// <summary>The pixels where they are, without a copy.</summary>
    public ReadOnlyMemory<byte> PixelMemory { get; }

    public bool IsEmpty => Width == 0 || Height == 0;

    /// <summary>A glyph that draws nothing.</summary>
    public static GlyphBitmap Empty(GlyphKey key) => new(key, 0, 0, 0, 0, Array.Empty<byte>());
}
