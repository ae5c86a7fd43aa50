using Engine;
using Engine.Render;

namespace Launch.Bench;

/// <summary>
/// Passes every call to the window's renderer and keeps those of one frame, so a bare loop can draw the same frame:
/// the quads the renderer draws, which leaves out those that change no pixel outside a mask's shape
/// (<see cref="UnseenQuads"/>).
/// </summary>
internal sealed class FrameCapture : IRenderer
{
    private readonly IRenderer inner;

    private bool inMaskShape;
    private Color? onlyClear;

    public FrameCapture(IRenderer inner) => this.inner = inner;

    public List<CapturedDraw> Draws { get; } = new();

    public void BeginFrame(int widthPixels, int heightPixels, Color clear)
    {
        Draws.Clear();
        onlyClear = UnseenQuads.OnlyClear(clear);
        inner.BeginFrame(widthPixels, heightPixels, clear);
    }

    public void DrawQuads(ReadOnlySpan<Vertex> vertices, in DrawStyle style)
    {
        if (!vertices.IsEmpty && (inMaskShape || !UnseenQuads.ChangeNothing(vertices, style, onlyClear)))
        {
            Draws.Add(new CapturedDraw(CapturedDrawKind.Quads, vertices.ToArray(), style, default));
            onlyClear = null;
        }
        inner.DrawQuads(vertices, style);
    }

    public void PushScissor(int x, int y, int width, int height)
    {
        Draws.Add(new CapturedDraw(CapturedDrawKind.Scissor, [], default, (x, y, width, height)));
        inner.PushScissor(x, y, width, height);
    }

    public void BeginMaskShape()
    {
        Draws.Add(new CapturedDraw(CapturedDrawKind.BeginMask, [], default, default));
        inMaskShape = true;
        inner.BeginMaskShape();
    }

    public void EndMaskShape()
    {
        Draws.Add(new CapturedDraw(CapturedDrawKind.EndMask, [], default, default));
        inMaskShape = false;
        inner.EndMaskShape();
    }

    public void PopClip()
    {
        Draws.Add(new CapturedDraw(CapturedDrawKind.PopClip, [], default, default));
        inner.PopClip();
    }

    /// <summary>
    /// Not recorded, as the replay opens and closes its own frames.
    /// </summary>
    public void EndFrame() => inner.EndFrame();
}
