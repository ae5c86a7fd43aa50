namespace Engine.Render;

/// <summary>How a batch of quads is shaded.</summary>
public enum ShaderKind
{
    /// <summary>Texture (or white) times vertex colour.</summary>
    Plain,

    /// <summary>Plain, cut to a rounded rectangle: Params0 = rect in window pixels (x, y of its top-left corner, w, h), Params1 = corner radii in pixels (top-left, top-right, bottom-right, bottom-left).</summary>
    RoundedRect,

    /// <summary>Plain, cut to a radial fill: Params0 = centre (x, y) in window pixels, start angle in radians (counter-clockwise from the right with y up, so bottom is -pi/2), amount 0..1; Params1.X = 1 for clockwise.</summary>
    RadialFill,

    /// <summary>Signed-distance glyphs from an alpha atlas: Params0 = (edge, softness, outline width, dilation for bold) in distance units (the atlas's alpha, 0.5 = edge), ExtraColor = outline colour; anti-aliasing follows the on-screen scale.</summary>
    SdfText,
}
