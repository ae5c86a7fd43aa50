namespace Engine.Resources;

public enum TextureFormat
{
    /// <summary>Four bytes per pixel: red, green, blue, alpha.</summary>
    Rgba32,

    /// <summary>One byte per pixel, read as alpha (or distance for glyph atlases).</summary>
    Alpha8,
}
