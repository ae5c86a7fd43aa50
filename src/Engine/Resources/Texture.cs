namespace Engine.Resources;

/// <summary>
/// Pixels in memory, rows from the top. A renderer uploads them when first drawn and again whenever
/// <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, TextureFormat format, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture \"{name}\" must have a positive size, got {width} x {height}");
        int expected = width * height * (format == TextureFormat.Rgba32 ? 4 : 1);
        if (pixels.Length != expected) throw new ArgumentException($"texture \"{name}\" needs {expected} bytes for {width} x {height} {format}, got {pixels.Length}", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Format = format;
        Pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public TextureFormat Format { get; }

    public byte[] Pixels { get; }

    /// <summary>Bumped after the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>Filtering: true for bilinear, false for nearest.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>The renderer's own handle for the uploaded copy.</summary>
    public object? RendererData { get; set; }

    public void MarkChanged() => Version++;
}
