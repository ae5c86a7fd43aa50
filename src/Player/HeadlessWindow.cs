using Engine.Input;
using Engine.Render;

namespace Player;

/// <summary>
/// A run without a window: frames are drawn nowhere (the host runs on a manual clock); nobody closes it,
/// points at it or reads its pixels.
/// </summary>
internal sealed class HeadlessWindow(int width, int height) : IPlayerWindow
{
    public IRenderer Renderer { get; } = new NullRenderer();

    public bool CloseRequested => false;

    public int Width => width;

    public int Height => height;

    // frames are not shown, so nothing waits for a frame's time to come
    public void SetTargetFrameRate(int framesPerSecond)
    {
    }

    public void WaitForNextFrame(Engine.EngineHost host)
    {
    }

    public void ShowFramesLater(bool later)
    {
    }

    public void Present(Engine.EngineHost host)
    {
    }

    public void ReadPointer(PointerState pointer)
    {
    }

    public void RequestCapture() => throw new InvalidOperationException("a run without a window draws no pixels to read back (a screenshot needs a window)");

    public PixelImage? LastCapture => null;

    public void Dispose()
    {
    }
}
