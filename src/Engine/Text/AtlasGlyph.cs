namespace Engine.Text;

/// <summary>
/// A glyph as the atlas holds it: its page and pixel rectangle (y down), and where the rectangle sits relative to
/// the pen on the baseline, in ems (y up). An empty glyph has no page. A value, so placing a glyph makes no object.
/// </summary>
public readonly struct AtlasGlyph
{
    internal AtlasGlyph(GlyphKey key, int page, int x, int y, int width, int height, float left, float top, float samplingSize)
    {
        Key = key;
        Page = page;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Left = left / samplingSize;
        Top = -top / samplingSize;
        EmWidth = width / samplingSize;
        EmHeight = height / samplingSize;
    }

    public GlyphKey Key { get; }

    /// <summary>The atlas page, or -1 for a glyph that draws nothing.</summary>
    public int Page { get; }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The quad's left edge right of the pen, in ems.</summary>
    public float Left { get; }

    /// <summary>The quad's top edge above the baseline, in ems.</summary>
    public float Top { get; }

    public float EmWidth { get; }

    public float EmHeight { get; }

    public bool IsEmpty => Page < 0;
}
