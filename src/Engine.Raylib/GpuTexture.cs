namespace Engine.Render;

/// <summary>The uploaded copy of a texture: its GL name and what it was uploaded from. Disposing it frees the name.</summary>
internal sealed class GpuTexture : IDisposable
{
    public GpuTexture(GpuTextureCache owner, uint id, int width, int height, TextureUpload upload)
    {
        Owner = owner;
        Id = id;
        Width = width;
        Height = height;
        Upload = upload;
    }

    /// <summary>The cache (and so the GL context) the name belongs to.</summary>
    public GpuTextureCache Owner { get; }

    public uint Id { get; set; }

    public int Width { get; }

    public int Height { get; }

    public TextureUpload Upload { get; set; }

    public void Dispose() => Owner.Release(this);
}
