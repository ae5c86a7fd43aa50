using System.Numerics;
using Engine.Render;

namespace Engine.UI;

// Filled drawing: horizontal and vertical fills cut the quad; the radial fill draws the whole quad through the
// radial-fill shader, which keeps the swept part.
public sealed partial class Image
{
    private void DrawFilled(GraphicDrawContext context, Rect rect, in DrawStyle style)
    {
        if (fillAmount <= 0f) return;
        if (fillAmount >= 1f)
        {
            DrawSimple(context, rect, style);
            return;
        }
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                bool fromRight = fillOrigin == FillOrigin.Right;
                float u0 = fromRight ? 1f - fillAmount : 0f;
                float u1 = fromRight ? 1f : fillAmount;
                var part = new Rect(rect.X + rect.Width * u0, rect.Y, rect.Width * fillAmount, rect.Height);
                context.AddRect(part, UvAt(u0, 0), UvAt(u1, 1), Color, style);
                break;
            }
            case FillMethod.Vertical:
            {
                bool fromTop = fillOrigin == FillOrigin.Top;
                float v0 = fromTop ? 1f - fillAmount : 0f;
                float v1 = fromTop ? 1f : fillAmount;
                var part = new Rect(rect.X, rect.Y + rect.Height * v0, rect.Width, rect.Height * fillAmount);
                context.AddRect(part, UvAt(0, v0), UvAt(1, v1), Color, style);
                break;
            }
            default:
                DrawRadial(context, rect, style);
                break;
        }
    }

    private void DrawRadial(GraphicDrawContext context, Rect rect, in DrawStyle style)
    {
        var centre = context.ToPixels(rect.Center);
        var towards = fillOrigin switch
        {
            FillOrigin.Right => new Vector2(1, 0),
            FillOrigin.Top => new Vector2(0, 1),
            FillOrigin.Left => new Vector2(-1, 0),
            _ => new Vector2(0, -1),
        };
        // the start direction and the turning sense as the screen shows them, so rotation and mirroring carry over
        var start = context.ToPixels(rect.Center + towards) - centre;
        float angle = MathF.Atan2(-start.Y, start.X);
        if (angle <= -MathF.PI) angle += 2 * MathF.PI; // within (-pi, pi]: the left side is pi, not -pi
        var m = context.LocalToPixels;
        bool mirrored = m.M11 * m.M22 - m.M12 * m.M21 > 0; // pixels are y down, so an unmirrored mapping has a negative determinant
        bool clockwise = fillClockwise != mirrored;
        var radial = new DrawStyle(style.Texture, ShaderKind.RadialFill,
            new Vector4(centre.X, centre.Y, angle, fillAmount), new Vector4(clockwise ? 1 : 0, 0, 0, 0), style.ExtraColor);
        DrawSimple(context, rect, radial);
    }
}
