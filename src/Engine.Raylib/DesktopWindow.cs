using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Raylib_cs;

namespace Engine.Render;

/// <summary>
/// The desktop window: opens it (resizable, multisampled when the display offers it, fitted to the screen), reports its size, closing
/// and the mouse, paces frames, and owns the <see cref="RaylibRenderer"/> that draws into it. One at a time.
/// </summary>
public sealed unsafe class DesktopWindow : IDisposable
{
    private static DesktopWindow? open;
    private bool closed;
    private readonly nint pollEvents;
    private double targetFrameSeconds;
    private double frameStarted;
    private bool showFramesLater;
    private readonly Func<bool> frameDrawn;

    private DesktopWindow(RaylibRenderer renderer, nint pollEvents)
    {
        Renderer = renderer;
        this.pollEvents = pollEvents;
        frameDrawn = () => renderer.FrameDrawn;
    }

    /// <summary>Draws into this window.</summary>
    public RaylibRenderer Renderer { get; }

    /// <summary>True once the user asked to close the window.</summary>
    public bool CloseRequested => !closed && Raylib.WindowShouldClose();

    /// <summary>Width of the drawing area in pixels.</summary>
    public int Width => Raylib.GetScreenWidth();

    /// <summary>Height of the drawing area in pixels.</summary>
    public int Height => Raylib.GetScreenHeight();

    /// <summary>The largest drawing area the screen's usable area holds with the window's frame around it.</summary>
    public (int Width, int Height) ScreenRoom
    {
        get
        {
            var (usable, frame) = ScreenArea.OfOpenWindow();
            return (usable.Width - frame.Left - frame.Right, usable.Height - frame.Top - frame.Bottom);
        }
    }

    /// <summary>True when multisampling was granted.</summary>
    public bool Multisampled { get; private set; }

    /// <summary>
    /// Opens the window at the size asked, or smaller with the same aspect when the screen's usable area cannot hold
    /// it; fails with the reason when the display gives none.
    /// </summary>
    public static DesktopWindow Open(int width, int height, string title, bool multisample = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a window needs a positive size, got {width} x {height}");
        if (open != null) throw new InvalidOperationException("a window is already open; close it first");
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("cannot open a window: DISPLAY is not set (run under a desktop or Xvfb, or use --headless)");
        // the window library's unexported functions are read from its file while the window opens
        WindowLibrary.ReadAhead();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool multisampled = multisample && TryInit(width, height, title, ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        if (!multisampled && !TryInit(width, height, title, ConfigFlags.ResizableWindow))
            throw new InvalidOperationException($"cannot open a {width} x {height} window on display \"{Environment.GetEnvironmentVariable("DISPLAY")}\": the GL driver refused (OpenGL 3.3 is needed)");
        if (multisample && !multisampled) Log.Warning("the display offers no multisampling; drawing without it");
        FitToScreen(width, height);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (MouseButtonEvents.Install() is { } reason)
            Log.Warning($"clicks are read once a frame, so a press and release between two frames are lost: {reason}");
        try
        {
            var window = new DesktopWindow(new RaylibRenderer(), FindPollEvents()) { Multisampled = multisampled };
            open = window;
            return window;
        }
        catch
        {
            MouseButtonEvents.Uninstall();
            Raylib.CloseWindow();
            throw;
        }
    }

    private static bool TryInit(int width, int height, string title, ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (Raylib.IsWindowReady()) return true;
        Raylib.CloseWindow();
        return false;
    }

    // A window larger than the screen's usable area would lose what lies past its edge, buttons included: it is
    // made smaller, keeping its aspect, and put on the screen. Everything reads the window's size afterwards.
    private static void FitToScreen(int width, int height)
    {
        var (usable, frame) = ScreenArea.OfOpenWindow();
        var fit = WindowFit.Place(width, height, usable, frame);
        if (!fit.Scaled) return;
        Raylib.SetWindowSize(fit.Window.Width, fit.Window.Height);
        Raylib.SetWindowPosition(fit.Window.X, fit.Window.Y);
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "the window {0} x {1} does not fit the screen's usable area {2} x {3}: it opens at {4} x {5}, scaled down keeping its aspect",
            width, height, fit.UsableWidth, fit.UsableHeight, fit.Window.Width, fit.Window.Height));
    }

    /// <summary>
    /// Frames per second that <see cref="WaitForNextFrame"/> waits for; zero or less draws as fast as it can. Where
    /// the window library's event poll cannot be reached, raylib waits inside the frame's end instead.
    /// </summary>
    public void SetTargetFrameRate(int framesPerSecond)
    {
        targetFrameSeconds = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0;
        Raylib.SetTargetFPS(pollEvents == 0 ? Math.Max(0, framesPerSecond) : 0);
        frameStarted = Raylib.GetTime();
        Renderer.ShowsFramesLater = showFramesLater && PacesItself;
    }

    // frames are paced here, not inside raylib's end of frame
    private bool PacesItself => pollEvents != 0 && targetFrameSeconds > 0;

    /// <summary>
    /// Whether a frame's end may return while the GL driver still draws its picture, which <see cref="Present"/> then
    /// shows, so the time the driver takes is the caller's. Only a window that paces its frames does so; otherwise,
    /// and by default, the frame's end shows its picture, as raylib's does.
    /// </summary>
    public bool ShowFramesLater
    {
        get => showFramesLater;
        set
        {
            showFramesLater = value;
            Renderer.ShowsFramesLater = value && PacesItself;
        }
    }

    /// <summary>
    /// Shows the frame that ended. While the GL driver still draws it, <paramref name="meanwhile"/> is handed a test
    /// that turns true once the picture is drawn, and returns once it has; then the picture is shown and the input
    /// that came is read, as at a frame's end. Nothing is left to do for a frame whose end showed it.
    /// </summary>
    public void Present(Action<Func<bool>> meanwhile)
    {
        ArgumentNullException.ThrowIfNull(meanwhile);
        if (!Renderer.FrameToShow) return;
        if (!Renderer.FrameDrawn) meanwhile(frameDrawn);
        Renderer.ShowFrame();
    }

    /// <summary>
    /// After a frame has ended, waits until the next one is due at the target frame rate: the time left is handed to
    /// <paramref name="meanwhile"/>, which returns once it has passed. The input that came meanwhile is read then, as
    /// raylib reads it after its own wait, so it reaches the next frame.
    /// </summary>
    public void WaitForNextFrame(Action<TimeSpan> meanwhile)
    {
        ArgumentNullException.ThrowIfNull(meanwhile);
        if (pollEvents != 0 && targetFrameSeconds > 0)
        {
            double left = frameStarted + targetFrameSeconds - Raylib.GetTime();
            if (left > 0)
            {
                meanwhile(TimeSpan.FromSeconds(left));
                ((delegate* unmanaged[Cdecl]<void>)pollEvents)();
            }
        }
        frameStarted = Raylib.GetTime();
    }

    // The window library's event poll, or 0 when it cannot be reached.
    private static nint FindPollEvents()
    {
        try
        {
            return WindowLibrary.Function("glfwPollEvents");
        }
        catch (Exception e) when (WindowLibrary.IsUnavailable(e))
        {
            Log.Info($"frames are paced inside raylib, so work that finishes while a frame is waited for is taken up in the next one: {e.Message}");
            return 0;
        }
    }

    /// <summary>Changes the window's title.</summary>
    public void SetTitle(string title) => Raylib.SetWindowTitle(title);

    /// <summary>Changes the size of the drawing area.</summary>
    public void Resize(int width, int height) => Raylib.SetWindowSize(width, height);

    /// <summary>Moves the mouse pointer to a window pixel, x from the left and y from the top.</summary>
    public void MoveMouse(int x, int y) => Raylib.SetMousePosition(x, y);

    /// <summary>
    /// Hands the mouse to the pointer, positions in window pixels from the lower-left corner, y up: every press and
    /// release of the left button (the finger) since the last call, in order, each where it happened; then the
    /// cursor's present position and the wheel turned.
    /// </summary>
    public void ReadPointer(PointerState pointer)
    {
        if (MouseButtonEvents.Installed)
        {
            while (MouseButtonEvents.TryTake(out bool pressed, out var at))
            {
                if (pressed) pointer.Press(ToPointer(at));
                else pointer.Release(ToPointer(at));
            }
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left) != pointer.Pressed)
        {
            var at = ToPointer(Raylib.GetMousePosition());
            if (pointer.Pressed) pointer.Release(at);
            else pointer.Press(at);
        }
        pointer.MoveTo(ToPointer(Raylib.GetMousePosition()));
        pointer.Scroll(Raylib.GetMouseWheelMove());
    }

    private Vector2 ToPointer(Vector2 window) => new(window.X, Height - window.Y);

    /// <summary>Frees what the renderer uploaded and closes the window.</summary>
    public void Dispose()
    {
        if (closed) return;
        closed = true;
        Renderer.Dispose();
        MouseButtonEvents.Uninstall();
        Raylib.CloseWindow();
        if (open == this) open = null;
    }
}
