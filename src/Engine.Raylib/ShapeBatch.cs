namespace Engine.Render;

/// <summary>Quads of a mask shape, kept to lower the stencil again when the mask is popped.</summary>
internal readonly record struct ShapeBatch(int Start, int Count, DrawStyle Style);
