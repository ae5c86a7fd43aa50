/*
 * Describes renderer calls as data: each kind matches one IRenderer method, and one record carries
 * them all.
 */
namespace Engine.Render;

public enum DrawCommandKind
{
    BeginFrame,
    Quads,
    PushScissor,
    BeginMaskShape,
    EndMaskShape,
    PopClip,
    EndFrame,
}

/// <summary>One call a recording renderer saw.</summary>
public sealed record DrawCommand(DrawCommandKind Kind, Vertex[] Vertices, DrawStyle Style, int X, int Y, int Width, int Height);
