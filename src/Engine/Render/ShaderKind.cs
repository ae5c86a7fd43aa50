namespace Engine.Render;

/// <summary>How a batch of quads is shaded.</summary>
public enum ShaderKind
{
    /// <summary>Texture (or white) times vertex colour.</summary>
    Plain,

    /// <summary>Plain, cut to a rounded rectangle: Params0 = rect in pixels (x, y, w, h), Params1 = corner radii in pixels (top-left, top-right, bottom-right, bottom-left).</summary>
    RoundedRect,

    /// <summary>Plain, cut to a radial fill: Params0 = centre (x, y) in pixels, start angle in radians, amount 0..1; Params1.X = 1 for clockwise.</summary>
    RadialFill,

    /// <summary>
    /// Signed-distance glyphs from an Alpha8 atlas whose value a (0..1) is 0.5 on a glyph's edge, rising inside and
    /// falling outside. Params0 = (edge, softness, outline width, dilation for bold), all in units of a. The face is
    /// where a >= edge - dilation, in the vertex colour; the outline is the band below it down to
    /// edge - dilation - outline width (none at 0), in ExtraColor with its alpha times the vertex alpha. Both edges
    /// are smoothed over plus and minus softness (about half a window pixel):
    /// face = smoothstep(f - s, f + s, a), outer = smoothstep(o - s, o + s, a) with f = edge - dilation, o = f - width;
    /// colour = vertex colour * face + outline colour * (outer - face), premultiplied.
    /// </summary>
    SdfText,
}
