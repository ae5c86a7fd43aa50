using System.Runtime.InteropServices;

namespace Engine.Text;

/// <summary>
/// Places rectangles on a square page in shelves: rows as tall as their tallest entry, each filled left to right;
/// a rectangle goes on the first shelf it fits best, or opens a new one below.
/// </summary>
public sealed class ShelfPacker
{
    // shelves are values, and a page of glyphs seldom holds more than this many: a glyph placed makes no object
    private const int UsualShelves = 64;
    private readonly List<Shelf> shelves = new(UsualShelves);
    private int nextShelfY;

    public ShelfPacker(int size, int gap = 1)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), $"a page needs a positive size, got {size}");
        Size = size;
        Gap = gap;
    }

    public int Size { get; }

    /// <summary>Empty pixels kept between neighbours.</summary>
    public int Gap { get; }

    /// <summary>Places a rectangle; false when the page has no room for it.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > Size || height > Size) return false;
        int best = -1;
        for (int i = 0; i < shelves.Count; i++)
        {
            var shelf = shelves[i];
            if (shelf.Height < height || shelf.Used + width > Size) continue;
            // a shelf far taller than the rectangle wastes its height; take the tightest
            if (best < 0 || shelf.Height < shelves[best].Height) best = i;
        }
        if (best < 0 || shelves[best].Height > height * 2)
        {
            if (nextShelfY + height <= Size)
            {
                shelves.Add(new Shelf(nextShelfY, height));
                nextShelfY += height + Gap;
                best = shelves.Count - 1;
            }
            else if (best < 0) return false;
        }
        ref var chosen = ref CollectionsMarshal.AsSpan(shelves)[best];
        x = chosen.Used;
        y = chosen.Y;
        chosen.Used += width + Gap;
        return true;
    }

    private struct Shelf(int y, int height)
    {
        public int Y { get; } = y;

        public int Height { get; } = height;

        public int Used { get; set; }
    }
}
