namespace Engine.Render;

/// <summary>Pixels read back from a frame: RGBA bytes, rows from the top.</summary>
public sealed class PixelImage
{
    /// <summary>An image over the given pixels, which it keeps.</summary>
    public PixelImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"an image needs a positive size, got {width} x {height}");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{width} x {height} RGBA needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    /// <summary>Size in pixels.</summary>
    public int Width { get; }

    /// <summary>Size in pixels.</summary>
    public int Height { get; }

    /// <summary>Four bytes per pixel (red, green, blue, alpha), rows from the top.</summary>
    public byte[] Rgba { get; }

    /// <summary>The pixel at x from the left and y from the top, as a colour with 0..1 channels.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) lies outside the {Width} x {Height} image");
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>Writes the image as a PNG file, through a temporary file so a failed write leaves no half file.</summary>
    public void SavePng(string file) => PngWriter.Write(file, Width, Height, Rgba);
}
