using Engine.Input;
using Engine.Render;

namespace Player;

/// <summary>The desktop window as the player's frames see it.</summary>
internal sealed class DesktopPlayerWindow(DesktopWindow window) : IPlayerWindow
{
    public IRenderer Renderer => window.Renderer;

    public bool CloseRequested => window.CloseRequested;

    public int Width => window.Width;

    public int Height => window.Height;

    public void SetTargetFrameRate(int framesPerSecond) => window.SetTargetFrameRate(framesPerSecond);

    public void WaitForNextFrame(Engine.EngineHost host) => window.WaitForNextFrame(host.RunPostedWorkFor);

    public void ShowFramesLater(bool later) => window.ShowFramesLater = later;

    public void Present(Engine.EngineHost host) => window.Present(host.RunPostedWorkUntil);

    public void ReadPointer(PointerState pointer) => window.ReadPointer(pointer);

    public void RequestCapture() => window.Renderer.RequestCapture();

    public PixelImage? LastCapture => window.Renderer.LastCapture;

    public void Dispose() => window.Dispose();
}
