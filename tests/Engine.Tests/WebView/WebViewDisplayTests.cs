/*
 * Checks what a web view puts on screen and how it answers input, by stepping a WebViewScene's
 * frames by hand and then reading its renderer's quads, its page objects or its journal of
 * notifications. The usual path is to load a page, show the view, wait for the "finished" entry
 * and for the glyphs, then step once more so that layout and drawing are up to date before
 * measuring or clicking. Pages come from the shared WebPagesServer, from HTML strings or from
 * files in a temporary folder. Small helpers turn rectangles, text positions and link captions
 * into points that can be compared or clicked.
 */
using Engine.Tests.Text;
using Engine.WebView;

namespace Engine.Tests.WebView;

public sealed class WebViewDisplayTests : IClassFixture<WebPagesServer>
{
    private readonly WebPagesServer server;

    public WebViewDisplayTests(WebPagesServer server) => this.server = server;

    /// <summary>
    /// Steps a frame first, so the quads belong to the view's present state and not to the one
    /// before the last Show or Hide. The colour is compared exactly, vertex by vertex.
    /// </summary>
    private static bool DrawsBackground(WebViewScene scene, Color color)
    {
        scene.Host.Step();
        return scene.Renderer.Quads.Any(q => q.Style.Shader == ShaderKind.Plain && q.Vertices.Any(v => v.Color == color));
    }

    [Fact]
    public void The_page_is_drawn_only_while_shown_in_its_background_colour()
    {
        using var scene = new WebViewScene();
        // An unusual colour, so that no other plain quad in the scene is likely to match it.
        var background = new Color(0.9f, 0.8f, 0.7f, 1f);
        scene.View.BackgroundColor = background;
        scene.View.LoadHtmlString("<p>文字</p>", "");
        scene.WaitFor("finished");
        scene.WaitForGlyphs();
        // The page is loaded and its glyphs are ready, yet nothing is drawn because Show hasn't
        // been called.
        Assert.False(DrawsBackground(scene, background));

        Assert.True(scene.View.Show());
        // Show and Hide return whether they changed anything, so the second call in a row gives
        // false.
        Assert.False(scene.View.Show());
        Assert.True(DrawsBackground(scene, background));
        Assert.Contains(scene.Renderer.Quads, q => q.Style.Shader == ShaderKind.SdfText);

        Assert.True(scene.View.Hide());
        Assert.False(scene.View.Hide());
        Assert.False(DrawsBackground(scene, background));
        Assert.False(scene.View.IsShowing);
    }

    [Fact]
    public void A_wrapped_list_item_goes_on_under_its_text_with_its_marker_in_the_indent_before_it()
    {
        // Thirty full-width characters at 16 px need about 480 px, so they must wrap in a view 200
        // px wide.
        using var scene = new WebViewScene(size: new Vector2(200, 400));
        scene.View.LoadHtmlString("<ol><li>一二三四五六七八九十一二三四五六七八九十一二三四五六七八九十</li></ol>", "");
        scene.WaitFor("finished");
        scene.View.Show();
        scene.WaitForGlyphs();
        var text = scene.View.PageTexts.Single();
        // The marker is a text object of its own, the first child of the item's text, so it takes
        // no room in the item's lines.
        var marker = text.RectTransform.GetChild(0).SceneObject.GetComponent<SdfText>()!;
        Assert.Equal("1.", marker.Text);
        scene.Host.Step();

        var layout = text.Layout;
        Assert.True(layout.LineCount >= 2, $"the item should wrap in a 200-pixel view; it has {layout.LineCount} line");
        // Line starts are taken in world space, since the marker and the item's text each have
        // their own local coordinates.
        var starts = layout.Lines.Select(l => World(text, layout.Characters[l.First].X, layout.Characters[l.First].Baseline)).ToList();
        Assert.All(starts, s => Assert.Equal(starts[0].X, s.X, 0.01f));
        var last = marker.Layout.Characters[^1];
        // The right edge of the marker is its last character's x plus that character's advance.
        var markerEnd = World(marker, last.X + last.Advance, last.Baseline);
        Assert.True(markerEnd.X < starts[0].X, $"the marker ends at x {markerEnd.X}, not left of the text at {starts[0].X}");
        // Equal baselines put the marker on the item's first line.
        Assert.Equal(starts[0].Y, markerEnd.Y, 0.01f);
    }

    private static Vector3 World(SdfText text, float x, float y) => Vector3.Transform(new Vector3(x, y, 0f), text.RectTransform.WorldMatrix);

    [Fact]
    public void A_new_pages_text_is_drawn_whole_from_the_first_frame_that_shows_it()
    {
        using var scene = new WebViewScene();
        var font = DefaultFont.Get()!;
        scene.View.Show();
        // the bound is of the manual clock, whose frames outrun the glyphs of a loaded machine
        foreach (var hold in scene.View.PageRoot!.SceneObject.GetComponentsInChildren<HoldUntilGlyphsReady>(includeInactive: true)) hold.MaxHoldSeconds = 3600f;
        // The glyph count of the page shown before; 0 at first, as nothing has been loaded yet.
        int before = 0;
        // lengths that differ, so a frame of the page before is told from a whole new one
        foreach (var (first, length) in new[] { (0, 500), (600, 450) })
        {
            // The two rounds ask for different ranges of characters, so the second page can't
            // simply reuse the glyphs loaded for the first.
            string text = ShippedFont.DistinctCharacters(font, first, length);
            scene.View.LoadHtmlString($"<p>{text}</p>", "");
            // until the new page is whole, a frame draws the page before, nothing, or all of the new one
            for (int frame = 0; frame < 3000 && TextScene.GlyphQuadCount(scene.Renderer.Quads) != text.Length; frame++)
            {
                scene.Host.Step();
                int drawn = TextScene.GlyphQuadCount(scene.Renderer.Quads);
                // Any other count would be a page drawn with some of its glyphs missing. In the
                // second round 500, 0 and 450 are allowed, while 300 would fail.
                Assert.True(drawn == before || drawn == 0 || drawn == text.Length, $"a frame drew {drawn} of the page's {text.Length} glyphs");
            }
            // The loop also ends after 3000 frames, so this tells a page that became whole from
            // one that never did.
            Assert.Equal(text.Length, TextScene.GlyphQuadCount(scene.Renderer.Quads));
            before = text.Length;
        }
    }

    [Fact]
    public void A_fade_runs_over_its_duration_and_then_calls_the_completion()
    {
        using var scene = new WebViewScene();
        int shown = 0, hidden = 0;

        scene.View.Show(fade: true, WebViewTransitionEdge.None, 0.5f, () => shown++);
        scene.Host.Step(10);
        float alpha = scene.View.PageRoot!.SceneObject.GetComponent<CanvasGroup>()!.Alpha;
        // The bounds leave out both ends, which proves the fade is under way: a jump to 0 or 1
        // would fail.
        Assert.InRange(alpha, 0.05f, 0.95f);
        Assert.Equal(0, shown);
        // With these thirty the fade has had forty frames, enough to pass its half second.
        scene.Host.Step(30);
        Assert.Equal(1, shown);
        Assert.Equal(1f, scene.View.PageRoot.SceneObject.GetComponent<CanvasGroup>()!.Alpha);

        // With fade off and an edge given, the page slides out towards that edge instead.
        scene.View.Hide(fade: false, WebViewTransitionEdge.Bottom, 0.5f, () => hidden++);
        scene.Host.Step(10);
        // The page must stay active while it slides, or the movement would not be seen; it is
        // switched off only at the end.
        Assert.True(scene.View.PageRoot.SceneObject.ActiveSelf);
        Assert.True(scene.View.PageRoot.LocalPosition.Y < -1f, "the page should be sliding down");
        scene.Host.Step(30);
        Assert.Equal(1, hidden);
        Assert.False(scene.View.PageRoot.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_page_lies_over_the_reference_rectangle_and_follows_it()
    {
        using var scene = new WebViewScene();
        var reference = SceneObject.CreateWithRect("Reference").RectTransform;
        reference.SetParent(scene.Canvas.Transform);
        reference.SizeDelta = new Vector2(200, 100);
        reference.AnchoredPosition = new Vector2(30, -40);
        scene.View.ReferenceRectTransform = reference;
        scene.View.Show();
        scene.Host.Step();

        // The page isn't a child of the reference, so the two are compared by their world corners
        // rather than by their local positions.
        Assert.Equal(Corners(reference), Corners(scene.View.PageRoot!));
        reference.AnchoredPosition = new Vector2(-10, 60);
        reference.SizeDelta = new Vector2(150, 300);
        // The page takes up the new place and size when a frame runs, not at the moment the
        // reference changes.
        scene.Host.Step();
        Assert.Equal(Corners(reference), Corners(scene.View.PageRoot!));
    }

    /// <summary>
    /// Rounds to two decimals and drops z, so that two rectangles can be compared as equal despite
    /// small float errors.
    /// </summary>
    private static Vector3[] Corners(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return corners.Select(c => new Vector3(MathF.Round(c.X, 2), MathF.Round(c.Y, 2), 0)).ToArray();
    }

    [Fact]
    public void Tapping_a_link_loads_its_page_through_the_event_system()
    {
        using var scene = new WebViewScene();
        scene.View.Load(server.Url("/page.html"));
        scene.View.Show();
        scene.WaitFor("finished");
        scene.WaitForGlyphs();
        scene.Host.Step();

        scene.Pointer.Click(LinkPoint(scene, "另一页"));
        scene.WaitFor("finished");

        // The href is the relative "other.html", so the journal also shows that it was resolved
        // against the page's address.
        Assert.Equal("finished 200 " + server.Url("/other.html"), scene.Journal[^1]);
        Assert.Equal("另一页", scene.View.Title);
    }

    [Fact]
    public void A_link_with_a_registered_scheme_becomes_a_message_and_loads_nothing_until_the_scheme_is_removed()
    {
        using var scene = new WebViewScene();
        scene.View.AddUrlScheme("http:");
        // The trailing colon is dropped: schemes are kept in their bare form.
        Assert.Equal(new[] { "http" }, scene.View.UrlSchemes);
        scene.View.Load(server.Url("/page.html"));
        scene.View.Show();
        scene.WaitFor("finished");
        scene.WaitForGlyphs();
        scene.Host.Step();
        WebViewMessage? received = null;
        scene.View.MessageReceived += (_, m) => received = m;

        scene.Pointer.Click(LinkPoint(scene, "另一页"));
        // Gives a load five frames to show itself. The message being the last entry and the
        // unchanged Url then prove that none began.
        scene.Host.Step(5);

        Assert.Equal("message " + server.Url("/other.html"), scene.Journal[^1]);
        Assert.Equal("http", received!.Scheme);
        Assert.Equal(server.Url("/page.html"), scene.View.Url);

        // removed in another spelling of the same scheme, the link loads again
        scene.View.RemoveUrlScheme("HTTP://");
        scene.Pointer.Click(LinkPoint(scene, "另一页"));
        scene.WaitFor("finished");

        Assert.Empty(scene.View.UrlSchemes);
        Assert.Equal("finished 200 " + server.Url("/other.html"), scene.Journal[^1]);
    }

    [Fact]
    public void A_drag_scrolls_a_long_page_and_an_in_page_link_jumps_to_its_target()
    {
        using var scene = new WebViewScene();
        scene.View.Load(server.Url("/long.html"));
        scene.View.Show();
        scene.WaitFor("finished");
        scene.WaitForGlyphs();
        scene.Host.Step();
        var content = scene.View.PageScroll!.Content!;
        Assert.Equal(0f, content.AnchoredPosition.Y);

        // Dragging from y 200 to y 500 moves the pointer up by 300, and the content follows it
        // upwards, so its anchored y grows.
        scene.Pointer.Drag(new Vector2(180, 200), new Vector2(180, 500), steps: 10);
        Assert.True(content.AnchoredPosition.Y > 200f, $"the page did not scroll: {content.AnchoredPosition.Y}");

        // Movement left over from the drag has to stop first, or it could carry the content away
        // from the top, where the link must be to be clicked.
        scene.View.PageScroll.StopMovement();
        content.AnchoredPosition = Vector2.Zero;
        scene.Host.Step();
        scene.Pointer.Click(LinkPoint(scene, "到末尾"));
        var end = scene.View.PageTexts.Last();
        // The text is rebuilt from the parsed characters, which leaves out any rich text tags
        // around it. The cast to char is enough because these characters fit in one UTF-16 unit.
        Assert.Equal("末尾", string.Concat(end.ParsedText.Characters.Select(c => (char)c.CodePoint)));
        Assert.True(Canvas.CentreOnScreen(end.RectTransform, out var point) && point.Y > 0 && point.Y < 640, $"the target is not on screen: {point}");
        // The only "finished" is that of the first load: the jump scrolls the page and loads
        // nothing.
        Assert.Single(scene.Journal, j => j.StartsWith("finished", StringComparison.Ordinal));
    }

    [Fact]
    public void Should_close_hides_the_view_only_when_every_listener_agrees()
    {
        using var scene = new WebViewScene();
        bool answer = false;
        int asked = 0;
        scene.View.ShouldClose += _ =>
        {
            asked++;
            return answer;
        };
        scene.View.Show();

        // A listener that answers false keeps the view open, and RequestClose reports the refusal
        // through its result.
        Assert.False(scene.View.RequestClose());
        Assert.True(scene.View.IsShowing);
        answer = true;
        Assert.True(scene.View.RequestClose());
        Assert.False(scene.View.IsShowing);
        // The listener is asked again on each request; its earlier refusal isn't remembered.
        Assert.Equal(2, asked);
    }

    [Fact]
    public void A_wide_page_is_zoomed_to_fit_in_overview_mode_and_scrolls_sideways_without_it()
    {
        using var scene = new WebViewScene();
        scene.View.UseWideViewPort = true;
        scene.View.LoadWithOverviewMode = true;
        scene.View.Load(server.Url("/wide.html"));
        scene.View.Show();
        scene.WaitFor("finished");
        scene.Host.Step();
        var fitted = scene.View.PageTexts.Single().FontSize;
        // The page is laid out 1000 px wide and the view has 360, so everything shrinks by 0.36
        // and 16 px text becomes 5.76. It then fits across, so sideways scrolling is off.
        Assert.Equal(16f * 360f / 1000f, fitted, 2);
        Assert.False(scene.View.PageScroll!.Horizontal);

        // Changing the mode lays out the loaded page again on the next frame, with no new load:
        // the text returns to 16 and the content is at least 1000 wide.
        scene.View.LoadWithOverviewMode = false;
        scene.Host.Step();
        Assert.Equal(16f, scene.View.PageTexts.Single().FontSize, 2);
        Assert.True(scene.View.PageScroll.Horizontal);
        Assert.True(scene.View.PageScroll.Content!.Rect.Width >= 1000f);
    }

    [Theory]
    [InlineData("")]
    [InlineData("1abc")]
    [InlineData("my app")]
    public void A_malformed_scheme_is_refused_with_its_name(string scheme)
    {
        using var scene = new WebViewScene();

        // A scheme has to begin with a letter and can't hold a space, which rules out the three
        // cases. The exception is thrown from the call itself and quotes the name, even an empty
        // one.
        var e = Assert.Throws<ArgumentException>(() => scene.View.AddUrlScheme(scheme));
        Assert.Contains($"\"{scheme}\"", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_page_opens_other_files_only_with_file_access_from_file_urls()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "a.html"), "<p><a href=\"b.html\">b</a></p>");
        File.WriteAllText(Path.Combine(folder.Path, "b.html"), "<p>第二个文件</p>");
        using var scene = new WebViewScene();
        scene.View.Load(new Uri(Path.Combine(folder.Path, "a.html")).AbsoluteUri);
        scene.WaitFor("finished");

        // The relative link is resolved against the address of a.html, so one file page asks for
        // another. That is refused by default, with a File error.
        scene.View.OpenLink("b.html");
        Assert.Equal($"error {WebViewErrorCode.File}", scene.WaitFor("error"));

        // The error has replaced the page, so a.html is loaded again to be the page that the link
        // is opened from.
        scene.View.Load(new Uri(Path.Combine(folder.Path, "a.html")).AbsoluteUri);
        scene.WaitFor("finished");
        scene.View.AllowFileAccessFromFileUrls = true;
        scene.View.OpenLink("b.html");
        scene.WaitFor("finished");
        Assert.Equal(new[] { "第二个文件" }, scene.PageLines());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_spinner_turns_while_a_load_is_in_flight_when_it_is_on(bool spinner)
    {
        using var scene = new WebViewScene();
        scene.View.ShowSpinnerWhileLoading = spinner;
        scene.View.Show();
        // The gate must be renewed before the load, because the other case of this theory, or
        // another test, may have left it open.
        server.ResetGate();

        scene.View.Load(server.Url("/gated.html"));
        // The gate is still closed, so the load is certain to be in flight on these frames.
        scene.Host.Step(3);
        var spinning = scene.View.PageRoot!.Find("Spinner")!;
        Assert.Equal(spinner, spinning.SceneObject.ActiveSelf);
        server.Gate.SetResult();
        scene.WaitFor("finished");
        scene.Host.Step();

        // Holds for both cases: a spinner that was on goes off once the load ends, and one that
        // was off stays off.
        Assert.False(spinning.SceneObject.ActiveSelf);
    }

    // the screen point at the middle of the first link whose text is the caption
    private static Vector2 LinkPoint(WebViewScene scene, string caption)
    {
        foreach (var text in scene.View.PageTexts)
        {
            var link = text.Links.FirstOrDefault(l => l.Text == caption);
            if (link == null) continue;
            // A link that wraps has an area for each piece. The middle of the first is sure to lie
            // on the link, while the middle of them all might fall between lines.
            Assert.True(Canvas.LocalToScreen(text.Transform, link.Areas[0].Center, out var point));
            return point;
        }
        // Throwing names the missing caption here, instead of letting a click on the wrong place
        // fail later.
        throw new InvalidOperationException($"no link \"{caption}\" on the page");
    }
}
