namespace Engine.Resources;

/// <summary>A rectangle written into a texture: its place, its size and its rows, packed from the top.</summary>
public readonly record struct TextureWrite(int X, int Y, int Width, int Height, ReadOnlyMemory<byte> Source);
