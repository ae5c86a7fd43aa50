using Engine.Render;

namespace Engine.UI;

// Tiled drawing: the sprite (or, with a border, its middle) repeats at its own size from the lower-left; partial
// tiles at the far edges are cut, texture included.
public sealed partial class Image
{
    // Past this many tiles the tiles grow, so a tiny sprite over a large rectangle cannot flood the renderer.
    private const int MaxTiles = 16384;

    private void DrawTiled(GraphicDrawContext context, Rect rect, float unit, in DrawStyle style)
    {
        var border = sprite!.Border;
        var (left, right) = FitBorders(border.X * unit, border.Z * unit, rect.Width);
        var (bottom, top) = FitBorders(border.Y * unit, border.W * unit, rect.Height);
        float innerPixelsX = sprite.Width - border.X - border.Z;
        float innerPixelsY = sprite.Height - border.Y - border.W;
        if (innerPixelsX <= 0 || innerPixelsY <= 0)
        {
            DrawSliced(context, rect, unit, style);
            return;
        }
        float tileW = innerPixelsX * unit;
        float tileH = innerPixelsY * unit;
        float x0 = rect.X + left, x1 = rect.XMax - right;
        float y0 = rect.Y + bottom, y1 = rect.YMax - top;
        double tiles = Math.Ceiling(Math.Max(0, x1 - x0) / tileW) * Math.Ceiling(Math.Max(0, y1 - y0) / tileH);
        if (tiles > MaxTiles)
        {
            float grow = (float)Math.Sqrt(tiles / MaxTiles) * 1.01f;
            tileW *= grow;
            tileH *= grow;
        }

        if (fillCenter) TileArea(context, x0, y0, x1, y1, tileW, tileH, border.X, border.Y, innerPixelsX, innerPixelsY, style);
        if (left > 0) TileArea(context, rect.X, y0, x0, y1, left, tileH, 0, border.Y, border.X, innerPixelsY, style);
        if (right > 0) TileArea(context, x1, y0, rect.XMax, y1, right, tileH, sprite.Width - border.Z, border.Y, border.Z, innerPixelsY, style);
        if (bottom > 0) TileArea(context, x0, rect.Y, x1, y0, tileW, bottom, border.X, 0, innerPixelsX, border.Y, style);
        if (top > 0) TileArea(context, x0, y1, x1, rect.YMax, tileW, top, border.X, sprite.Height - border.W, innerPixelsX, border.W, style);
        if (left > 0 && bottom > 0) Corner(context, rect.X, rect.Y, left, bottom, 0, 0, border.X, border.Y, style);
        if (right > 0 && bottom > 0) Corner(context, x1, rect.Y, right, bottom, sprite.Width - border.Z, 0, border.Z, border.Y, style);
        if (left > 0 && top > 0) Corner(context, rect.X, y1, left, top, 0, sprite.Height - border.W, border.X, border.W, style);
        if (right > 0 && top > 0) Corner(context, x1, y1, right, top, sprite.Width - border.Z, sprite.Height - border.W, border.Z, border.W, style);
    }

    // Fills [x0, x1] x [y0, y1] with tiles of the given size showing the sprite pixels (px, py, pw, ph).
    private void TileArea(GraphicDrawContext context, float x0, float y0, float x1, float y1, float tileW, float tileH,
        float px, float py, float pw, float ph, in DrawStyle style)
    {
        if (x1 <= x0 || y1 <= y0 || tileW <= 0 || tileH <= 0) return;
        int columns = TileCount(x1 - x0, tileW);
        int rows = TileCount(y1 - y0, tileH);
        for (int row = 0; row < rows; row++)
        {
            float y = y0 + row * tileH;
            float h = MathF.Min(tileH, y1 - y);
            float vEnd = py + ph * (h / tileH);
            for (int column = 0; column < columns; column++)
            {
                float x = x0 + column * tileW;
                float w = MathF.Min(tileW, x1 - x);
                float uEnd = px + pw * (w / tileW);
                context.AddRect(new Rect(x, y, w, h), UvAtPixel(px, py), UvAtPixel(uEnd, vEnd), Color, style);
            }
        }
    }

    // Whole tiles plus one cut tile; a remainder within rounding error of a whole tile adds none.
    private static int TileCount(float length, float tile) => Math.Max(1, (int)MathF.Ceiling(length / tile - 1e-4f));

    private void Corner(GraphicDrawContext context, float x, float y, float w, float h, float px, float py, float pw, float ph, in DrawStyle style) =>
        context.AddRect(new Rect(x, y, w, h), UvAtPixel(px, py), UvAtPixel(px + pw, py + ph), Color, style);
}
