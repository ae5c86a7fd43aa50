using Engine.Render;

namespace Player.Tests.EndToEnd;

/// <summary>
/// The player's window as the display shows it: its real size, which the launcher sized its canvas from, so points
/// of the design stage land where the launcher draws them.
/// </summary>
internal sealed record PlayerWindow(nint Handle, int Width, int Height)
{
    private const float StageWidth = 1080f;
    private const float StageHeight = 2341f;

    /// <summary>A point of the design stage (centre origin, y up) in window pixels, by the launcher's canvas rule.</summary>
    public (int X, int Y) StagePoint(float x, float y)
    {
        float scale = StageWidth - StageHeight / Height * Width > 0f ? Width / StageWidth : Height / StageHeight;
        return ((int)MathF.Round(Width / 2f + x * scale), (int)MathF.Round(Height / 2f - y * scale));
    }

    /// <summary>
    /// Waits for the process's window with the title and checks that it lies whole on the screen at the size the
    /// shape expects: the size asked, or the default size fitted to the screen.
    /// </summary>
    public static PlayerWindow Find(XDisplay x, PlayerProcess player, string title, WindowShape shape)
    {
        nint handle = 0;
        player.WaitUntil(() => (handle = x.FindWindow(title, player.ProcessId)) != 0, $"the player's window \"{title}\"");
        var (screenWidth, screenHeight) = x.ScreenSize;
        // the size the player asks for lands a moment after the window maps
        var expected = shape.Asked ?? Fitted(WindowShape.DefaultSize, screenWidth, screenHeight);
        (int X, int Y, int Width, int Height) geometry = default;
        player.WaitUntil(() => (geometry = x.Geometry(handle)) is var g && (g.Width, g.Height) == expected, $"the window at {expected.Width} x {expected.Height}", TimeSpan.FromSeconds(10));
        Assert.True(geometry.X >= 0 && geometry.Y >= 0 && geometry.X + geometry.Width <= screenWidth && geometry.Y + geometry.Height <= screenHeight,
            $"the window {geometry.Width} x {geometry.Height} at ({geometry.X}, {geometry.Y}) reaches past the screen {screenWidth} x {screenHeight}");
        return new PlayerWindow(handle, geometry.Width, geometry.Height);
    }

    // On a screen without a desktop the usable area is the whole screen and the window has no frame.
    private static (int Width, int Height) Fitted((int Width, int Height) size, int screenWidth, int screenHeight)
    {
        if (size.Width <= screenWidth && size.Height <= screenHeight) return size;
        double scale = Math.Min((double)screenWidth / size.Width, (double)screenHeight / size.Height);
        return ((int)Math.Floor(size.Width * scale), (int)Math.Floor(size.Height * scale));
    }

    public PixelImage Capture(XDisplay x) => x.Capture(Handle);
}
