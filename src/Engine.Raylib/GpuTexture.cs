using Engine.Resources;

namespace Engine.Render;

/// <summary>The uploaded copy of a texture: its GL name and what it was uploaded from. Disposing it frees the name.</summary>
internal sealed class GpuTexture : IDisposable, ITextureCopy
{
    private readonly TextureFormat format;

    public GpuTexture(GpuTextureCache owner, uint id, int width, int height, TextureUpload upload)
    {
        Owner = owner;
        Id = id;
        Width = width;
        Height = height;
        Upload = upload;
        format = upload.Format;
    }

    /// <summary>The cache (and so the GL context) the name belongs to.</summary>
    public GpuTextureCache Owner { get; }

    public uint Id { get; set; }

    public int Width { get; }

    public int Height { get; }

    public TextureUpload Upload { get; set; }

    /// <summary>Rows from the top that hold their pixels; a copy made without pixels has the rest undefined.</summary>
    public int ClearedRows { get; set; }

    public byte[]? ReadPixels() => GpuTextureCache.ReadPixels(this, format);

    public void Dispose() => Owner.Release(this);
}
