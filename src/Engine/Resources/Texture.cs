namespace Engine.Resources;

/// <summary>
/// Pixels in memory, rows from the top. A renderer uploads them when first drawn and again whenever
/// <see cref="Version"/> changes. <see cref="Destroy"/> frees both.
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

    /// <summary>The pixels; none after <see cref="Destroy"/>.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>True once destroyed: its pixels and the renderer's copy are gone, and its sprites draw nothing.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Bumped after the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>Filtering: true for bilinear, false for nearest.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>The renderer's own handle for the uploaded copy; disposed by <see cref="Destroy"/> when it is disposable.</summary>
    public object? RendererData { get; set; }

    public void MarkChanged() => Version++;

    /// <summary>
    /// Frees the pixels and tells the renderer to free its copy, whoever else shares the texture; a second call does
    /// nothing. Loading the same name again reads a new texture.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Pixels = Array.Empty<byte>();
        var copy = RendererData;
        RendererData = null;
        (copy as IDisposable)?.Dispose();
    }

    /// <summary>None or destroyed is false.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Texture? texture) => texture != null && !texture.IsDestroyed;
}
