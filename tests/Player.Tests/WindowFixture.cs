using Engine.Render;

namespace Player.Tests;

/// <summary>One window shared by the renderer tests of a run (a window library holds one window per process).</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Size = 200;
    private DesktopWindow? window;

    /// <summary>The open window, opened on first use.</summary>
    public DesktopWindow Window => window ??= DesktopWindow.Open(Size, Size, "renderer tests", multisample: false);

    public RaylibRenderer Renderer => Window.Renderer;

    /// <summary>Draws one frame over a clear colour and returns its pixels.</summary>
    public PixelImage Draw(Engine.Color clear, Action<RaylibRenderer> draw)
    {
        var renderer = Renderer;
        renderer.RequestCapture();
        renderer.BeginFrame(Window.Width, Window.Height, clear);
        draw(renderer);
        renderer.EndFrame();
        return renderer.LastCapture ?? throw new InvalidOperationException("the frame was not read back");
    }

    public void Dispose() => window?.Dispose();
}
