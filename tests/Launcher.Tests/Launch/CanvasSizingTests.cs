/*
 * Checks how GameLauncher.SizeCanvas turns a screen size into a match weight and the canvas size
 * and scale published in static fields, which are reset around each test.
 */
namespace Launcher.Tests.Launch;

public sealed class CanvasSizingTests : IDisposable
{
    public CanvasSizingTests() => LauncherStatics.Reset();

    public void Dispose() => LauncherStatics.Reset();

    /// <summary>
    /// For 1080 by 3000 the width matches (weight 0), the height 3000 is capped at 2541, and the
    /// scale is 2541 / 2341 = 1.0854336.
    /// </summary>
    [Theory]
    [InlineData(1080, 2341, 1f, 1080f, 2341f, 1f)]
    [InlineData(1080, 2340, 1f, 1080.4615f, 2341f, 1.0004274f)]
    [InlineData(1080, 2400, 0f, 1080f, 2400f, 1.0252029f)]
    [InlineData(1080, 3000, 0f, 1080f, 2541f, 1.0854336f)]
    [InlineData(1536, 2048, 1f, 1180f, 2341f, 1.0925926f)]
    [InlineData(2340, 1080, 1f, 1180f, 2341f, 1.0925926f)]
    [InlineData(540, 1170, 1f, 1080.4615f, 2341f, 1.0004274f)]
    public void The_canvas_matches_the_narrow_axis_and_caps_the_published_size(int w, int h, float match, float canvasW, float canvasH, float scale)
    {
        float weight = GameLauncher.SizeCanvas(w, h);

        Assert.Equal(match, weight);
        Assert.Equal(canvasW, GameLauncherUtil.CANVAS_W, 3);
        Assert.Equal(canvasH, GameLauncherUtil.CANVAS_H, 3);
        Assert.Equal(scale, GameLauncherUtil.SCALE_STAGE, 6);
    }

    [Fact]
    public void A_screen_of_the_stage_aspect_keeps_an_earlier_scale()
    {
        // At exactly 1080:2341 the scale is not written, so the 1.5 set here survives.
        GameLauncherUtil.SCALE_STAGE = 1.5f;

        Assert.Equal(1f, GameLauncher.SizeCanvas(540, 1170.5f));
        Assert.Equal(1.5f, GameLauncherUtil.SCALE_STAGE);
    }
}
