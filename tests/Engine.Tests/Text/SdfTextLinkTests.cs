/*
 * Checks that link tags in an SdfText become areas that can be hit, and that FindLinkAt turns a
 * screen point back into a link's index, or -1 when no link is there. AddLinkLine puts a four-link
 * text on a TextScene's canvas, and the tests read Links and their Areas in the text's local
 * space. The hit tests then carry a local point to the screen, through the canvas or through a
 * matrix of their own, and expect the link it was taken from.
 */
namespace Engine.Tests.Text;

public class SdfTextLinkTests
{
    /// <summary>
    /// Without its tags this is 40 characters, and the order of the tags gives the links their
    /// indices 0 to 3. The commas are ASCII, so their width is read from the layout instead of
    /// being counted as 38.
    /// </summary>
    private const string LinkLine =
        "点击查看<color=#00baf9><u><link=yinsi>《隐私政策》</link></u></color>,<color=#00baf9><u><link=xieyi>《用户协议》</link></u></color>,<color=#00baf9><u><link=child>《儿童隐私保护指引》</link></u></color>,<color=#00baf9><u><link=third>《第三方服务共享清单》</link></u></color>";

    // the shipped face's line: 1.448 em
    private const float Line = 1.448f * 38f;

    // the privacy dialog's link line: 38, left/top, 680 x 170 at (12, -550)
    private static SdfText AddLinkLine(TextScene scene)
    {
        var text = scene.AddText("LinkText", 680f, 170f, 12f, -550f);
        text.FontSize = 38f;
        text.Color = Color.FromBytes(0x66, 0x66, 0x66);
        text.RichText = true;
        text.Text = LinkLine;
        return text;
    }

    [Fact]
    public void The_link_line_lays_out_four_links_with_their_ids_and_captions()
    {
        using var scene = new TextScene();
        var text = AddLinkLine(scene);

        // No frame has run yet: reading Links is enough to have the text laid out.
        Assert.Equal(new[] { "yinsi", "xieyi", "child", "third" }, text.Links.Select(l => l.Id).ToArray());
        Assert.Equal(new[] { "《隐私政策》", "《用户协议》", "《儿童隐私保护指引》", "《第三方服务共享清单》" }, text.Links.Select(l => l.Text).ToArray());
        // 680 holds 17 ideographs of 38: the opening mark of the third link moves down with it, and the last one
        // breaks inside its caption
        Assert.Equal(3, text.LineCount);
        Assert.Equal(new[] { 1, 1, 1, 2 }, text.Links.Select(l => l.Areas.Count).ToArray());
        var rect = text.RectTransform.Rect;
        var first = text.Links[0].Areas[0];
        // The four lead-in characters put the link at 4 x 38 = 152, and its six characters, marks
        // included, make it 228 wide.
        Assert.Equal(rect.X + 4 * 38f, first.X, 1);
        Assert.Equal(6 * 38f, first.Width, 1);
        // Y points up and an area's Y is its lower edge, so the first line's area starts 55.024
        // below the rectangle's top.
        Assert.Equal(rect.YMax - Line, first.Y, 1);
        Assert.Equal(Line, first.Height, 1);
        var third = text.Links[2].Areas[0];
        Assert.Equal(rect.X, third.X, 1);
        Assert.Equal(10 * 38f, third.Width, 1);
        Assert.Equal(rect.YMax - 2 * Line, third.Y, 1);
    }

    [Fact]
    public void The_hit_test_finds_each_link_at_its_middle_and_none_between_them()
    {
        using var scene = new TextScene();
        var text = AddLinkLine(scene);
        scene.Step();
        var rect = text.RectTransform.Rect;
        // 19 below the top is inside the first line, which is 55.024 tall; another 38 down gives
        // 57, just inside the second line (55.024 to 110.048).
        float lineMiddle = rect.YMax - 19f;

        // characters: 点击查看 0-3, 《隐私政策》 4-9, comma 10, 《用户协议》 11-16, comma 17 (line 1);
        // 《儿童隐私保护指引》 18-27, comma 28, then the fourth link's start (line 2)
        var points = new List<(Vector2 Local, int Link, string What)>
        {
            (new Vector2(rect.X + 7 * 38f, lineMiddle), 0, "the middle of 《隐私政策》"),
            (new Vector2(rect.X + 10 * 38f + text.Layout.Characters[10].Advance + 3 * 38f, lineMiddle), 1, "the middle of 《用户协议》"),
            (new Vector2(rect.X + 5 * 38f, lineMiddle - 38f), 2, "the middle of 《儿童隐私保护指引》"),
            (new Vector2(rect.X + 2 * 38f, lineMiddle), -1, "the lead-in 点击查看"),
            (new Vector2(rect.X + 10 * 38f + text.Layout.Characters[10].Advance / 2f, lineMiddle), -1, "the comma between the first two links"),
            (new Vector2(rect.X + 10 * 38f + text.Layout.Characters[28].Advance / 2f, lineMiddle - 38f), -1, "the comma between the third and the fourth"),
            (new Vector2(rect.X + 300f, rect.YMax - 3 * 38f - 20f), -1, "below the last line"),
            (new Vector2(rect.XMax + 50f, lineMiddle), -1, "right of the text"),
        };
        // the fourth link is on two lines: the middle of each part
        foreach (var area in text.Links[3].Areas) points.Add((area.Center, 3, "a middle of 《第三方服务共享清单》"));

        // Each point goes from local space to the screen through the canvas, and FindLinkAt has to
        // undo that with the same camera.
        foreach (var (local, link, what) in points)
            Assert.True(link == text.FindLinkAt(scene.ScreenPointOf(text, local), scene.Camera), $"{what}: expected link {link}");
    }

    [Fact]
    public void The_hit_test_follows_the_texts_place_on_its_canvas()
    {
        // With the text's own scale of 1.5 a local unit covers 0.8 x 1.5 = 1.2 pixels, so a hit
        // test that left out either scale would look in the wrong place.
        using var scene = new TextScene(canvasScale: 0.8f);
        var text = AddLinkLine(scene);
        text.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        text.RectTransform.AnchoredPosition = new Vector2(-100f, 300f);
        scene.Step();
        var middle = text.Links[1].Areas[0].Center;
        var screen = scene.ScreenPointOf(text, middle);

        Assert.Equal(1, text.FindLinkAt(screen, scene.Camera));
        // moved on the canvas, the link is no longer under that point
        text.RectTransform.AnchoredPosition = new Vector2(-100f, 0f);
        // The text went down 300 canvas units, or 240 pixels, with no frame in between, so the hit
        // test has to read the current transform and not the last drawn one.
        Assert.Equal(-1, text.FindLinkAt(screen, scene.Camera));
        Assert.Equal(1, text.FindLinkAt(scene.ScreenPointOf(text, middle), scene.Camera));
    }

    [Fact]
    public void Off_a_canvas_the_hit_test_uses_where_the_text_was_last_drawn()
    {
        using var scene = new TextScene();
        var text = AddLinkLine(scene);
        // Without a canvas above it the text has only the matrix of its last draw to go by, so
        // Draw must run before FindLinkAt.
        text.Transform.SetParent(null);
        // Scales and flips y first, then moves: local (10, 20) lands on pixel (320, 360).
        var toPixels = Matrix4x4.CreateScale(2f, -2f, 1f) * Matrix4x4.CreateTranslation(300f, 400f, 0f);
        var context = new Engine.UI.GraphicDrawContext(scene.Renderer) { LocalToPixels = toPixels };
        text.Draw(context);
        var middle = text.Links[2].Areas[0].Center;
        var pixel = Vector2.Transform(middle, toPixels);

        // Pixels count down from the top and screen points up from the bottom, so y is turned
        // over: pixel 360 of 1170 is screen 810.
        Assert.Equal(2, text.FindLinkAt(new Vector3(pixel.X, scene.Host.App.ScreenHeight - pixel.Y, 0f), null));
    }

    [Fact]
    public void A_text_without_links_or_a_destroyed_camera_finds_none()
    {
        using var scene = new TextScene();
        var text = scene.AddText("Plain", 680f, 170f);
        text.Text = "点击查看《隐私政策》";
        scene.Draw(text);
        Assert.Equal(-1, text.FindLinkAt(scene.ScreenPointOf(text, text.RectTransform.Rect.Center), scene.Camera));

        var linked = AddLinkLine(scene);
        scene.Draw(linked);
        // The point is taken while the camera still exists, so it is over link 0 and the -1 comes
        // from the destroyed camera.
        var middle = scene.ScreenPointOf(linked, linked.Links[0].Areas[0].Center);
        scene.Camera.SceneObject.Destroy();
        Assert.Equal(-1, linked.FindLinkAt(middle, scene.Camera));
    }
}
