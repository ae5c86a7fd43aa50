/*
 * Builds real launcher screens at several screen sizes and compares rectangles in world space. One
 * test checks that the background layers reach past the canvas edges. The others tie the
 * mini-program picture's own pixels to the layout: the printed notice must land inside the canvas,
 * and the invisible touch area must lie on the printed badge. MiniProgramScreen supplies the
 * screen, the picture node and the pixels, Bounds turns a node into a world rectangle, and InkBox
 * and NearBadge search the pixels by colour.
 */
using Engine.Resources;
using entry.ui;

namespace Launcher.Tests.Screens;

/// <summary>
/// The full-screen layers against the whole canvas, which on a screen of another aspect than the stage's is larger
/// than the published, capped canvas size; and the mini-program picture's print against what each screen shows.
/// </summary>
public sealed class CanvasCoverageTests
{
    /// <summary>
    /// Slack in world units for float rounding in edge and size comparisons.
    /// </summary>
    private const float Tolerance = 0.05f;

    // the screens of the canvas sizing table: the stage's own aspect, taller phones, a 4:3 tablet, a landscape screen
    public static TheoryData<int, int> Screens => new()
    {
        { 1080, 2341 }, { 1080, 2340 }, { 1080, 2400 }, { 1080, 3000 }, { 1536, 2048 }, { 2340, 1080 }, { 720, 1280 },
    };

    // the shapes the age-rating area must be reachable at: two landscape screens, a tall phone, a 4:3 tablet
    public static TheoryData<int, int> TouchShapes => new() { { 2340, 1080 }, { 1920, 1080 }, { 1080, 2400 }, { 1536, 2048 } };

    // the portrait ones, on which the picture shows all it prints
    public static TheoryData<int, int> PortraitScreens => new()
    {
        { 1080, 2341 }, { 1080, 2340 }, { 1080, 2400 }, { 1080, 3000 }, { 1536, 2048 }, { 720, 1280 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_full_screen_layer_covers_the_whole_canvas(int width, int height)
    {
        using var scene = new ScreenScene(width, height);
        scene.LoadFont();
        var canvas = Bounds(scene.Canvas.RectTransform);

        // Each entry is the node that paints the layer, not the screen's root, because a root
        // could have the right size while its picture falls short.
        var layers = new Dictionary<string, RectTransform>
        {
            ["launch screen"] = ScreenScene.Node(scene.Show<LoadingUI>("LoadingUI", s => s.Create()), "BgPic").RectTransform,
            ["policy page"] = ScreenScene.Node(scene.Show<YinSiDiaUI>("YinSiDiaUI", s => s.Create(0)), "BgPic").RectTransform,
            ["dimmer"] = ScreenScene.Node(scene.Show<TransparentShelterUI>("TransparentBGPic", s => s.Create()), "Shape").RectTransform,
        };
        // The variant is switched only after the three ordinary screens are built, as the fourth
        // layer belongs to the mini-program.
        scene.UseMiniProgramVariant();
        layers["mini-program picture"] = ScreenScene.Node(scene.Show<XCXLoadingUI>("XcxLoadingUI", s => s.Create()), "BgPic").RectTransform;

        foreach (var (name, rect) in layers)
        {
            var layer = Bounds(rect);
            // A layer may overhang the canvas on any side but may not stop short of an edge by
            // more than the tolerance.
            Assert.True(layer.X <= canvas.X + Tolerance && layer.Y <= canvas.Y + Tolerance
                && layer.XMax >= canvas.XMax - Tolerance && layer.YMax >= canvas.YMax - Tolerance,
                $"at {width} x {height} the {name} spans {layer} of the canvas {canvas}");
        }
    }

    [Theory]
    [MemberData(nameof(PortraitScreens))]
    public void The_mini_program_picture_shows_its_health_notice_whole(int width, int height)
    {
        using var scene = new ScreenScene(width, height);
        var (_, picture, pixels) = MiniProgramScreen(scene);
        var canvas = Bounds(scene.Canvas.RectTransform);

        // the notice's ink, below the town where nothing else has its colour
        var (left, top, right, bottom) = InkBox(pixels, 1500, IsNoticeInk);
        // The ink box is upright, so when its four corners are on the canvas, all the ink between
        // them is too.
        foreach (var corner in new[] { (left, top), (right, top), (left, bottom), (right, bottom) })
        {
            // Pixels count from the top left with rows going down, while the node's local space
            // starts at the picture's centre with y going up. In a picture 1000 pixels wide,
            // column 0 becomes -500 and column 500 becomes 0. This takes one local unit per pixel
            // and a centred pivot; with another node size or pivot the mapping has to change too.
            var world = Vector3.Transform(new Vector3(corner.Item1 - pixels.Width / 2f, pixels.Height / 2f - corner.Item2, 0f), picture.WorldMatrix);
            Assert.True(world.X >= canvas.X && world.X <= canvas.XMax && world.Y >= canvas.Y && world.Y <= canvas.YMax,
                $"at {width} x {height} the notice's pixel {corner} lands at ({world.X}, {world.Y}), outside the canvas {canvas}");
        }
    }

    /// <summary>
    /// The two landscape sizes are added here because the badge must match its touch area there as
    /// well, though the notice test leaves them out.
    /// </summary>
    [Theory]
    [MemberData(nameof(PortraitScreens))]
    [InlineData(1920, 1080)]
    [InlineData(2340, 1080)]
    public void The_age_rating_touch_area_lies_on_the_printed_badge(int width, int height)
    {
        using var scene = new ScreenScene(width, height);
        var (screen, picture, pixels) = MiniProgramScreen(scene);
        var area = ScreenScene.Node(screen, "XcxCadpaBtn").RectTransform;
        // The inverse leads from world space back into the picture's local space, so a point of
        // the touch area can be looked up as a pixel.
        Matrix4x4.Invert(picture.WorldMatrix, out var toPicture);
        var r = area.Rect;
        const float inset = 20f;   // clear of the badge's rounded corners

        // The centre and four inset corners are tested, so an area that is shifted or too large
        // fails even if its middle still hits the badge.
        var points = new[]
        {
            r.Center, new Vector2(r.X + inset, r.Y + inset), new Vector2(r.XMax - inset, r.Y + inset),
            new Vector2(r.X + inset, r.YMax - inset), new Vector2(r.XMax - inset, r.YMax - inset),
        };
        foreach (var point in points)
        {
            var local = Vector3.Transform(Vector3.Transform(new Vector3(point, 0f), area.WorldMatrix), toPicture);
            // This reverses the centre-based mapping. Floor matters at the edges: a plain cast
            // would turn -0.4 into 0 and let a point just outside the picture pass the range
            // check.
            int x = (int)MathF.Floor(local.X + pixels.Width / 2f), y = (int)MathF.Floor(pixels.Height / 2f - local.Y);
            // The range check has to come before NearBadge, which guards its rows but not its
            // column.
            Assert.True(x >= 0 && x < pixels.Width && y >= 0 && y < pixels.Height, $"at {width} x {height} the touch area reaches past the picture at ({x}, {y})");
            Assert.True(NearBadge(pixels, x, y), $"at {width} x {height} the touch area's point {point} falls on picture pixel ({x}, {y}) of colour {pixels.At(x, y)}, not on the badge");
        }
    }

    [Theory]
    [MemberData(nameof(TouchShapes))]
    public void The_age_rating_touch_area_lies_whole_on_the_canvas_and_answers_a_click(int width, int height)
    {
        using var scene = new ScreenScene(width, height);
        var (screen, _, _) = MiniProgramScreen(scene);
        var area = ScreenScene.Node(screen, "XcxCadpaBtn").RectTransform;
        var canvas = Bounds(scene.Canvas.RectTransform);
        var bounds = Bounds(area);

        Assert.True(bounds.X >= canvas.X - Tolerance && bounds.Y >= canvas.Y - Tolerance && bounds.XMax <= canvas.XMax + Tolerance && bounds.YMax <= canvas.YMax + Tolerance,
            $"at {width} x {height} the touch area spans {bounds}, past the canvas {canvas}");
        // The area keeps one size in canvas units at every shape, so it is neither stretched with
        // the screen nor cropped to fit it.
        Assert.Equal(125f, bounds.Width, Tolerance);
        Assert.Equal(162f, bounds.Height, Tolerance);
        var centre = PointerDriver.CentreOf(area);
        Assert.True(centre.X > 0 && centre.X < width && centre.Y > 0 && centre.Y < height, $"at {width} x {height} the touch area's centre is at the screen point {centre}, off the screen");
        // Geometry alone does not prove that the button reacts, so a click is sent and must be
        // heard exactly once.
        Assert.Single(scene.ClickHeard<Button>(screen, "XcxCadpaBtn", heard => screen.AddCadpaBtnEventListener(CommonBtn.ON_CLICK, heard)));
    }

    /// <summary>
    /// Takes the smallest and largest x and y of the four world corners, so the result does not
    /// depend on their order. The extreme start values make the first corner replace them all.
    /// </summary>
    private static Rect Bounds(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            (minX, maxX) = (MathF.Min(minX, c.X), MathF.Max(maxX, c.X));
            (minY, maxY) = (MathF.Min(minY, c.Y), MathF.Max(maxY, c.Y));
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    private sealed record Pixels(byte[] Data, int Width, int Height)
    {
        /// <summary>
        /// Four bytes per pixel, of which the first three are read. At width 10, pixel (3, 2) is
        /// number 23 and starts at byte 92. An x outside the row would silently read a neighbouring
        /// row, so callers check it first.
        /// </summary>
        public (int R, int G, int B) At(int x, int y) => (Data[(y * Width + x) * 4], Data[(y * Width + x) * 4 + 1], Data[(y * Width + x) * 4 + 2]);
    }

    // the launch screen, its picture node and the picture's pixels, rows from the top
    private static (XCXLoadingUI Screen, RectTransform Picture, Pixels Pixels) MiniProgramScreen(ScreenScene scene)
    {
        // The variant must be chosen before the screen is shown, since the screen's nodes are
        // built by Create.
        scene.UseMiniProgramVariant();
        var screen = scene.Show<XCXLoadingUI>("XcxLoadingUI", s => s.Create());
        var texture = BuiltinResources.LoadSprite(ScreenScene.XcxPictures + "launch_background")!.Texture;
        return (screen, ScreenScene.Node(screen, "BgPic").RectTransform, new Pixels(texture.Pixels, texture.Width, texture.Height));
    }

    /// <summary>
    /// Returns the inclusive box of matching pixels from fromRow downwards. Rows above it are
    /// skipped because other parts of the picture may share the ink's colour.
    /// </summary>
    private static (int Left, int Top, int Right, int Bottom) InkBox(Pixels pixels, int fromRow, Func<(int R, int G, int B), bool> isInk)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = fromRow; y < pixels.Height; y++)
        for (int x = 0; x < pixels.Width; x++)
        {
            if (!isInk(pixels.At(x, y))) continue;
            (left, right) = (Math.Min(left, x), Math.Max(right, x));
            (top, bottom) = (Math.Min(top, y), Math.Max(bottom, y));
        }
        // right starts at -1 and changes only on a match, so it doubles as the sign that ink was
        // found. Without this check the extreme start values would go on as corners.
        Assert.True(right >= 0, "the mini-program picture prints no health notice below its town");
        return (left, top, right, bottom);
    }

    // the notice's grey violet, 0x5E558F
    private static bool IsNoticeInk((int R, int G, int B) c) => Math.Abs(c.R - 0x5E) < 24 && Math.Abs(c.G - 0x55) < 24 && Math.Abs(c.B - 0x8F) < 24;

    // The badge is the one warm thing around it (orange plate, cream label, brown lettering) in cool fog and night;
    // a pixel counts when one within the thin gap between plate and label is warm.
    private static bool NearBadge(Pixels pixels, int x, int y)
    {
        const int gap = 5;
        // Looks only up and down, at up to 11 pixels in the same column; rows beyond the picture
        // are skipped.
        for (int dy = -gap; dy <= gap; dy++)
        {
            int row = y + dy;
            if (row < 0 || row >= pixels.Height) continue;
            var c = pixels.At(x, row);
            // Warm means red exceeds blue by more than 15. The notice's violet, with red 94 and
            // blue 143, does not count.
            if (c.R > c.B + 15) return true;
        }
        return false;
    }
}
