using Engine.Resources;

namespace Engine.Render;

/// <summary>What an uploaded texture was made from, to know when to upload it again.</summary>
internal readonly record struct TextureUpload(int Version, bool Smooth, TextureFormat Format)
{
    // compared field by field: the generated equality goes through the enum's default comparer, made (and allocated)
    // on the main thread the first frame a texture is drawn unchanged
    public bool Equals(TextureUpload other) => Version == other.Version && Smooth == other.Smooth && Format == other.Format;

    public override int GetHashCode() => HashCode.Combine(Version, Smooth, (int)Format);
}
