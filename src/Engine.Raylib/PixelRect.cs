namespace Engine.Render;

/// <summary>A rectangle of window pixels, (X, Y) its top-left corner.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>The common part; empty (zero size) when they do not overlap.</summary>
    public PixelRect Intersect(PixelRect other)
    {
        int x0 = Math.Max(X, other.X);
        int y0 = Math.Max(Y, other.Y);
        int x1 = Math.Min(X + Width, other.X + other.Width);
        int y1 = Math.Min(Y + Height, other.Y + other.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
