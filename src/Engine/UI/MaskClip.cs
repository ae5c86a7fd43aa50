using System.Numerics;

namespace Engine.UI;

/// <summary>One mask in force while a canvas draws: a scissor rectangle or a drawn shape, kept so it can be re-applied.</summary>
internal readonly record struct MaskClip(Mask Mask, Matrix4x4 LocalToPixels, bool IsScissor, int X, int Y, int Width, int Height);
