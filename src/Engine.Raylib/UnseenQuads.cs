namespace Engine.Render;

/// <summary>
/// The quads the renderer leaves out because they cannot change a pixel of the frame; in software GL a screen-sized
/// quad costs as much to blend as a visible one. A capture of what a frame drew leaves out the same.
/// </summary>
public static class UnseenQuads
{
    /// <summary>
    /// True for quads with no alpha, and for untextured quads of the clear colour drawn where nothing but the clear is
    /// yet (<paramref name="onlyClearBelow"/>, none once something was drawn): a colour blended over itself stays as
    /// it is, exactly so when each channel is 0 or 1. Text is never left out for its colour (its outline has its own).
    /// A mask's shape is not asked about: it marks the stencil by its own coverage.
    /// </summary>
    public static bool ChangeNothing(ReadOnlySpan<Vertex> vertices, in DrawStyle style, Color? onlyClearBelow)
    {
        if (IsTransparent(vertices)) return true;
        if (onlyClearBelow is not { } clear || style.Texture != null || style.Shader == ShaderKind.SdfText) return false;
        if (!IsExact(clear.R) || !IsExact(clear.G) || !IsExact(clear.B)) return false;
        foreach (var vertex in vertices)
        {
            var c = vertex.Color;
            if (ToByte(c.R) != ToByte(clear.R) || ToByte(c.G) != ToByte(clear.G) || ToByte(c.B) != ToByte(clear.B)) return false;
        }
        return true;
    }

    /// <summary>The clear colour a frame starts from, when it covers every pixel opaquely; none otherwise.</summary>
    public static Color? OnlyClear(Color clear) => ToByte(clear.A) == 255 ? clear : null;

    private static bool IsTransparent(ReadOnlySpan<Vertex> vertices)
    {
        foreach (var vertex in vertices)
            if (vertex.Color.A > 0f) return false;
        return true;
    }

    // a channel that blends over itself with no rounding in 8 bits
    private static bool IsExact(float channel) => ToByte(channel) is 0 or 255;

    internal static byte ToByte(float channel) => (byte)Math.Clamp((int)(channel * 255f + 0.5f), 0, 255);
}
