using Engine.Resources;

namespace Engine.Text;

/// <summary>
/// The font asset's dynamic atlas: Alpha8 pages that glyph fields are copied into, a new page when the last is
/// full. Main thread only; every write marks the page changed so the renderer uploads it again.
/// </summary>
public sealed class FontAtlas
{
    private readonly List<Texture> pages = new();
    private readonly List<ShelfPacker> packers = new();
    private readonly string name;
    private readonly int pageSize;
    private readonly float samplingSize;

    public FontAtlas(string name, int pageSize, int samplingSize)
    {
        this.name = name;
        this.pageSize = pageSize;
        this.samplingSize = samplingSize;
    }

    /// <summary>The pages, in the order they were opened.</summary>
    public IReadOnlyList<Texture> Pages => pages;

    public int PageSize => pageSize;

    /// <summary>Copies a field into the atlas; none when the glyph is larger than a page.</summary>
    public AtlasGlyph? Add(GlyphBitmap bitmap)
    {
        ArgumentNullException.ThrowIfNull(bitmap);
        if (bitmap.IsEmpty) return new AtlasGlyph(bitmap.Key, -1, 0, 0, 0, 0, 0, 0, samplingSize);
        if (bitmap.Width > pageSize || bitmap.Height > pageSize) return null;
        int page = pages.Count - 1;
        int x = 0, y = 0;
        if (page < 0 || !packers[page].TryPlace(bitmap.Width, bitmap.Height, out x, out y))
        {
            page = OpenPage();
            packers[page].TryPlace(bitmap.Width, bitmap.Height, out x, out y);
        }
        var texture = pages[page];
        for (int row = 0; row < bitmap.Height; row++)
            Buffer.BlockCopy(bitmap.Pixels, row * bitmap.Width, texture.Pixels, (y + row) * pageSize + x, bitmap.Width);
        texture.MarkChanged();
        return new AtlasGlyph(bitmap.Key, page, x, y, bitmap.Width, bitmap.Height, bitmap.Left, bitmap.Top, samplingSize);
    }

    private int OpenPage()
    {
        var texture = new Texture($"{name} Atlas {pages.Count}", pageSize, pageSize, TextureFormat.Alpha8, new byte[pageSize * pageSize]);
        pages.Add(texture);
        packers.Add(new ShelfPacker(pageSize));
        return pages.Count - 1;
    }
}
