/*
 * Stands in for a real renderer by logging calls as DrawCommand values, without drawing or
 * checking their order. BeginFrame empties the running list, the other calls append to it, and
 * EndFrame publishes a copy as LastFrame, so a frame in progress is not visible to readers.
 */
namespace Engine.Render;

/// <summary>The headless renderer: keeps the calls of the last frame so tests can read what was drawn.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<DrawCommand> current = new();
    private List<DrawCommand> lastFrame = new();

    /// <summary>The calls of the last completed frame.</summary>
    public IReadOnlyList<DrawCommand> LastFrame => lastFrame;

    public int FramesDrawn { get; private set; }

    /// <summary>Quad batches of the last frame.</summary>
    public IEnumerable<DrawCommand> Quads => lastFrame.Where(c => c.Kind == DrawCommandKind.Quads);

    public void BeginFrame(int widthPixels, int heightPixels, Color clear)
    {
        // A frame that was begun but not ended is dropped here and does not count in FramesDrawn.
        // The clear colour is not recorded.
        current.Clear();
        current.Add(new DrawCommand(DrawCommandKind.BeginFrame, Array.Empty<Vertex>(), default, 0, 0, widthPixels, heightPixels));
    }

    /// <summary>
    /// The span is valid only during the call, so the vertices are copied.
    /// </summary>
    public void DrawQuads(ReadOnlySpan<Vertex> vertices, in DrawStyle style) =>
        current.Add(new DrawCommand(DrawCommandKind.Quads, vertices.ToArray(), style, 0, 0, 0, 0));

    public void PushScissor(int x, int y, int width, int height) =>
        current.Add(new DrawCommand(DrawCommandKind.PushScissor, Array.Empty<Vertex>(), default, x, y, width, height));

    public void BeginMaskShape() => Add(DrawCommandKind.BeginMaskShape);

    public void EndMaskShape() => Add(DrawCommandKind.EndMaskShape);

    public void PopClip() => Add(DrawCommandKind.PopClip);

    public void EndFrame()
    {
        Add(DrawCommandKind.EndFrame);
        // A new list each time, so a LastFrame fetched earlier keeps its contents when later
        // frames are recorded.
        lastFrame = new List<DrawCommand>(current);
        FramesDrawn++;
    }

    private void Add(DrawCommandKind kind) => current.Add(new DrawCommand(kind, Array.Empty<Vertex>(), default, 0, 0, 0, 0));
}
