using Engine.Resources;

namespace Engine.Render;

/// <summary>What an uploaded texture was made from, to know when to upload it again.</summary>
internal readonly record struct TextureUpload(int Version, bool Smooth, TextureFormat Format);
