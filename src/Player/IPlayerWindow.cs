using Engine.Input;
using Engine.Render;

namespace Player;

/// <summary>Where the player's frames go and its input comes from: the desktop window, or none in a headless run.</summary>
internal interface IPlayerWindow : IDisposable
{
    IRenderer Renderer { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Width of the drawing area in pixels.</summary>
    int Width { get; }

    /// <summary>Height of the drawing area in pixels.</summary>
    int Height { get; }

    /// <summary>Frames per second that <see cref="WaitForNextFrame"/> waits for.</summary>
    void SetTargetFrameRate(int framesPerSecond);

    /// <summary>Waits until the next frame is due, running the host's posted work as it comes in the meantime.</summary>
    void WaitForNextFrame(Engine.EngineHost host);

    /// <summary>
    /// Whether the frames that end from now on may leave their picture to <see cref="Present"/>, the driver drawing it
    /// while the host's posted work runs; a window that shows nothing, or cannot, ignores it.
    /// </summary>
    void ShowFramesLater(bool later);

    /// <summary>Shows the frame that ended, running the host's posted work as it comes while its picture is drawn.</summary>
    void Present(Engine.EngineHost host);

    /// <summary>Hands the pointer what happened to it since the last call.</summary>
    void ReadPointer(PointerState pointer);

    /// <summary>Reads the pixels of the next frame back when it ends, into <see cref="LastCapture"/>.</summary>
    void RequestCapture();

    PixelImage? LastCapture { get; }
}
