using Engine.UI;

namespace Engine.Tests.WebView;

/// <summary>
/// The page's scale on the launcher's upright stage (1080 x 2341) under windows of every shape: a page the size of
/// the policy page, laid out at the device width, with one 16 px paragraph.
/// </summary>
public sealed class WebViewPixelRatioTests
{
    private static readonly Vector2 Stage = new(1080f, 2341f);
    private const string Page = "<html><head><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\"></head><body><p>隐私政策</p></body></html>";

    private sealed record Measured(float FontPixels, float CssAcross);

    private static Measured Measure(int width, int height, float pixelRatio = 0f)
    {
        using var scene = new WebViewScene(width, height, new Vector2(Stage.X, Stage.Y - 320f), Stage);
        scene.View.PixelRatio = pixelRatio;
        scene.View.UseWideViewPort = true;
        scene.View.LoadWithOverviewMode = true;
        scene.View.LoadHtmlString(Page, "");
        scene.View.Show();
        scene.WaitFor("finished");
        scene.Host.Step();
        var text = scene.View.PageTexts.Single();
        Assert.True(Canvas.TryLocalToPixels(text.Transform, out var toPixels), "the page's text is not on a canvas");
        float pixelsPerLocal = new Vector2(toPixels.M11, toPixels.M12).Length();
        float cssPerLocal = 16f / text.FontSize;
        return new Measured(text.FontSize * pixelsPerLocal, scene.View.PageRoot!.Rect.Width * cssPerLocal);
    }

    // font pixels of 16 CSS px: upright windows keep the screen's width over 360; a landscape one counts as the
    // upright screen of its height with its proportions, and a small one never goes below one pixel per CSS pixel
    [Theory]
    [InlineData(540, 1170, 24f)]
    [InlineData(720, 1280, 32f)]
    [InlineData(1080, 1920, 48f)]
    [InlineData(1280, 720, 18f)]
    [InlineData(1920, 1080, 27f)]
    [InlineData(2340, 1080, 16f * 1080f * 1080f / 2340f / 360f)]
    [InlineData(1170, 540, 16f)]
    public void The_page_text_follows_the_window_turned_upright(int width, int height, float fontPixels) =>
        Assert.Equal(fontPixels, Measure(width, height).FontPixels, 2);

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]
    [InlineData(900, 1000)]
    public void A_landscape_window_shows_as_many_css_pixels_across_as_the_same_window_upright(int width, int height)
    {
        var upright = Measure(width, height);
        var landscape = Measure(height, width);

        Assert.Equal(upright.CssAcross, landscape.CssAcross, 1);
        // the page spans a column narrower than the landscape window; its text must not be sized by the window
        Assert.True(landscape.FontPixels < upright.FontPixels, $"the text is {landscape.FontPixels} px at {height}x{width} against {upright.FontPixels} px at {width}x{height}");
    }

    [Fact]
    public void An_explicit_pixel_ratio_holds_at_every_window_shape()
    {
        Assert.Equal(32f, Measure(540, 1170, pixelRatio: 2f).FontPixels, 2);
        Assert.Equal(32f, Measure(1280, 720, pixelRatio: 2f).FontPixels, 2);
    }
}
