namespace Engine.Resources;

/// <summary>
/// Pixels in memory, rows from the top. A renderer uploads them when first drawn and again whenever
/// <see cref="Version"/> changes. <see cref="Destroy"/> frees both.
/// A texture made by <see cref="Blank"/> starts clear and is written in rectangles: it keeps no pixels of its own,
/// only the rectangles the renderer has not taken yet, until its <see cref="Pixels"/> are read.
/// </summary>
public sealed class Texture
{
    private readonly List<TextureWrite> writes = new();
    private byte[]? pixels;
    private long writtenBytes;

    public Texture(string name, int width, int height, TextureFormat format, byte[] pixels)
    {
        CheckSize(name, width, height);
        int expected = width * height * BytesPerPixelOf(format);
        if (pixels.Length != expected) throw new ArgumentException($"texture \"{name}\" needs {expected} bytes for {width} x {height} {format}, got {pixels.Length}", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Format = format;
        this.pixels = pixels;
    }

    private Texture(string name, int width, int height, TextureFormat format)
    {
        CheckSize(name, width, height);
        Name = name;
        Width = width;
        Height = height;
        Format = format;
    }

    /// <summary>A clear texture (every byte zero) that holds no pixels of its own until they are read.</summary>
    public static Texture Blank(string name, int width, int height, TextureFormat format) => new(name, width, height, format);

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public TextureFormat Format { get; }

    /// <summary>
    /// The pixels; none after <see cref="Destroy"/>. A blank texture's are made when first read: read back from the
    /// renderer's copy (on the thread that draws), or clear where it has none, with the writes not yet taken on top;
    /// from then on it keeps them like any texture.
    /// </summary>
    public byte[] Pixels => pixels ?? OwnPixels();

    /// <summary>True while the pixels are its own; false for a blank texture whose pixels were never read.</summary>
    public bool HasOwnPixels => pixels != null;

    /// <summary>The rectangles written since the renderer last took them, oldest first (only while it has no pixels of its own).</summary>
    public IReadOnlyList<TextureWrite> PendingWrites => writes;

    /// <summary>True once destroyed: its pixels and the renderer's copy are gone, and its sprites draw nothing.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Bumped after the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>Filtering: true for bilinear, false for nearest.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>
    /// The renderer's own handle for the uploaded copy; disposed by <see cref="Destroy"/> when it is disposable, and
    /// read back from when it is a <see cref="ITextureCopy"/> and the pixels are asked for.
    /// </summary>
    public object? RendererData { get; set; }

    public int BytesPerPixel => BytesPerPixelOf(Format);

    public void MarkChanged() => Version++;

    /// <summary>
    /// Writes a rectangle of rows packed from the top. The source is kept, not copied, until the renderer takes it,
    /// so it must not change afterwards. Writes to a destroyed texture are dropped, as its pixels are.
    /// </summary>
    public void Write(int x, int y, int width, int height, byte[] source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Write(x, y, width, height, (ReadOnlyMemory<byte>)source);
    }

    /// <summary>
    /// Writes a rectangle of rows packed from the top from memory that is not an array of its own; the renderer pins
    /// it while it uploads it. Kept, not copied, like an array.
    /// </summary>
    public void Write(int x, int y, int width, int height, ReadOnlyMemory<byte> source)
    {
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > Width || y + height > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"a {width} x {height} rectangle at ({x}, {y}) is not inside texture \"{Name}\" ({Width} x {Height})");
        int rowBytes = width * BytesPerPixel;
        if (source.Length != rowBytes * height)
            throw new ArgumentException($"a {width} x {height} rectangle of texture \"{Name}\" needs {rowBytes * height} bytes, got {source.Length}", nameof(source));
        if (IsDestroyed) return;
        var write = new TextureWrite(x, y, width, height, source);
        if (pixels != null)
        {
            CopyInto(pixels, write);
        }
        else
        {
            writes.Add(write);
            writtenBytes += source.Length;
            // writes that would outgrow the pixels themselves (written over and over, never drawn) become pixels
            if (writtenBytes > (long)Width * Height * BytesPerPixel) OwnPixels();
        }
        MarkChanged();
    }

    /// <summary>The renderer has uploaded every pending write to its copy.</summary>
    public void TakeWrites()
    {
        writes.Clear();
        writtenBytes = 0;
    }

    /// <summary>
    /// Frees the pixels and tells the renderer to free its copy, whoever else shares the texture; a second call does
    /// nothing. Loading the same name again reads a new texture.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        pixels = Array.Empty<byte>();
        TakeWrites();
        var copy = RendererData;
        RendererData = null;
        (copy as IDisposable)?.Dispose();
    }

    /// <summary>None or destroyed is false.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Texture? texture) => texture != null && !texture.IsDestroyed;

    private byte[] OwnPixels()
    {
        var own = (RendererData as ITextureCopy)?.ReadPixels() ?? new byte[Width * Height * BytesPerPixel];
        foreach (var write in writes) CopyInto(own, write);
        TakeWrites();
        pixels = own;
        return own;
    }

    private void CopyInto(byte[] target, TextureWrite write)
    {
        int rowBytes = write.Width * BytesPerPixel;
        var source = write.Source.Span;
        for (int row = 0; row < write.Height; row++)
            source.Slice(row * rowBytes, rowBytes).CopyTo(target.AsSpan(((write.Y + row) * Width + write.X) * BytesPerPixel));
    }

    private static int BytesPerPixelOf(TextureFormat format) => format == TextureFormat.Rgba32 ? 4 : 1;

    private static void CheckSize(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture \"{name}\" must have a positive size, got {width} x {height}");
    }
}
