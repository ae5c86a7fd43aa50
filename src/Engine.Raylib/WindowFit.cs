namespace Engine.Render;

/// <summary>
/// Where a window of a requested size goes on a screen's usable area: as asked when it fits there with its frame,
/// else scaled down keeping its aspect until it does, and centred on the area.
/// </summary>
internal readonly record struct WindowFit(PixelRect Window, int RequestedWidth, int RequestedHeight, int UsableWidth, int UsableHeight)
{
    /// <summary>True when the window had to be made smaller than asked.</summary>
    public bool Scaled => Window.Width != RequestedWidth || Window.Height != RequestedHeight;

    /// <summary>
    /// Fits a drawing area of the requested size, with the frame the window system puts around it, into the usable
    /// area (screen pixels). An area that leaves no room, as an unknown monitor reports, keeps the requested size.
    /// </summary>
    public static WindowFit Place(int width, int height, PixelRect usable, WindowFrame frame)
    {
        int roomWidth = usable.Width - frame.Left - frame.Right;
        int roomHeight = usable.Height - frame.Top - frame.Bottom;
        if (roomWidth <= 0 || roomHeight <= 0 || (width <= roomWidth && height <= roomHeight))
            return new WindowFit(Centred(width, height, usable, frame), width, height, roomWidth, roomHeight);
        double scale = Math.Min((double)roomWidth / width, (double)roomHeight / height);
        int fittedWidth = Math.Clamp((int)Math.Floor(width * scale), 1, roomWidth);
        int fittedHeight = Math.Clamp((int)Math.Floor(height * scale), 1, roomHeight);
        return new WindowFit(Centred(fittedWidth, fittedHeight, usable, frame), width, height, roomWidth, roomHeight);
    }

    private static PixelRect Centred(int width, int height, PixelRect usable, WindowFrame frame)
    {
        int outerWidth = width + frame.Left + frame.Right;
        int outerHeight = height + frame.Top + frame.Bottom;
        int x = usable.X + Math.Max(0, (usable.Width - outerWidth) / 2) + frame.Left;
        int y = usable.Y + Math.Max(0, (usable.Height - outerHeight) / 2) + frame.Top;
        return new PixelRect(x, y, width, height);
    }
}
