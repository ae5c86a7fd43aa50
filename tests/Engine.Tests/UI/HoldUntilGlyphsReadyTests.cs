using Engine.Tests.Text;

namespace Engine.Tests.UI;

/// <summary>
/// A panel with a long text of characters no other test draws, held until its glyphs are ready, over a backdrop
/// that records the clicks reaching it. The glyphs are generated for real, so a panel of many characters waits for
/// tens of milliseconds of work on all cores while frames of the manual clock take a fraction of one.
/// </summary>
public sealed class HoldUntilGlyphsReadyTests : IDisposable
{
    private const int ManyCharacters = 600;
    private readonly TempFolder folder = new();
    private readonly EngineHost host;
    private readonly FontAsset font = ShippedFont.Load();
    private readonly RecordingRenderer renderer = new();
    private readonly List<string> journal = new();
    private readonly SdfText text;
    private readonly HoldUntilGlyphsReady hold;
    private readonly RectTransform panel;

    public HoldUntilGlyphsReadyTests()
    {
        host = new EngineHost(new EngineHostOptions
        {
            KeepLogLines = true,
            Renderer = renderer,
            App = new AppSettings { ScreenWidth = 540, ScreenHeight = 1170, ResourcesPath = ShippedFont.ResourcesPath, PersistentDataPath = folder.Path },
        }).Start();
        var (_, _, canvas) = CanvasScene.Create();
        var backdrop = SceneObject.CreateWithRect("Backdrop").RectTransform;
        backdrop.SetParent(canvas.Transform);
        backdrop.SizeDelta = new Vector2(540f, 1170f);
        backdrop.SceneObject.AddComponent<Image>();
        backdrop.SceneObject.AddComponent<RecordingHandler>().Journal = journal;

        panel = SceneObject.CreateWithRect("Panel").RectTransform;
        panel.SetParent(canvas.Transform);
        panel.SizeDelta = new Vector2(500f, 1100f);
        panel.SceneObject.AddComponent<Image>();
        panel.SceneObject.AddComponent<RecordingHandler>().Journal = journal;
        hold = panel.SceneObject.AddComponent<HoldUntilGlyphsReady>();
        hold.MaxHoldSeconds = 3600f;

        text = SceneObject.CreateWithRect("Text").AddComponent<SdfText>();
        text.Transform.SetParent(panel);
        text.RectTransform.SizeDelta = new Vector2(500f, 1100f);
        text.Font = font;
        text.FontSize = 16f;
    }

    public void Dispose()
    {
        host.Dispose();
        font.Dispose();
        folder.Dispose();
    }

    private string Characters(int first, int count) => ShippedFont.DistinctCharacters(font, first, count);

    private int DrawnGlyphs() => TextScene.GlyphQuadCount(renderer.Quads);

    // the backdrop's quad, and the panel's when it is drawn
    private bool PanelDrawn() => renderer.Quads.Where(q => q.Style.Shader != ShaderKind.SdfText).Sum(q => q.Vertices.Length / 4) == 2;

    // every frame until the text is whole: the panel is either left out or drawn with every glyph
    private void StepUntilWhole(int glyphs)
    {
        for (int frame = 0; frame < 3000 && DrawnGlyphs() < glyphs; frame++)
        {
            host.Step();
            Assert.True(DrawnGlyphs() == 0 || DrawnGlyphs() == glyphs, $"frame {host.Time.FrameCount} drew {DrawnGlyphs()} of the {glyphs} glyphs");
            Assert.Equal(hold.IsHolding, !PanelDrawn());
        }
        Assert.Equal(glyphs, DrawnGlyphs());
    }

    // pointer input reads the frame drawn last, so a tap in the next frame meets the panel as that frame left it
    private void TapWithinOneFrame()
    {
        var centre = PointerDriver.CentreOf(panel);
        host.Pointer.MoveTo(centre);
        host.Pointer.Press(centre);
        host.Pointer.Release(centre);
        host.Step();
    }

    [Fact]
    public void A_held_panel_shows_with_every_glyph_in_its_first_frame_takes_no_clicks_before_and_holds_again_when_shown_anew()
    {
        text.Text = Characters(0, ManyCharacters);

        host.Step();
        Assert.True(hold.IsHolding, "the glyphs cannot be ready one frame after they were asked for");
        Assert.Equal(0, DrawnGlyphs());
        TapWithinOneFrame();
        Assert.Contains("Backdrop:click", journal);
        Assert.DoesNotContain("Panel:click", journal);

        StepUntilWhole(ManyCharacters);
        journal.Clear();
        TapWithinOneFrame();
        Assert.Contains("Panel:click", journal);
        Assert.DoesNotContain("Backdrop:click", journal);

        // hidden, given new characters and shown again: held again until they are ready too
        panel.SceneObject.SetActive(false);
        text.Text = Characters(ManyCharacters, ManyCharacters);
        host.Step();
        panel.SceneObject.SetActive(true);
        host.Step();
        Assert.True(hold.IsHolding);
        StepUntilWhole(ManyCharacters);
        Assert.DoesNotContain(host.Capture.Entries, e => e.Message.Contains("is shown after", StringComparison.Ordinal));
    }

    [Fact]
    public void A_panel_whose_glyphs_take_longer_than_the_bound_is_shown_as_it_is_with_a_log_line_and_fills_in()
    {
        // far more than a few frames of work even on many cores
        const int slow = 2000;
        hold.MaxHoldSeconds = 2f / 60f;
        text.Text = Characters(0, slow);

        Assert.True(host.RunUntil(PanelDrawn, 10), "the panel was not shown after its bound");

        Assert.InRange(host.Time.Now, 2.0 / 60.0 - 1e-6, 4.0 / 60.0);
        Assert.InRange(DrawnGlyphs(), 0, slow - 1);
        Assert.Contains(host.Capture.Entries, e => e.Message == "\"Panel\" is shown after 0.03 s although glyphs of its texts are still being made");
        Assert.True(host.RunUntil(() => DrawnGlyphs() == slow, 3000), "the glyphs did not fill in");
        Assert.False(hold.IsHolding);
    }

    [Fact]
    public void Content_replaced_under_a_shown_panel_is_held_again_on_request()
    {
        text.Text = Characters(0, 40);
        StepUntilWhole(40);

        text.Text = Characters(2000, ManyCharacters);
        hold.HoldAgain();

        StepUntilWhole(ManyCharacters);
        Assert.Throws<ArgumentOutOfRangeException>(() => hold.MaxHoldSeconds = float.NaN);
    }
}
