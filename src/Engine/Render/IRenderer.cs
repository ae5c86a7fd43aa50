namespace Engine.Render;

/// <summary>
/// What the engine draws through. Quads come four vertices each, in window pixels. Clips nest: a scissor is a
/// rectangle; a shaped mask is drawn between <see cref="BeginMaskShape"/> and <see cref="EndMaskShape"/> and clips
/// everything drawn until the matching <see cref="PopClip"/>. A shape covers where its texture alpha (times its
/// shader's own cut) reaches one half; vertex colours do not count, so a transparent mask graphic still clips.
/// </summary>
public interface IRenderer
{
    void BeginFrame(int widthPixels, int heightPixels, Color clear);

    void DrawQuads(ReadOnlySpan<Vertex> vertices, in DrawStyle style);

    /// <summary>Clips to a rectangle in window pixels (x, y from the top-left), intersected with the current clip.</summary>
    void PushScissor(int x, int y, int width, int height);

    void BeginMaskShape();

    void EndMaskShape();

    void PopClip();

    void EndFrame();
}
