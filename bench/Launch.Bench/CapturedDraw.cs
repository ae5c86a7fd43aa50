using Engine.Render;

namespace Launch.Bench;

/// <summary>One call a frame made on its renderer: a run of quads with their style, a scissor, a mask's start or end, a clip's end.</summary>
internal sealed record CapturedDraw(CapturedDrawKind Kind, Vertex[] Vertices, DrawStyle Style, (int X, int Y, int Width, int Height) Scissor);
