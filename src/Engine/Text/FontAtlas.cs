using Engine.Resources;

namespace Engine.Text;

/// <summary>
/// The font asset's dynamic atlas: Alpha8 pages that glyph fields are written into, a new page when the last is
/// full. Main thread only. The pages are blank textures: a glyph's field goes to the renderer's copy as it is, and
/// no page of pixels is kept beside it unless a page's pixels are read.
/// </summary>
public sealed class FontAtlas
{
    private readonly List<Texture> pages = new();
    private readonly List<ShelfPacker> packers = new();
    private readonly string name;
    private readonly int pageSize;
    private readonly float samplingSize;
    private bool destroyed;

    public FontAtlas(string name, int pageSize, int samplingSize)
    {
        this.name = name;
        this.pageSize = pageSize;
        this.samplingSize = samplingSize;
    }

    /// <summary>The pages, in the order they were opened.</summary>
    public IReadOnlyList<Texture> Pages => pages;

    public int PageSize => pageSize;

    /// <summary>Copies a field into the atlas; none when the glyph is larger than a page or the atlas is destroyed.</summary>
    public AtlasGlyph? Add(GlyphBitmap bitmap)
    {
        ArgumentNullException.ThrowIfNull(bitmap);
        if (bitmap.IsEmpty) return new AtlasGlyph(bitmap.Key, -1, 0, 0, 0, 0, 0, 0, samplingSize);
        if (bitmap.Width > pageSize || bitmap.Height > pageSize || destroyed) return null;
        int page = pages.Count - 1;
        int x = 0, y = 0;
        if (page < 0 || !packers[page].TryPlace(bitmap.Width, bitmap.Height, out x, out y))
        {
            page = OpenPage();
            packers[page].TryPlace(bitmap.Width, bitmap.Height, out x, out y);
        }
        pages[page].Write(x, y, bitmap.Width, bitmap.Height, bitmap.PixelMemory);
        return new AtlasGlyph(bitmap.Key, page, x, y, bitmap.Width, bitmap.Height, bitmap.Left, bitmap.Top, samplingSize);
    }

    /// <summary>Destroys every page, its pixels and the renderer's copy; nothing is added afterwards.</summary>
    public void Destroy()
    {
        destroyed = true;
        foreach (var page in pages) page.Destroy();
    }

    private int OpenPage()
    {
        pages.Add(Texture.Blank($"{name} Atlas {pages.Count}", pageSize, pageSize, TextureFormat.Alpha8));
        packers.Add(new ShelfPacker(pageSize));
        return pages.Count - 1;
    }
}
