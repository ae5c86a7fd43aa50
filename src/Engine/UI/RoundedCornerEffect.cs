using System.Numerics;
using Engine.Render;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Rounds the corners of the image on its object: the image is drawn through the rounded-rectangle shader. Radii are
/// in the image's local units (stage units), corner order top-left, top-right, bottom-right, bottom-left.
/// </summary>
[RequiresRectTransform]
public abstract class RoundedCornerEffect : ScriptComponent
{
    private Graphic? graphic;

    /// <summary>The four radii as set: top-left, top-right, bottom-right, bottom-left.</summary>
    public abstract Vector4 CornerRadii { get; }

    /// <summary>True when any corner is rounded.</summary>
    public bool HasRounding
    {
        get
        {
            var r = CornerRadii;
            return r.X > 0 || r.Y > 0 || r.Z > 0 || r.W > 0;
        }
    }

    /// <summary>Checks the radii (a negative or non-number radius becomes 0) and finds the graphic to shape.</summary>
    public void Validate()
    {
        ClampRadii();
        graphic = SceneObject.GetComponent<Graphic>();
    }

    /// <summary>Makes the shaped graphic redraw with the current radii and size.</summary>
    public void Refresh()
    {
        graphic ??= SceneObject.GetComponent<Graphic>();
        graphic?.SetDirty();
    }

    /// <summary>Brings the stored radii into range.</summary>
    protected abstract void ClampRadii();

    protected static float Sane(float radius) => float.IsNaN(radius) || radius < 0 ? 0f : radius;

    /// <summary>Sets the draw context to cut the graphic's rectangle with these corners.</summary>
    internal void ApplyShape(Graphic target, GraphicDrawContext context)
    {
        if (!HasRounding) return;
        var (min, max) = context.ToPixelBounds(target.RectTransform.Rect);
        var size = max - min;
        if (size.X <= 0 || size.Y <= 0) return;
        var radii = Fit(CornerRadii, target.RectTransform.Rect.Size) * context.PixelsPerUnit;
        context.SetShape(ShaderKind.RoundedRect, new Vector4(min.X, min.Y, size.X, size.Y), radii);
    }

    // Radii too large for the rectangle shrink together, so that neighbouring corners never overlap.
    internal static Vector4 Fit(Vector4 radii, Vector2 size)
    {
        radii = new Vector4(Sane(radii.X), Sane(radii.Y), Sane(radii.Z), Sane(radii.W));
        float scale = 1f;
        scale = Shrink(scale, size.X, radii.X + radii.Y);
        scale = Shrink(scale, size.X, radii.W + radii.Z);
        scale = Shrink(scale, size.Y, radii.X + radii.W);
        scale = Shrink(scale, size.Y, radii.Y + radii.Z);
        return radii * scale;
    }

    private static float Shrink(float scale, float side, float sum) => sum > side && sum > 0 ? MathF.Min(scale, MathF.Max(0, side) / sum) : scale;
}
