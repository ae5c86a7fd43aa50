/*
 * Draws a sprite as a grid of three by three quads, so the corners keep their size while the edges
 * and centre stretch. DrawSliced cuts the rectangle in local units and the sprite in pixels at
 * matching indices, then adds a quad per cell to the context. FitBorders, which tiled drawing also
 * calls, first limits the borders to the rectangle. A sprite must be set before DrawSliced runs.
 */
using System.Numerics;
using Engine.Render;

namespace Engine.UI;

// Nine-part drawing: the border (sprite pixels, scaled by the pixels-per-unit multiplier) keeps its size.
public sealed partial class Image
{
    private void DrawSliced(GraphicDrawContext context, Rect rect, float unit, in DrawStyle style)
    {
        var border = sprite!.Border;
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        Span<float> us = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        var (left, right) = FitBorders(border.X * unit, border.Z * unit, rect.Width);
        var (bottom, top) = FitBorders(border.Y * unit, border.W * unit, rect.Height);
        xs[0] = rect.X;
        xs[1] = rect.X + left;
        xs[2] = rect.XMax - right;
        xs[3] = rect.XMax;
        ys[0] = rect.Y;
        ys[1] = rect.Y + bottom;
        ys[2] = rect.YMax - top;
        ys[3] = rect.YMax;
        // The texture cuts use the full border even when FitBorders shrank it, so a squeezed
        // corner still shows its whole picture.
        us[0] = 0;
        us[1] = border.X;
        us[2] = sprite.Width - border.Z;
        us[3] = sprite.Width;
        vs[0] = 0;
        vs[1] = border.Y;
        vs[2] = sprite.Height - border.W;
        vs[3] = sprite.Height;
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                if (row == 1 && column == 1 && !fillCenter) continue;
                float w = xs[column + 1] - xs[column];
                float h = ys[row + 1] - ys[row];
                // A side without a border, or borders that meet, leave cells of no size.
                if (w <= 0 || h <= 0) continue;
                context.AddRect(new Rect(xs[column], ys[row], w, h),
                    UvAtPixel(us[column], vs[row]), UvAtPixel(us[column + 1], vs[row + 1]), Color, style);
            }
        }
    }

    // Borders wider than the rectangle shrink in proportion, so the two sides meet instead of crossing.
    private static (float Low, float High) FitBorders(float low, float high, float size)
    {
        float sum = low + high;
        if (sum <= size || sum <= 0) return (low, high);
        // Borders 30 and 10 in a size of 20 scale by 0.5 to 15 and 5.
        float scale = size / sum;
        return (low * scale, high * scale);
    }
}
