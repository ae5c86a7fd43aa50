using System.Numerics;
using Engine.Render;
using Engine.Resources;

namespace Engine.UI;

/// <summary>
/// A graphic showing a sprite (or a plain rectangle of its colour when it has none): simple, sliced by the
/// sprite's border, tiled, or filled. Sprite pixels become local units through the canvas's reference pixels per
/// unit, the sprite's own pixels per unit and the pixels-per-unit multiplier.
/// </summary>
public sealed partial class Image : Graphic, ILayoutElement
{
    private Sprite? sprite;
    private ImageType type;
    private FillMethod fillMethod = FillMethod.Radial360;
    private FillOrigin fillOrigin = FillOrigin.Bottom;
    private float fillAmount = 1f;
    private bool fillClockwise = true;
    private bool fillCenter = true;
    private float pixelsPerUnitMultiplier = 1f;

    /// <summary>The picture shown; none draws a plain rectangle, a destroyed sprite draws nothing.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            sprite = value;
            SetDirty();
        }
    }

    public ImageType Type
    {
        get => type;
        set
        {
            type = value;
            SetDirty();
        }
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set
        {
            fillMethod = value;
            SetDirty();
        }
    }

    public FillOrigin FillOrigin
    {
        get => fillOrigin;
        set
        {
            fillOrigin = value;
            SetDirty();
        }
    }

    /// <summary>How much of a filled image shows, 0..1 (values outside are clamped).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            SetDirty();
        }
    }

    /// <summary>True when a radial fill sweeps clockwise on the screen.</summary>
    public bool FillClockwise
    {
        get => fillClockwise;
        set
        {
            fillClockwise = value;
            SetDirty();
        }
    }

    /// <summary>False leaves the centre of a sliced or tiled image empty.</summary>
    public bool FillCenter
    {
        get => fillCenter;
        set
        {
            fillCenter = value;
            SetDirty();
        }
    }

    /// <summary>Scales the sprite's pixels per unit: below 1 the border and tiles grow, above 1 they shrink.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        set
        {
            pixelsPerUnitMultiplier = PositiveNumber.Checked(value, "the pixels-per-unit multiplier of the image on", Name);
            SetDirty();
        }
    }

    /// <summary>True when a sprite is set and not destroyed.</summary>
    public bool HasSprite => Sprite.Exists(sprite);

    /// <summary>Sizes the rectangle to the sprite's size in local units; nothing without a sprite.</summary>
    public void SetNativeSize()
    {
        if (!HasSprite) return;
        float unit = UnitsPerSpritePixel(Canvas?.RootCanvas.ReferencePixelsPerUnit ?? 100f);
        RectTransform.SetSizeWithCurrentAnchors(0, sprite!.Width * unit);
        RectTransform.SetSizeWithCurrentAnchors(1, sprite.Height * unit);
        SetDirty();
    }

    /// <summary>Local units per sprite pixel under a canvas's reference pixels per unit.</summary>
    public float UnitsPerSpritePixel(float referencePixelsPerUnit) =>
        HasSprite ? referencePixelsPerUnit / (sprite!.PixelsPerUnit * pixelsPerUnitMultiplier) : 1f;

    protected internal override bool CoversPlainRectangle => sprite == null && type != ImageType.Filled;

    protected internal override void Draw(GraphicDrawContext context)
    {
        var rect = RectTransform.Rect;
        if (!(rect.Width > 0) || !(rect.Height > 0)) return;
        if (sprite != null && sprite.IsDestroyed) return;
        var style = DrawStyle.Plain(sprite?.Texture);
        float unit = UnitsPerSpritePixel(context.ReferencePixelsPerUnit);
        switch (type)
        {
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                DrawSliced(context, rect, unit, style);
                break;
            case ImageType.Tiled when sprite != null:
                DrawTiled(context, rect, unit, style);
                break;
            case ImageType.Filled:
                DrawFilled(context, rect, style);
                break;
            default:
                DrawSimple(context, rect, style);
                break;
        }
    }

    private void DrawSimple(GraphicDrawContext context, Rect rect, in DrawStyle style) =>
        context.AddRect(rect, UvAt(0, 0), UvAt(1, 1), Color, style);

    // Texture coordinates of a point of the sprite given as a fraction of its width and height from the lower-left.
    private Vector2 UvAt(float u, float v) =>
        sprite == null ? new Vector2(u, 1 - v) : sprite.UvAt(u * sprite.Width, v * sprite.Height);

    private Vector2 UvAtPixel(float x, float y) => sprite!.UvAt(x, y);
}
