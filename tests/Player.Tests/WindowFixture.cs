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

    /// <summary>
    /// Resizes the window and draws frames until the display has applied the size, which it does between frames;
    /// fails first, naming both sizes, when the screen cannot hold the window.
    /// </summary>
    public void ResizeTo(int width, int height)
    {
        var (roomWidth, roomHeight) = Window.ScreenRoom;
        if (width > roomWidth || height > roomHeight)
            throw new InvalidOperationException($"the screen's usable area {roomWidth} x {roomHeight} is too small for the {width} x {height} window this test draws in; run it on a screen of at least that size (./test.sh starts one of 1280 x 1600)");
        Window.Resize(width, height);
        var image = Draw(Engine.Color.Black, _ => { });
        for (int i = 0; i < 30 && (image.Width, image.Height) != (width, height); i++) image = Draw(Engine.Color.Black, _ => { });
        Assert.Equal((width, height), (image.Width, image.Height));
    }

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
