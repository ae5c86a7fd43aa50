/*
 * Tests the pop-up frame CommonPopBGUI: its layout, colour schemes, star pattern, resizing and
 * title clipping. NewFrame builds a frame in the scene and Table gives the rows expected for the
 * same size, scheme and title; NodeTable.Check compares the two. Tests about a single value read
 * that node directly. xUnit makes a new instance for each case, so each has its own scene,
 * released in Dispose.
 */
using entry.ui;

namespace Launcher.Tests.Screens;

public sealed class PopFrameTests : IDisposable
{
    private readonly ScreenScene scene = new();

    /// <summary>
    /// The font and the pure-colour material are loaded before any test builds a frame.
    /// </summary>
    public PopFrameTests()
    {
        scene.LoadFont();
        Utils.LoadPureColorMaterial();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The title is set after Create. Its default is the same as in Table, so the two agree when a
    /// test names no title.
    /// </summary>
    private CommonPopBGUI NewFrame(float width, float height, int colorType, string title = "提示")
    {
        var frame = scene.Show<CommonPopBGUI>("BgPic", f => f.Create(width, height, colorType));
        frame.SetTitleText(title);
        return frame;
    }

    /// <summary>
    /// The rows are asked for with an empty parent path, so a leading slash is trimmed:
    /// "/TitleText" becomes "TitleText", a path directly below the frame.
    /// </summary>
    private static ScreenNode[] Table(float w, float h, PopScheme scheme, string title = "提示") =>
        ScreenTables.PopFrame("", w, h, scheme, title).Select(n => n with { Path = n.Path.TrimStart('/') }).ToArray();

    [Fact]
    public void The_server_prompts_frame_has_its_panels_tag_badge_and_title_where_they_belong()
    {
        var frame = NewFrame(920f, 602f, 0);

        NodeTable.Check(frame.SceneObject, Table(920f, 602f, PopScheme.Of(0)), ScreenScene.AppPictures);
        // the numbers the layout comes to for this frame
        Assert.Equal((355f, 256.5f), Place(frame, "TagBGPic"));
        Assert.Equal((-400f, 256f), Place(frame, "StarTitlePic"));
        Assert.Equal((5f, 256f), Place(frame, "TitleText"));
        Assert.Equal(511f, ScreenScene.Node(frame, "WhiteBGPic").RectTransform.Rect.Height);
        Assert.False(ScreenScene.Node(frame, "StarMaskBGPic").GetComponent<Mask>()!.ShowGraphic);
        Assert.Equal((920f, 602f), (frame.GetUIWidth(), frame.GetUIHeight()));
    }

    private static (float, float) Place(CommonPopBGUI frame, string path)
    {
        var rect = ScreenScene.Node(frame, path).RectTransform;
        return (rect.AnchoredPosition.X, rect.AnchoredPosition.Y);
    }

    /// <summary>
    /// Types 4 and -1 expect the colours of type 0, the fallback for unknown types. The colours are
    /// written out here instead of taken from PopScheme.Of, so a wrong entry there cannot hide a
    /// wrong frame.
    /// </summary>
    [Theory]
    [InlineData(0, 0x4A83EA, 0xF0F2FF, 0x66A0F6, 0xE7EEFE, 0x2E64D9)]
    [InlineData(4, 0x4A83EA, 0xF0F2FF, 0x66A0F6, 0xE7EEFE, 0x2E64D9)]
    [InlineData(-1, 0x4A83EA, 0xF0F2FF, 0x66A0F6, 0xE7EEFE, 0x2E64D9)]
    [InlineData(1, 0xFC6A8F, 0xFCF0F4, 0xFD8DAF, 0xFDEAF0, 0xC94E86)]
    [InlineData(2, 0x734AEA, 0xF1EFFF, 0x7F5EF2, 0xECEBFD, 0x6112E6)]
    [InlineData(3, 0xF5A74C, 0xFFFAEF, 0xF9B55F, 0xFFF5E4, 0xD97A2E)]
    public void Each_colour_type_paints_its_scheme_when_built_and_when_recoloured(int colorType, int outer, int inner, int tag, int star, int outline)
    {
        var scheme = new PopScheme(outer, inner, tag, star, outline);
        var built = NewFrame(920f, 602f, colorType);
        NodeTable.Check(built.SceneObject, Table(920f, 602f, scheme), ScreenScene.AppPictures);

        // Starts from another scheme, 3 when the target is 2 and otherwise 2, so a SetColorType
        // that did nothing would fail.
        var recoloured = NewFrame(920f, 602f, colorType == 2 ? 3 : 2);
        recoloured.SetColorType(colorType);
        NodeTable.Check(recoloured.SceneObject, Table(920f, 602f, scheme), ScreenScene.AppPictures);
    }

    /// <summary>
    /// The heights sit on both sides of the steps at 1026 and 1382; zero, negative and NaN heights
    /// fall back to 0.25.
    /// </summary>
    [Theory]
    [InlineData(602f, 0.25f)]
    [InlineData(1025.9f, 0.25f)]
    [InlineData(1026f, 0.23f)]
    [InlineData(1381.9f, 0.23f)]
    [InlineData(1382f, 0.22f)]
    [InlineData(1722f, 0.18f)]
    [InlineData(3000f, 0.18f)]
    [InlineData(0f, 0.25f)]
    [InlineData(-5f, 0.25f)]
    [InlineData(float.NaN, 0.25f)]
    public void The_star_pattern_grows_denser_on_taller_frames(float height, float multiplier)
    {
        var frame = NewFrame(920f, height, 0);
        var stars = ScreenScene.Node(frame, "StarMaskBGPic/StarBGPic").GetComponent<Image>()!;
        Assert.Equal(multiplier, stars.PixelsPerUnitMultiplier);

        // A frame built at 602 and then resized must end with the same multiplier as one built at
        // the new height.
        var other = NewFrame(920f, 602f, 0);
        other.SetBGUIHeight(height);
        Assert.Equal(multiplier, ScreenScene.Node(other, "StarMaskBGPic/StarBGPic").GetComponent<Image>()!.PixelsPerUnitMultiplier);
    }

    [Fact]
    public void A_new_width_or_height_lays_the_frame_out_again()
    {
        var frame = NewFrame(920f, 602f, 1, "活动");

        // Width and height are set one after the other, so each setter has to keep what the other
        // one stored.
        frame.SetBGUIWidth(700f);
        frame.SetBGUIHeight(1400f);

        // the star density stays the one of the height the frame was built with
        var rows = Table(700f, 1400f, PopScheme.Of(1), "活动");
        NodeTable.Check(frame.SceneObject, rows, ScreenScene.AppPictures);
        Assert.Equal((700f, 1400f), (frame.GetUIWidth(), frame.GetUIHeight()));
    }

    [Fact]
    public void A_title_too_long_for_its_box_is_cut_off_at_its_edge()
    {
        // Five characters repeated six times give the 30 that the count below refers to.
        var frame = NewFrame(920f, 602f, 0, string.Concat(Enumerable.Repeat("超长的标题", 6)));
        scene.Host.Step();

        var title = ScreenScene.Node(frame, "TitleText").GetComponent<SdfText>()!;
        Assert.Equal(TextOverflowMode.Truncate, title.OverflowMode);
        // Makes sure the title really is wider than its 700-unit box; otherwise the clipping
        // checks would prove nothing.
        Assert.True(title.PreferredWidth > 700f, $"the title is only {title.PreferredWidth} wide");
        var shown = title.Layout.Characters.Where(c => c.IsVisible).ToList();
        Assert.True(shown.Count < 30, $"{shown.Count} of 30 characters show");
        // Character positions run from the middle of the box, so its right edge is at 700 / 2 =
        // 350, with half a unit of slack.
        Assert.All(shown, c => Assert.True(c.X + c.Advance <= 350f + 0.5f, $"a character ends at {c.X + c.Advance}"));
    }
}
