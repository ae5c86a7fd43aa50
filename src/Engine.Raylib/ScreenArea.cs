using Raylib_cs;

namespace Engine.Render;

/// <summary>
/// The usable area of the monitor the open window is on, as the window system reports it (the work area, without
/// panels and docks; a screen without a desktop reports the whole screen), and the frame it puts around the window.
/// They come from the window library that raylib's native build carries; where it does not expose them, the
/// monitor's whole area and no frame stand in.
/// </summary>
internal static unsafe class ScreenArea
{
    private const string MonitorsFunction = "glfwGetMonitors";
    private const string WorkAreaFunction = "glfwGetMonitorWorkarea";
    private const string FrameSizeFunction = "glfwGetWindowFrameSize";

    /// <summary>The usable area in screen pixels, and the window's frame.</summary>
    public static (PixelRect Usable, WindowFrame Frame) OfOpenWindow()
    {
        int monitor = Raylib.GetCurrentMonitor();
        var position = Raylib.GetMonitorPosition(monitor);
        var whole = new PixelRect((int)position.X, (int)position.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        try
        {
            var monitors = (delegate* unmanaged[Cdecl]<int*, nint*>)WindowLibrary.Function(MonitorsFunction);
            var workArea = (delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)WindowLibrary.Function(WorkAreaFunction);
            var frameSize = (delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)WindowLibrary.Function(FrameSizeFunction);
            int count = 0;
            nint* list = monitors(&count);
            var usable = whole;
            if (list != null && monitor >= 0 && monitor < count)
            {
                int x = 0, y = 0, width = 0, height = 0;
                workArea(list[monitor], &x, &y, &width, &height);
                if (width > 0 && height > 0) usable = new PixelRect(x, y, width, height);
            }
            int left = 0, top = 0, right = 0, bottom = 0;
            frameSize((nint)Raylib.GetWindowHandle(), &left, &top, &right, &bottom);
            return (usable, new WindowFrame(Math.Max(0, left), Math.Max(0, top), Math.Max(0, right), Math.Max(0, bottom)));
        }
        catch (Exception e) when (WindowLibrary.IsUnavailable(e))
        {
            return (whole, WindowFrame.None);
        }
    }
}
