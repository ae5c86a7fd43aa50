using Engine.Render;

namespace Player.Tests;

public sealed class WindowFitTests
{
    // requested size; usable area (x, y, width, height); frame (left, top, right, bottom); expected window (x, y, width, height)
    public static TheoryData<(int, int), (int, int, int, int), (int, int, int, int), (int, int, int, int)> Cases => new()
    {
        // fits as asked: kept, centred
        { (540, 1170), (0, 0, 1280, 1600), (0, 0, 0, 0), (370, 215, 540, 1170) },
        // exactly the area
        { (1366, 768), (0, 0, 1366, 768), (0, 0, 0, 0), (0, 0, 1366, 768) },
        // the default window on a full-HD and on a laptop screen: the height decides
        { (540, 1170), (0, 0, 1920, 1080), (0, 0, 0, 0), (711, 0, 498, 1080) },
        { (540, 1170), (0, 0, 1366, 768), (0, 0, 0, 0), (506, 0, 354, 768) },
        { (1080, 1920), (0, 0, 1280, 1400), (0, 0, 0, 0), (246, 0, 787, 1400) },
        // a wide window: the width decides
        { (2000, 600), (0, 0, 1366, 768), (0, 0, 0, 0), (0, 179, 1366, 409) },
        // a panel at the top and a title bar: the frame fits too, and the window starts below both
        { (540, 1170), (0, 27, 1366, 741), (1, 30, 1, 1), (519, 57, 327, 710) },
        // a second monitor right of the first
        { (540, 1170), (1920, 0, 1366, 768), (0, 0, 0, 0), (2426, 0, 354, 768) },
        // a monitor that reports no area keeps the size asked
        { (540, 1170), (0, 0, 0, 0), (0, 0, 0, 0), (0, 0, 540, 1170) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_window_fits_the_usable_area_keeping_its_aspect((int W, int H) asked, (int X, int Y, int W, int H) usable, (int L, int T, int R, int B) frame, (int X, int Y, int W, int H) expected)
    {
        var fit = WindowFit.Place(asked.W, asked.H, new PixelRect(usable.X, usable.Y, usable.W, usable.H), new WindowFrame(frame.L, frame.T, frame.R, frame.B));

        Assert.Equal(new PixelRect(expected.X, expected.Y, expected.W, expected.H), fit.Window);
        Assert.Equal((expected.W, expected.H) != asked, fit.Scaled);
        // the aspect holds up to the pixel that rounding takes off either side
        long crossed = Math.Abs((long)fit.Window.Width * asked.H - (long)fit.Window.Height * asked.W);
        Assert.True(crossed < Math.Max(asked.W, asked.H), $"{fit.Window} does not keep the aspect of {asked}");
    }
}
