/*
 * Checks CommonText, a widget that wraps a text component and a content size fitter: font choice,
 * line spacing, outlines, line estimates, alpha, wrapping and fitting. Several widget values are
 * conversions of component values that depend on the font size, so the helper sets that size
 * before a test converts anything. Outline tests watch which material is changed, because texts
 * with the same font share one until a text gets its own.
 */
using Engine.Resources;

namespace Launcher.Tests.Widgets;

public sealed class CommonTextTests : IDisposable
{
    private readonly WidgetScene scene = new();

    public void Dispose() => scene.Dispose();

    private CommonText Text(string value = "", float fontSize = 40f)
    {
        var widget = scene.Add<CommonText>("Text");
        widget.Create();
        widget.text!.FontSize = fontSize;
        widget.text.Text = value;
        return widget;
    }

    [Fact]
    public void Create_adds_the_text_with_line_spacing_1_and_an_unconstrained_fitter()
    {
        var widget = Text();

        Assert.Equal(1f, widget.text!.LineSpacing);
        // The widget reports extra space between lines, so the component's factor of 1 reads as 0.
        Assert.Equal(0f, widget.GetLineSpacing());
        Assert.Equal((FitMode.Unconstrained, FitMode.Unconstrained), (widget.contentSizeFitter!.HorizontalFit, widget.contentSizeFitter.VerticalFit));
        Assert.Same(DefaultFont.Get(), widget.text.ResolvedFont);
    }

    [Fact]
    public void The_font_is_the_launchers_then_the_games_then_the_default()
    {
        var game = FontAsset.LoadBuiltin(FontAsset.DefaultResourcePath)!;
        // The font is picked during Create, so a new text is made after each assignment.
        // FONT_ASSET is still set when FONT_STATIC_ASSET is added, which shows that the latter
        // takes precedence.
        Utils.FONT_ASSET = game;
        Assert.Same(game, Text().text!.Font);

        var launcher = FontAsset.LoadBuiltin(FontAsset.DefaultResourcePath)!;
        Utils.FONT_STATIC_ASSET = launcher;
        Assert.Same(launcher, Text().text!.Font);
    }

    [Fact]
    public void Line_spacing_converts_with_the_font_size()
    {
        var widget = Text(fontSize: 40);

        widget.SetLineSpacing(10);

        // The factor is 1 plus the spacing over the font size: 1 + 10 / 40 = 1.25. Reading it back
        // reverses this: (1.25 - 1) * 40 = 10.
        Assert.Equal(1.25f, widget.text!.LineSpacing);
        Assert.Equal(10f, widget.GetLineSpacing());
    }

    [Fact]
    public void An_outline_gives_the_text_a_material_of_its_own_and_clearing_sets_its_width_to_0()
    {
        var widget = Text(fontSize: 40);
        var shared = widget.text!.FontMaterial;

        widget.SetOutline(0xFF0000, 4);

        var own = widget.text.Material!;
        Assert.NotSame(shared, own);
        // The width is stored as a share of the font size: 4 / 40 = 0.1.
        Assert.Equal(0.1f, own.GetFloat(FontAsset.OutlineWidthProperty), 5);
        Assert.Equal(new Color(1, 0, 0, 1), own.GetColor(FontAsset.OutlineColorProperty));
        Assert.Equal(shared.Shader, own.Shader);
        // The shared material must stay untouched, or other texts in this font would gain the
        // outline too.
        Assert.Equal(0f, shared.GetFloat(FontAsset.OutlineWidthProperty));

        widget.ClearOutline();
        // Clearing neither returns to the shared material nor resets the colour; the width of 0
        // alone removes the outline.
        Assert.Same(own, widget.text.Material);
        Assert.Equal(0f, own.GetFloat(FontAsset.OutlineWidthProperty));
        Assert.Equal(new Color(1, 0, 0, 1), own.GetColor(FontAsset.OutlineColorProperty));
    }

    [Fact]
    public void Clearing_an_outline_that_comes_from_the_fonts_shared_material_takes_it_off_this_text_alone()
    {
        var widget = Text(fontSize: 40);
        var other = Text(fontSize: 40);
        var shared = widget.text!.FontMaterial;
        Assert.Same(shared, other.text!.FontMaterial);
        // The outline now sits in the material both texts use. Clearing it there would change the
        // other text as well, so ClearOutline has to give this text a material of its own with
        // width 0.
        shared.SetFloat(FontAsset.OutlineWidthProperty, 0.2f);

        widget.ClearOutline();

        Assert.NotSame(shared, widget.text.FontMaterial);
        Assert.Equal(0f, widget.text.FontMaterial.GetFloat(FontAsset.OutlineWidthProperty));
        Assert.Equal(shared.Shader, widget.text.FontMaterial.Shader);
        Assert.Equal(0.2f, shared.GetFloat(FontAsset.OutlineWidthProperty));
        Assert.Same(shared, other.text.FontMaterial);
    }

    [Fact]
    public void Clearing_a_text_without_any_outline_leaves_it_on_the_shared_material()
    {
        var widget = Text(fontSize: 40);
        var shared = widget.text!.FontMaterial;

        widget.ClearOutline();

        Assert.Same(shared, widget.text.FontMaterial);
        // With no outline to remove, no material is created; Material stays null and the text goes
        // on drawing with the one from its font.
        Assert.Null(widget.text.Material);
    }

    // preferred height, font size, line-spacing value, estimate
    public static TheoryData<float, float, float, int> Estimates => new()
    {
        { 30.5f, 30f, 1f, 1 },
        { 31.5f, 30f, 1f, 2 },
        { 75f, 30f, 1f, 2 },
        { 100f, 30f, 1f, 3 },
        { 0f, 30f, 1f, 1 },
        { 100f, 30f, 0f, 3 },
        { 100f, 30f, 2f, 2 },
        { 100f, 20f, 1.25f, 3 },
        { 50f, 0f, 1f, 1 },
    };

    /// <summary>
    /// The estimate never drops below 1 in these rows, even for a height of 0 or a font size of 0.
    /// At size 30 a height of 30.5 is still one line but 31.5 is two. It does not grow in
    /// proportion to the height: 75 gives 2 and 100 gives 3. A wider spacing lowers it, so 100 with
    /// a value of 2 gives 2, while a value of 0 gives the same 3 as a value of 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Estimates))]
    public void The_line_estimate_follows_the_rounded_height_and_the_line_step(float height, float fontSize, float lineSpacing, int lines)
    {
        Assert.Equal(lines, CommonText.EstimateLineCount(height, fontSize, lineSpacing));
    }

    [Fact]
    public void The_estimate_of_a_real_text_reads_its_preferred_height()
    {
        var empty = Text("", 30);
        var wrapped = Text("一二三四五六七八九十", 30);
        wrapped.SetWidth(100);
        wrapped.SetMultiLine(true);

        Assert.Equal(1, empty.GetNumLines());
        // Ten full-width characters of size 30 cannot fit a width of 100 on one or two lines. The
        // laid-out count is only bounded from below, because GetNumLines is an estimate from the
        // height and need not equal it.
        Assert.True(wrapped.text!.LineCount >= 3);
        Assert.Equal(CommonText.EstimateLineCount(wrapped.text.PreferredHeight, 30, 1), wrapped.GetNumLines());
        Assert.True(wrapped.GetNumLines() > 1);
        Assert.Equal(wrapped.text.PreferredHeight, wrapped.GetTextHeight());
        Assert.Equal(wrapped.text.PreferredWidth, wrapped.GetTextWidth());
    }

    [Fact]
    public void The_texts_own_alpha_leaves_the_widgets_alpha_which_a_base_reference_still_reaches()
    {
        var widget = Text("x");

        // Called through CommonText, SetAlpha changes the alpha of the text colour. Called through
        // a BaseUI reference it reaches the canvas group, so the static type of the variable
        // decides which alpha is meant, and the two values stay independent.
        widget.SetAlpha(0.3f);
        Assert.Equal(0.3f, widget.GetAlpha());
        Assert.Equal(0.3f, widget.text!.Color.A);
        Assert.Equal(1f, widget.canvasGroup!.Alpha);
        Assert.Equal(1f, ((BaseUI)widget).GetAlpha());

        ((BaseUI)widget).SetAlpha(0.6f);
        Assert.Equal(0.6f, widget.canvasGroup.Alpha);
        Assert.Equal(0.3f, widget.GetAlpha());
    }

    [Fact]
    public void Multi_line_off_stops_wrapping_and_leaves_the_overflow_mode()
    {
        var widget = Text("x");
        // Truncate and no wrapping are set first so that both effects of SetMultiLine(true) show.
        // Switching it off resets only the wrapping; Truncate does not come back.
        widget.text!.OverflowMode = TextOverflowMode.Truncate;
        widget.text.WordWrapping = false;

        widget.SetMultiLine(true);
        Assert.Equal((true, TextOverflowMode.Overflow), (widget.text.WordWrapping, widget.text.OverflowMode));
        widget.SetMultiLine(false);
        Assert.Equal((false, TextOverflowMode.Overflow), (widget.text.WordWrapping, widget.text.OverflowMode));
    }

    [Fact]
    public void A_fitted_text_takes_its_preferred_size_in_the_layout_pass_and_destroys_itself()
    {
        var widget = Text("确定", 40);
        widget.contentSizeFitter!.HorizontalFit = FitMode.PreferredSize;
        widget.contentSizeFitter.VerticalFit = FitMode.PreferredSize;

        // The fitter changes the size during the host's layout pass, so the widget has its
        // preferred size only after a step.
        scene.Host.Step();

        Assert.Equal(widget.GetTextWidth(), widget.GetWidth(), 3);
        Assert.Equal(widget.GetTextHeight(), widget.GetHeight(), 3);
        widget.DestroySelf();
        Assert.False(Engine.Scenes.SceneObject.Exists(widget.SceneObject));
    }
}
