using Engine.Resources;
using Raylib_cs;

namespace Engine.Render;

/// <summary>
/// Uploads textures on first use and again when their version changes; frees the GL copies of textures that were
/// collected or destroyed. Alpha-only textures go up as they are, one byte a pixel, and GL maps that channel to
/// alpha under white, so every shader reads their coverage in alpha with no copy made on the way. A blank texture
/// goes up as the rectangles written into it, onto a copy made without pixels whose rows are cleared as the writes
/// reach them, so rows nothing was written to are never touched; its pixels are read back from the copy when asked
/// for, and before the copy is freed with the window.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private const int TextureMagFilter = 0x2800;
    private const int TextureMinFilter = 0x2801;
    private const int TextureWrapS = 0x2802;
    private const int TextureWrapT = 0x2803;
    private const int FilterNearest = 0x2600;
    private const int FilterLinear = 0x2601;
    private const int WrapClampToEdge = 0x812F;
    private const int ClearChunkBytes = 64 * 1024;

    private readonly List<(WeakReference<Texture> Source, GpuTexture Copy)> uploaded = new();
    private readonly NativeGl gl;
    // zeros that clear a copy's rows as writes reach them, made once: a page grows a shelf at a time while glyphs come
    private byte[] clearRows = Array.Empty<byte>();

    public GpuTextureCache(NativeGl gl) => this.gl = gl;

    /// <summary>Textures uploaded so far, first uploads and re-uploads together.</summary>
    public int Uploads { get; private set; }

    /// <summary>Copies held now.</summary>
    public int Count => uploaded.Count;

    /// <summary>The GL name to draw the texture with; the default white texture for none (or a destroyed one).</summary>
    public uint Bind(Texture? texture)
    {
        if (!Texture.Exists(texture)) return Rlgl.GetTextureIdDefault();
        var upload = new TextureUpload(texture.Version, texture.Smooth, texture.Format);
        if (texture.RendererData is GpuTexture copy && copy.Owner == this && copy.Id != 0)
        {
            if (copy.Upload == upload) return copy.Id;
            if (copy.Width == texture.Width && copy.Height == texture.Height && copy.Upload.Format == upload.Format)
            {
                if (copy.Upload.Version != upload.Version) UpdatePixels(copy, texture);
                if (copy.Upload.Smooth != upload.Smooth) SetFilter(copy.Id, texture.Smooth);
                copy.Upload = upload;
                Uploads++;
                return copy.Id;
            }
        }
        // pixels only another window's copy holds are read back before that copy is replaced
        if (!texture.HasOwnPixels && texture.RendererData is ITextureCopy) _ = texture.Pixels;
        uint id = Create(texture);
        var made = new GpuTexture(this, id, texture.Width, texture.Height, upload) { ClearedRows = texture.HasOwnPixels ? texture.Height : 0 };
        texture.RendererData = made;
        uploaded.Add((new WeakReference<Texture>(texture), made));
        if (!texture.HasOwnPixels) UploadWrites(made, texture);
        Uploads++;
        return id;
    }

    /// <summary>Frees the GL copy of a destroyed texture at once.</summary>
    public void Release(GpuTexture copy)
    {
        if (copy.Owner != this) return;
        if (copy.Id != 0) Rlgl.UnloadTexture(copy.Id);
        copy.Id = 0;
        uploaded.RemoveAll(entry => entry.Copy == copy);
    }

    /// <summary>Frees the GL copies whose textures are gone or were uploaded again under a new name.</summary>
    public void Sweep()
    {
        for (int i = uploaded.Count - 1; i >= 0; i--)
        {
            var (source, copy) = uploaded[i];
            bool alive = source.TryGetTarget(out var texture) && texture.RendererData == copy;
            if (alive) continue;
            Rlgl.UnloadTexture(copy.Id);
            copy.Id = 0;
            uploaded.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (source, copy) in uploaded)
        {
            // a blank texture's pixels live in this copy alone: they are taken back before it goes
            if (copy.Id != 0 && source.TryGetTarget(out var kept) && kept.RendererData == copy && !kept.HasOwnPixels) _ = kept.Pixels;
            if (copy.Id != 0) Rlgl.UnloadTexture(copy.Id);
            copy.Id = 0;
            if (source.TryGetTarget(out var texture) && texture.RendererData == copy) texture.RendererData = null;
        }
        uploaded.Clear();
    }

    private uint Create(Texture texture)
    {
        uint id;
        var format = FormatOf(texture);
        gl.UnpackPackedRows();
        if (texture.HasOwnPixels)
        {
            fixed (byte* data = texture.Pixels)
                id = Rlgl.LoadTexture(data, texture.Width, texture.Height, format, 1);
        }
        else
        {
            id = Rlgl.LoadTexture(null, texture.Width, texture.Height, format, 1);
        }
        if (id == 0) throw new InvalidOperationException($"texture \"{texture.Name}\" ({texture.Width} x {texture.Height}) could not be uploaded");
        if (format == PixelFormat.UncompressedGrayscale) gl.ReadRedAsAlpha(id);
        Rlgl.TextureParameters(id, TextureWrapS, WrapClampToEdge);
        Rlgl.TextureParameters(id, TextureWrapT, WrapClampToEdge);
        SetFilter(id, texture.Smooth);
        return id;
    }

    private void UpdatePixels(GpuTexture copy, Texture texture)
    {
        if (!texture.HasOwnPixels)
        {
            UploadWrites(copy, texture);
            return;
        }
        gl.UnpackPackedRows();
        fixed (byte* data = texture.Pixels)
            Rlgl.UpdateTexture(copy.Id, 0, 0, texture.Width, texture.Height, FormatOf(texture), data);
        copy.ClearedRows = texture.Height;
    }

    private void UploadWrites(GpuTexture copy, Texture texture)
    {
        gl.UnpackPackedRows();
        var format = FormatOf(texture);
        // by index: a foreach over the interface would box an enumerator each upload
        var writes = texture.PendingWrites;
        for (int i = 0; i < writes.Count; i++)
        {
            var write = writes[i];
            // the row under a rectangle is cleared with it: a bilinear read at its edge samples that row
            ClearRowsTo(copy, texture, Math.Min(texture.Height, write.Y + write.Height + 1));
            // pinned for the upload alone: a source that is not an array hands its pages back when unpinned
            using var source = write.Source.Pin();
            Rlgl.UpdateTexture(copy.Id, write.X, write.Y, write.Width, write.Height, format, source.Pointer);
        }
        texture.TakeWrites();
    }

    private void ClearRowsTo(GpuTexture copy, Texture texture, int rows)
    {
        if (rows <= copy.ClearedRows) return;
        int rowBytes = texture.Width * texture.BytesPerPixel;
        int chunkRows = Math.Max(1, ClearChunkBytes / rowBytes);
        int clearBytes = chunkRows * rowBytes;
        if (clearRows.Length < clearBytes) clearRows = new byte[clearBytes];
        var clear = clearRows;
        var format = FormatOf(texture);
        fixed (byte* data = clear)
        {
            for (int y = copy.ClearedRows; y < rows; y += chunkRows)
                Rlgl.UpdateTexture(copy.Id, 0, y, texture.Width, Math.Min(chunkRows, rows - y), format, data);
        }
        copy.ClearedRows = rows;
    }

    /// <summary>The pixels of a copy, read back from GL, clear in the rows it never cleared; none when it is gone.</summary>
    public static byte[]? ReadPixels(GpuTexture copy, TextureFormat format)
    {
        if (copy.Id == 0) return null;
        var pixelFormat = format == TextureFormat.Rgba32 ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedGrayscale;
        byte* read = (byte*)Rlgl.ReadTexturePixels(copy.Id, copy.Width, copy.Height, pixelFormat);
        if (read == null) throw new InvalidOperationException($"the pixels of a {copy.Width} x {copy.Height} texture could not be read back from GL");
        try
        {
            int rowBytes = copy.Width * (format == TextureFormat.Rgba32 ? 4 : 1);
            var pixels = new byte[rowBytes * copy.Height];
            new ReadOnlySpan<byte>(read, rowBytes * copy.ClearedRows).CopyTo(pixels);
            return pixels;
        }
        finally
        {
            Raylib.MemFree(read);
        }
    }

    private static PixelFormat FormatOf(Texture texture) =>
        texture.Format == TextureFormat.Rgba32 ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedGrayscale;

    private static void SetFilter(uint id, bool smooth)
    {
        int filter = smooth ? FilterLinear : FilterNearest;
        Rlgl.TextureParameters(id, TextureMinFilter, filter);
        Rlgl.TextureParameters(id, TextureMagFilter, filter);
    }
}
