namespace Engine.Render;

/// <summary>
/// Draws and keeps nothing: for a run whose frames nobody reads. The recording renderer copies every frame's
/// vertices, which a frame loop running flat out turns into collections that a windowed run never has.
/// </summary>
public sealed class NullRenderer : IRenderer
{
    public void BeginFrame(int widthPixels, int heightPixels, Color clear)
    {
    }

    public void DrawQuads(ReadOnlySpan<Vertex> vertices, in DrawStyle style)
    {
    }

    public void PushScissor(int x, int y, int width, int height)
    {
    }

    public void BeginMaskShape()
    {
    }

    public void EndMaskShape()
    {
    }

    public void PopClip()
    {
    }

    public void EndFrame()
    {
    }
}
