namespace Engine.Render;

/// <summary>How a batch of quads is shaded.</summary>
public enum ShaderKind
{
    /// <summary>Texture (or white) times vertex colour.</summary>
    Plain,

    /// <summary>Plain, cut to a rounded rectangle: Params0 = rect in window pixels (left, top, width, height), Params1 = corner radii in pixels (top-left, top-right, bottom-right, bottom-left).</summary>
    RoundedRect,

    /// <summary>
    /// Plain, cut to a radial fill: Params0 = centre (x, y) in window pixels, start angle in radians (0..2 pi), amount 0..1;
    /// Params1.X = 1 for clockwise. Angles are as the screen shows them: 0 points right, pi/2 up (towards smaller
    /// window y); the kept part sweeps amount x 2 pi from the start angle, clockwise turning from up towards right.
    /// </summary>
    RadialFill,

    /// <summary>Signed-distance glyphs from an alpha atlas: Params0 = (edge, softness, outline width, dilation for bold), ExtraColor = outline colour.</summary>
    SdfText,
}
