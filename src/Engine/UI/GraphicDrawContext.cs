using System.Numerics;
using Engine.Render;

namespace Engine.UI;

/// <summary>
/// What a graphic draws into: quads given in the graphic's local space are turned into window pixels and batched by
/// style into the renderer. The canvas sets the matrix, the alpha of the canvas groups, the tint and any effect
/// (shadow offset and colour, a rounded-corner shape) before each graphic.
/// </summary>
public sealed class GraphicDrawContext
{
    private Vertex[] buffer = new Vertex[1024];
    private int count;
    private DrawStyle style;
    private bool hasShape;
    private ShaderKind shapeShader;
    private Vector4 shapeParams0;
    private Vector4 shapeParams1;

    public GraphicDrawContext(IRenderer renderer) => Renderer = renderer;

    public IRenderer Renderer { get; set; }

    /// <summary>Local units to window pixels (origin top-left, y down).</summary>
    public Matrix4x4 LocalToPixels { get; set; } = Matrix4x4.Identity;

    /// <summary>The product of the canvas groups' alphas above the graphic.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Multiplies every vertex colour in the normal mode (a control's state tint).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>A local offset added to every point before it is turned into pixels (a drop shadow's offset).</summary>
    public Vector2 Offset { get; set; }

    /// <summary>How vertex colours are chosen; see <see cref="VertexColorMode"/>.</summary>
    public VertexColorMode ColorMode { get; set; }

    /// <summary>The colour the shadow and solid modes use.</summary>
    public Color ModeColor { get; set; }

    /// <summary>Sprite pixels per local unit for a sprite of 100 pixels per unit, from the canvas being drawn.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Window pixels per local unit along x.</summary>
    public float PixelsPerUnit => new Vector2(LocalToPixels.M11, LocalToPixels.M12).Length();

    /// <summary>Quad batches handed to the renderer since the last reset.</summary>
    public int Batches { get; private set; }

    /// <summary>True when, since the last reset, a graphic left out part of itself that is still being made (a glyph).</summary>
    public bool Incomplete { get; set; }

    public Vector2 ToPixels(Vector2 local) => Vector2.Transform(local + Offset, LocalToPixels);

    /// <summary>A local rectangle's bounds in window pixels.</summary>
    public (Vector2 Min, Vector2 Max) ToPixelBounds(Rect local)
    {
        var a = ToPixels(local.Min);
        var b = ToPixels(local.Max);
        var c = ToPixels(new Vector2(local.X, local.YMax));
        var d = ToPixels(new Vector2(local.XMax, local.Y));
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>Until <see cref="ResetEffects"/>, quads styled with the plain shader are drawn with this one instead.</summary>
    public void SetShape(ShaderKind shader, Vector4 params0, Vector4 params1)
    {
        hasShape = true;
        shapeShader = shader;
        shapeParams0 = params0;
        shapeParams1 = params1;
    }

    /// <summary>Puts the per-graphic settings back: no offset, normal colours, no shape, white tint.</summary>
    public void ResetEffects()
    {
        Offset = Vector2.Zero;
        ColorMode = VertexColorMode.Normal;
        Tint = Color.White;
        hasShape = false;
    }

    /// <summary>Adds a quad by its local corners (lower-left, upper-left, upper-right, lower-right) and their texture coordinates.</summary>
    public void AddQuad(Vector2 ll, Vector2 ul, Vector2 ur, Vector2 lr, Vector2 uvLl, Vector2 uvUl, Vector2 uvUr, Vector2 uvLr, Color color, in DrawStyle quadStyle)
    {
        var s = quadStyle;
        if (hasShape && s.Shader == ShaderKind.Plain) s = new DrawStyle(s.Texture, shapeShader, shapeParams0, shapeParams1, s.ExtraColor);
        Color c;
        switch (ColorMode)
        {
            case VertexColorMode.Shadow:
                c = ModeColor.WithAlpha(ModeColor.A * color.A * Tint.A * Alpha);
                if (s.Shader == ShaderKind.SdfText) s = s with { ExtraColor = c };
                break;
            case VertexColorMode.Solid:
                c = ModeColor;
                if (s.Shader == ShaderKind.SdfText) s = s with { ExtraColor = c };
                break;
            default:
                c = color * Tint;
                c = c.WithAlpha(c.A * Alpha);
                break;
        }
        if (count > 0 && !s.Equals(style)) Flush();
        style = s;
        if (count + 4 > buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[count++] = new Vertex(ToPixels(ll), uvLl, c);
        buffer[count++] = new Vertex(ToPixels(ul), uvUl, c);
        buffer[count++] = new Vertex(ToPixels(ur), uvUr, c);
        buffer[count++] = new Vertex(ToPixels(lr), uvLr, c);
    }

    /// <summary>Adds an axis-aligned local rectangle with a texture rectangle given by its lower-left and upper-right coordinates.</summary>
    public void AddRect(Rect local, Vector2 uvMin, Vector2 uvMax, Color color, in DrawStyle quadStyle) =>
        AddQuad(local.Min, new Vector2(local.X, local.YMax), local.Max, new Vector2(local.XMax, local.Y),
            uvMin, new Vector2(uvMin.X, uvMax.Y), uvMax, new Vector2(uvMax.X, uvMin.Y), color, quadStyle);

    /// <summary>Hands the pending quads to the renderer.</summary>
    public void Flush()
    {
        if (count == 0) return;
        Renderer.DrawQuads(new ReadOnlySpan<Vertex>(buffer, 0, count), style);
        count = 0;
        Batches++;
    }

    public void PushScissor(int x, int y, int width, int height)
    {
        Flush();
        Renderer.PushScissor(x, y, width, height);
    }

    public void BeginMaskShape()
    {
        Flush();
        Renderer.BeginMaskShape();
    }

    public void EndMaskShape()
    {
        Flush();
        Renderer.EndMaskShape();
    }

    public void PopClip()
    {
        Flush();
        Renderer.PopClip();
    }

    public void ResetCounters()
    {
        Batches = 0;
        Incomplete = false;
    }
}
