namespace Engine.Render;

/// <summary>One pushed clip and the state to return to when it is popped.</summary>
internal readonly record struct ClipEntry(ClipKind Kind, PixelRect PreviousScissor, bool PreviousScissorOn, int ShapeBatchStart, int ShapeVertexStart);
