using Engine.Render;

namespace Engine.Bench;

/// <summary>Draws nothing, so a frame measures the loop itself and not a renderer.</summary>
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
