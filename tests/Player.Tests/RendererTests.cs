/*
 * Draws small frames through the renderer and checks single pixels of the picture read back, along
 * with the renderer's counts of quads, draw calls, uploads and texture copies. A test hands
 * window.Draw a clear colour and a callback that issues the draws, then compares chosen points of
 * the returned image. The window and renderer come from a shared fixture, and xUnit runs the
 * classes of one collection one after another, so last-frame counts belong to the Draw just made.
 * Uploads and copies are compared with a value read earlier in the same test. The window is 200
 * pixels a side, with y pointing down.
 */
using System.Numerics;
using Engine;
using Engine.Render;
using Engine.Resources;

namespace Player.Tests;

[Collection(WindowCollection.Name)]
public sealed class RendererTests
{
    /// <summary>
    /// Blue shares no channel with Red or Green, so a pixel left uncovered cannot pass for either
    /// of them.
    /// </summary>
    private static readonly Color Background = new(0, 0, 1);
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Green = new(0, 1, 0);
    private readonly WindowFixture window;

    public RendererTests(WindowFixture window) => this.window = window;

    [WindowFact]
    public void RoundedRectShowsTheBackgroundInItsCornersAndTheFillInside()
    {
        // The first vector is the rectangle in window pixels and the second holds the corner
        // radii. The arc of the top-left corner is centred on (70, 70), and the middle of pixel
        // (42, 42) lies about 39 pixels from it, beyond the radius of 30, so the background shows
        // there.
        var style = new DrawStyle(null, ShaderKind.RoundedRect, new Vector4(40, 40, 120, 120), new Vector4(30, 30, 30, 30), default);
        var image = window.Draw(Background, r => r.DrawQuads(Quads.Rect(40, 40, 120, 120, Color.White), style));

        foreach (var (x, y) in new[] { (42, 42), (157, 42), (157, 157), (42, 157) }) PixelAssert.Near(Background, image, x, y);
        // Besides the centre, these points lie 2 pixels inside the middle of each side, where a
        // rounded rectangle is still full: only the corners may be cut.
        foreach (var (x, y) in new[] { (100, 100), (42, 100), (100, 42), (157, 100), (100, 157) }) PixelAssert.Near(Color.White, image, x, y);
    }

    [WindowFact]
    public void FourRadiiCutOnlyTheirOwnCorners()
    {
        // only the top-right corner is round
        var style = new DrawStyle(null, ShaderKind.RoundedRect, new Vector4(40, 40, 120, 120), new Vector4(0, 40, 0, 0), default);
        var image = window.Draw(Background, r => r.DrawQuads(Quads.Rect(40, 40, 120, 120, Color.White), style));

        // With a radius of 40 the arc is centred on (120, 80), and this pixel is about 53 away
        // from it. The other three corners have radius 0 and stay filled at the same distance from
        // their edges.
        PixelAssert.Near(Background, image, 157, 42);
        foreach (var (x, y) in new[] { (42, 42), (157, 157), (42, 157) }) PixelAssert.Near(Color.White, image, x, y);
    }

    /// <summary>
    /// Each row gives the direction, the filled share of the circle, and the names of the quadrants
    /// expected to be white, separated by spaces; quadrants not named must show the background.
    /// </summary>
    public static TheoryData<bool, float, string> RadialCases => new()
    {
        // clockwise from the top, a quarter covers the top-right quadrant
        { true, 0.25f, "top-right" },
        { false, 0.25f, "top-left" },
        { true, 0.5f, "top-right bottom-right" },
        { true, 1f, "top-left top-right bottom-left bottom-right" },
        { true, 0f, "" },
    };

    [WindowTheory]
    [MemberData(nameof(RadialCases))]
    public void RadialFillCoversItsShareOfTheCircleFromTheStartAngle(bool clockwise, float amount, string covered)
    {
        // The first vector holds the centre (100, 100), the start angle and the filled share. An
        // angle of a quarter turn, pi / 2, points to the top, so 0.25 clockwise fills the
        // top-right quadrant and 0.25 the other way fills the top-left.
        var style = new DrawStyle(null, ShaderKind.RadialFill, new Vector4(100, 100, MathF.PI / 2, amount), new Vector4(clockwise ? 1 : 0, 0, 0, 0), default);
        var image = window.Draw(Background, r => r.DrawQuads(Quads.Rect(20, 20, 160, 160, Color.White), style));

        var quadrants = new Dictionary<string, (int X, int Y)>
        {
            // The quad spans 20 to 180, so each point is the middle of its quadrant, 40 pixels
            // from both axes and well away from the edges of the fill, where blending could blur
            // the result.
            ["top-left"] = (60, 60),
            ["top-right"] = (140, 60),
            ["bottom-left"] = (60, 140),
            ["bottom-right"] = (140, 140),
        };
        foreach (var (name, (x, y)) in quadrants)
            PixelAssert.Near(covered.Split(' ').Contains(name) ? Color.White : Background, image, x, y);
    }

    [WindowFact]
    public void NestedScissorsIntersectAndPoppingRestoresTheWholeWindow()
    {
        var image = window.Draw(Background, r =>
        {
            // This clip leaves 50 to 150 on both axes. The next one asks for 0 to 75, and the two
            // together leave 50 to 75.
            r.PushScissor(50, 50, 100, 100);
            r.DrawQuads(Quads.FullWindow(Red), DrawStyle.Plain(null));
            r.PushScissor(0, 0, 75, 75);
            r.DrawQuads(Quads.FullWindow(Green), DrawStyle.Plain(null));
            r.PopClip();
            r.PopClip();
            // The strip lies below both clips, so it shows only if the two pops have removed both
            // of them.
            r.DrawQuads(Quads.Rect(0, 180, 200, 20, Color.White), DrawStyle.Plain(null));
        });

        // This point is inside the second rectangle but outside the first, so green here would
        // mean that the inner clip had replaced the outer one instead of narrowing it.
        PixelAssert.Near(Background, image, 20, 20);
        PixelAssert.Near(Background, image, 170, 100);
        PixelAssert.Near(Green, image, 60, 60);
        PixelAssert.Near(Red, image, 100, 100);
        // Inside the first clip but right of the second, so the red drawn earlier must survive the
        // green quad.
        PixelAssert.Near(Red, image, 140, 60);
        PixelAssert.Near(Color.White, image, 100, 190);
    }

    [WindowFact]
    public void StencilMaskClipsToTheShapesAlphaAndNestedMasksIntersect()
    {
        // the shape: a picture whose left half is opaque and right half transparent, over the window's middle
        var halfPicture = new Texture("half", 2, 1, TextureFormat.Rgba32, new byte[] { 255, 255, 255, 255, 255, 255, 255, 0 }) { Smooth = false };
        var roundShape = new DrawStyle(null, ShaderKind.RoundedRect, new Vector4(20, 20, 160, 160), new Vector4(60, 60, 60, 60), default);
        var image = window.Draw(Background, r =>
        {
            // Quads drawn between BeginMaskShape and EndMaskShape shape the clip instead of
            // showing. The clip stays in force until PopClip, so two masks need two pops.
            r.BeginMaskShape();
            // The tint has no alpha, yet the mask must still take its shape from the picture's own
            // alpha. Outside a mask such a quad is dropped, so the renderer has to treat the two
            // cases differently.
            r.DrawQuads(Quads.Rect(20, 20, 160, 160, Color.White.WithAlpha(0)), DrawStyle.Plain(halfPicture));
            r.EndMaskShape();
            r.DrawQuads(Quads.FullWindow(Red), DrawStyle.Plain(null));
            r.BeginMaskShape();
            // The second shape covers the same square with radius 60. Pixel (25, 25) is about 77
            // from the arc's centre at (80, 80), so it falls outside this shape while still inside
            // the first.
            r.DrawQuads(Quads.Rect(20, 20, 160, 160, Color.White), roundShape);
            r.EndMaskShape();
            r.DrawQuads(Quads.FullWindow(Green), DrawStyle.Plain(null));
            r.PopClip();
            r.PopClip();
            r.DrawQuads(Quads.Rect(0, 190, 200, 10, Color.White), DrawStyle.Plain(null));
        });

        PixelAssert.Near(Background, image, 10, 100);   // outside the shape
        PixelAssert.Near(Background, image, 150, 100);  // transparent half of the shape
        PixelAssert.Near(Green, image, 60, 100);        // inside both shapes
        PixelAssert.Near(Red, image, 25, 25);           // inside the first, in the second's round corner
        PixelAssert.Near(Color.White, image, 100, 195); // after both pops nothing clips
    }

    [WindowFact]
    public void QuadsWithNoAlphaAreNotDrawnAndChangeNothing()
    {
        var picture = new Texture("opaque", 1, 1, TextureFormat.Rgba32, new byte[] { 0, 255, 0, 255 });
        var image = window.Draw(Background, r =>
        {
            r.DrawQuads(Quads.FullWindow(Red.WithAlpha(0)), DrawStyle.Plain(picture));
            r.DrawQuads(Quads.Rect(0, 0, 50, 50, Color.White), DrawStyle.Plain(null));
        });

        PixelAssert.Near(Background, image, 100, 100);
        PixelAssert.Near(Color.White, image, 25, 25);
        // Only the white quad counts: the invisible one, though textured and as large as the
        // window, is left out before it is counted.
        Assert.Equal(1, window.Renderer.QuadsLastFrame);
    }

    // a quad over the whole window, of a colour and a look, first in the frame or after a small white one
    public static TheoryData<string, Color, Color, ShaderKind, bool, bool, bool> ClearColouredCases => new()
    {
        { "black on black, first", Color.Black, Color.Black, ShaderKind.Plain, false, false, false },
        { "black at 0.2 alpha on black, first", Color.Black, Color.Black.WithAlpha(0.2f), ShaderKind.Plain, false, false, false },
        { "white rounded on white, first", Color.White, Color.White, ShaderKind.RoundedRect, false, false, false },
        { "black on black after another quad", Color.Black, Color.Black, ShaderKind.Plain, false, true, true },
        { "grey on grey: not exact in 8 bits", new Color(0.5f, 0.5f, 0.5f), new Color(0.5f, 0.5f, 0.5f), ShaderKind.Plain, false, false, true },
        { "black textured on black", Color.Black, Color.Black, ShaderKind.Plain, true, false, true },
        { "black text on black: its outline has its own colour", Color.Black, Color.Black, ShaderKind.SdfText, true, false, true },
        { "red on black", Color.Black, Red, ShaderKind.Plain, false, false, true },
    };

    /// <summary>
    /// A quad may be skipped only when it would leave the cleared pixels exactly as they are. A
    /// texture, an outline, an earlier quad that it might cover, or a colour that 8 bits cannot
    /// hold exactly each rule that out, and the rows try them one at a time.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(ClearColouredCases))]
    public void A_quad_of_the_clear_colour_over_nothing_else_is_not_drawn_and_changes_nothing(
        string name, Color clear, Color colour, ShaderKind kind, bool textured, bool afterAnother, bool drawn)
    {
        var picture = new Texture("opaque white", 1, 1, TextureFormat.Rgba32, new byte[] { 255, 255, 255, 255 });
        // The rounded kind needs its rectangle in the style; here it spans the whole window with
        // radii of 0, so no corner is cut.
        var style = new DrawStyle(textured ? picture : null, kind, kind == ShaderKind.RoundedRect ? new Vector4(0, 0, 200, 200) : default,
            default, default);
        var image = window.Draw(clear, r =>
        {
            // The full-window quad would paint over this square, so skipping it would leave white
            // pixels that should have taken the clear colour.
            if (afterAnother) r.DrawQuads(Quads.Rect(0, 0, 10, 10, Color.White), DrawStyle.Plain(null));
            r.DrawQuads(Quads.FullWindow(colour), style);
        });

        // For "black on black after another quad" this is 1 + 1 = 2; for "black on black, first"
        // it is 0.
        int expected = (afterAnother ? 1 : 0) + (drawn ? 1 : 0);
        Assert.True(expected == window.Renderer.QuadsLastFrame, $"{name}: {window.Renderer.QuadsLastFrame} quad(s) drawn, {expected} expected");
        // The point lies outside the small white square, so it shows what clearing left there.
        if (!drawn) PixelAssert.Near(clear, image, 100, 100);
    }

    [WindowFact]
    public void HalfAlphaWhiteOverBlackIsHalfGrey()
    {
        var image = window.Draw(Color.Black, r => r.DrawQuads(Quads.FullWindow(Color.White.WithAlpha(0.5f)), DrawStyle.Plain(null)));

        // Half of 255 is 127.5, which no byte can hold, so the check allows for rounding either
        // way.
        PixelAssert.Near(new Color(0.5f, 0.5f, 0.5f), image, 100, 100, 2f / 255f);
    }

    [WindowFact]
    public void TexturesAreUploadedOnFirstDrawAndAgainWhenTheyChange()
    {
        var pixels = new byte[] { 255, 0, 0, 255 };
        var texture = new Texture("one", 1, 1, TextureFormat.Rgba32, pixels);
        var first = window.Draw(Background, r => r.DrawQuads(Quads.FullWindow(Color.White), DrawStyle.Plain(texture)));
        // Read after the first draw, which has already uploaded the texture, so that only later
        // uploads are counted.
        int uploads = window.Renderer.TextureUploads;
        var same = window.Draw(Background, r => r.DrawQuads(Quads.FullWindow(Color.White), DrawStyle.Plain(texture)));
        // The test changes the array it gave to the texture, and MarkChanged is what tells the
        // renderer to upload it again.
        pixels[0] = 0;
        pixels[1] = 255;
        texture.MarkChanged();
        var changed = window.Draw(Background, r => r.DrawQuads(Quads.FullWindow(Color.White), DrawStyle.Plain(texture)));

        PixelAssert.Near(Red, first, 100, 100);
        PixelAssert.Near(Red, same, 100, 100);
        // Two more draws add exactly one upload: the unchanged texture was reused, and the changed
        // one was sent again.
        Assert.Equal(uploads, window.Renderer.TextureUploads - 1);
        PixelAssert.Near(Green, changed, 100, 100);
    }

    [WindowFact]
    public void AnAlphaTextureOfAnOddWidthTintsByItsBytesAndAgainWhenTheyChange()
    {
        // two equal rows of three bytes: GL reads rows of one-byte pixels 4-byte aligned unless told they are packed
        var pixels = new byte[] { 255, 0, 255, 255, 0, 255 };
        var texture = new Texture("coverage", 3, 2, TextureFormat.Alpha8, pixels) { Smooth = false };
        var first = window.Draw(Background, r => r.DrawQuads(Quads.FullWindow(Red), DrawStyle.Plain(texture)));
        pixels[0] = pixels[3] = 0;
        pixels[1] = pixels[4] = 255;
        texture.MarkChanged();
        var changed = window.Draw(Background, r => r.DrawQuads(Quads.FullWindow(Red), DrawStyle.Plain(texture)));

        // Each texel is about 67 pixels wide and 100 high, so the points sit near the middles of
        // the three columns in both rows.
        foreach (int y in new[] { 50, 150 })
        {
            PixelAssert.Near(Red, first, 33, y);
            PixelAssert.Near(Background, first, 100, y);
            PixelAssert.Near(Red, first, 166, y);
            PixelAssert.Near(Background, changed, 33, y);
            PixelAssert.Near(Red, changed, 100, y);
            PixelAssert.Near(Red, changed, 166, y);
        }
    }

    [WindowFact]
    public void ATextureSamplesAsItsSmoothingSaysInEachFrame()
    {
        // red beside green over the whole window: a pixel just left of the middle is red when sampled nearest and
        // part green when filtered
        var texture = new Texture("two", 2, 1, TextureFormat.Rgba32, new byte[] { 255, 0, 0, 255, 0, 255, 0, 255 });
        PixelImage Drawn() => window.Draw(Background, r => r.DrawQuads(Quads.FullWindow(Color.White), DrawStyle.Plain(texture)));
        bool IsRed(PixelImage image)
        {
            // The texel centres are at x = 50 and x = 150. Filtering at 90.5 mixes in about 40
            // percent green, while nearest sampling takes the left texel alone.
            var pixel = image.GetPixel(90, 100);
            return pixel.R > 0.98f && pixel.G < 0.02f;
        }

        bool smooth = IsRed(Drawn());
        // Changed without MarkChanged: the sampling mode must follow the property from frame to
        // frame, in both directions, even though the pixels stay the same.
        texture.Smooth = false;
        bool nearest = IsRed(Drawn());
        texture.Smooth = true;
        bool smoothAgain = IsRed(Drawn());

        Assert.Equal((false, true, false), (smooth, nearest, smoothAgain));
    }

    [WindowFact]
    public void ABlankTextureDrawsTheRectanglesWrittenIntoItAndGivesThemBackWhenItsPixelsAreRead()
    {
        // 4 x 4 coverage over the window, 50 pixels a texel: the top-left pair written before the first frame, the
        // bottom-right square after it
        var texture = Texture.Blank("written", 4, 4, TextureFormat.Alpha8);
        texture.Smooth = false;
        texture.Write(0, 0, 2, 1, [255, 255]);
        var first = window.Draw(Background, r => r.DrawQuads(Quads.FullWindow(Red), DrawStyle.Plain(texture)));
        texture.Write(2, 2, 2, 2, [255, 255, 255, 255]);
        var second = window.Draw(Background, r => r.DrawQuads(Quads.FullWindow(Red), DrawStyle.Plain(texture)));

        foreach (var (x, y) in new[] { (25, 25), (75, 25) }) PixelAssert.Near(Red, first, x, y);
        foreach (var (x, y) in new[] { (125, 25), (25, 75), (125, 125), (175, 175) }) PixelAssert.Near(Background, first, x, y);
        foreach (var (x, y) in new[] { (25, 25), (125, 125), (175, 125), (175, 175) }) PixelAssert.Near(Red, second, x, y);
        foreach (var (x, y) in new[] { (125, 25), (25, 125), (75, 175) }) PixelAssert.Near(Background, second, x, y);
        // Both checks come before Pixels is read: by now the writes have gone to the renderer's
        // copy and the texture holds no array of its own, so the bytes compared below have to come
        // back from that copy.
        Assert.False(texture.HasOwnPixels);
        Assert.Empty(texture.PendingWrites);
        var expected = new byte[16];
        // An index is row * 4 + column: 0 and 1 are the pair in the top row, 10 and 11 are columns
        // 2 and 3 of row 2, and 14 and 15 are the same columns of row 3.
        foreach (int i in new[] { 0, 1, 10, 11, 14, 15 }) expected[i] = 255;
        Assert.Equal(expected, texture.Pixels);
    }

    [WindowFact]
    public void ARectangleFromMemoryThatIsNotAnArrayIsDrawnAsOneFromAnArrayAndPinnedForItsUploadAlone()
    {
        var fromArray = Texture.Blank("array", 4, 4, TextureFormat.Alpha8);
        var fromMemory = Texture.Blank("memory", 4, 4, TextureFormat.Alpha8);
        fromArray.Smooth = fromMemory.Smooth = false;
        byte[] rows = [255, 0, 128, 255, 64, 255];
        using var source = new CountedPins(rows);
        // The same 3 x 2 rectangle is written at texel (1, 1) from both sources. It touches
        // neither the left column nor the top row, so a wrong offset or row length would change
        // the picture.
        fromArray.Write(1, 1, 3, 2, rows);
        fromMemory.Write(1, 1, 3, 2, source.Memory);

        var expected = window.Draw(Background, r => r.DrawQuads(Quads.FullWindow(Red), DrawStyle.Plain(fromArray)));
        var drawn = window.Draw(Background, r => r.DrawQuads(Quads.FullWindow(Red), DrawStyle.Plain(fromMemory)));

        Assert.Equal(expected.Rgba, drawn.Rgba);
        // Two equally empty pictures would also match, so one texel known to be 255 is checked as
        // well.
        PixelAssert.Near(Red, drawn, 75, 75);
        // One pin matched by one unpin shows that the memory is not held once the upload is over.
        Assert.Equal((1, 1), (source.Pins, source.Unpins));
        Assert.Equal(fromArray.Pixels, fromMemory.Pixels);
    }

    // memory over an array that counts its pins, as the glyph cache's mapping does
    private sealed class CountedPins(byte[] bytes) : System.Buffers.MemoryManager<byte>
    {
        /// <summary>
        /// There is room for one handle only, so each Pin must be followed by its Unpin before the
        /// next.
        /// </summary>
        private System.Runtime.InteropServices.GCHandle handle;

        public int Pins { get; private set; }

        public int Unpins { get; private set; }

        public override Span<byte> GetSpan() => bytes;

        public override unsafe System.Buffers.MemoryHandle Pin(int elementIndex = 0)
        {
            Pins++;
            handle = System.Runtime.InteropServices.GCHandle.Alloc(bytes, System.Runtime.InteropServices.GCHandleType.Pinned);
            // Passing this as the pinnable makes disposing the MemoryHandle call Unpin, which
            // frees the GCHandle. The middle argument stays default so that the handle is not
            // freed a second time.
            return new System.Buffers.MemoryHandle((byte*)handle.AddrOfPinnedObject() + elementIndex, default, this);
        }

        public override void Unpin()
        {
            Unpins++;
            handle.Free();
        }

        /// <summary>
        /// The base class requires this override, but the array belongs to the garbage collector
        /// and Unpin releases the pin, so nothing is left to do.
        /// </summary>
        protected override void Dispose(bool disposing)
        {
        }
    }

    [WindowFact]
    public void ABlankTextureKeepsItsPixelsWhenItsOnlyCopyIsFreed()
    {
        // only its first row was ever written: the rows under it are clear, whatever GL left there
        var texture = Texture.Blank("kept", 3, 3, TextureFormat.Alpha8);
        texture.Write(1, 0, 1, 1, [200]);
        // The value is dropped: the property is read only for what its getter does, and it has to
        // come before the GL functions are loaded and used.
        _ = window.Window;
        // A cache of the test's own can be disposed without taking away the copies that the shared
        // renderer holds.
        var cache = new GpuTextureCache(NativeGl.Load());
        cache.Bind(texture);
        // After Bind the only pixels are in the cache's copy, so Dispose has to hand them back to
        // the texture before freeing it.
        Assert.False(texture.HasOwnPixels);

        cache.Dispose();

        Assert.Null(texture.RendererData);
        // The single written byte is at row 0, column 1, which is index 1; the other eight were
        // never written and must read as 0.
        Assert.Equal(new byte[] { 0, 200, 0, 0, 0, 0, 0, 0, 0 }, texture.Pixels);
    }

    [WindowFact]
    public void ADestroyedTextureLosesItsCopyAtOnceAndDrawsNoMore()
    {
        var texture = new Texture("gone", 1, 1, TextureFormat.Rgba32, new byte[] { 255, 0, 0, 255 });
        var drawn = window.Draw(Background, r => r.DrawQuads(Quads.FullWindow(Color.White), DrawStyle.Plain(texture)));
        int copies = window.Renderer.TextureCopies;

        texture.Destroy();
        // counted before the next frame: a frame may also sweep copies of textures other tests let go
        int copiesAfterDestroy = window.Renderer.TextureCopies;
        var after = window.Draw(Background, r => r.DrawQuads(Quads.FullWindow(Color.White), DrawStyle.Plain(texture)));

        PixelAssert.Near(Red, drawn, 100, 100);
        Assert.Equal(copies - 1, copiesAfterDestroy);
        Assert.Null(texture.RendererData);
        // The quad itself is still drawn, but in its plain white tint instead of the texture's
        // red.
        PixelAssert.Near(Color.White, after, 100, 100);
    }

    [WindowFact]
    public void QuadsOfOneTextureAndStyleShareADrawCall()
    {
        // The two textures hold equal bytes, so what splits the batch is which texture is used and
        // not what it contains.
        var a = new Texture("a", 1, 1, TextureFormat.Rgba32, new byte[] { 255, 255, 255, 255 });
        var b = new Texture("b", 1, 1, TextureFormat.Rgba32, new byte[] { 255, 255, 255, 255 });
        window.Draw(Background, r =>
        {
            for (int i = 0; i < 10; i++) r.DrawQuads(Quads.Rect(i * 10, 0, 10, 10, Color.White), DrawStyle.Plain(a));
            for (int i = 0; i < 10; i++) r.DrawQuads(Quads.Rect(i * 10, 20, 10, 10, Color.White), DrawStyle.Plain(b));
        });

        // Ten quads with the first texture and ten with the second make two calls, although each
        // quad was submitted separately.
        Assert.Equal(2, window.Renderer.DrawCallsLastFrame);
        Assert.Equal(20, window.Renderer.QuadsLastFrame);
    }

    [WindowFact]
    public void QuadsOfEveryShaderKindShareBatchesUntilTheirParameterSlotsRunOut()
    {
        // 100 rounded squares of 10 pixels, each with its own rectangle: more styles than one batch holds
        var image = window.Draw(Background, r =>
        {
            for (int i = 0; i < 100; i++)
            {
                float x = (i % 10) * 20, y = (i / 10) * 20;
                // Each style differs from the others by its rectangle. The squares are 16 pixels
                // wide on a grid of 20, and only their top corners are round, with radius 8.
                var style = new DrawStyle(null, ShaderKind.RoundedRect, new Vector4(x, y, 16, 16), new Vector4(8, 8, 0, 0), default);
                r.DrawQuads(Quads.Rect(x, y, 16, 16, Color.White), style);
            }
        });

        Assert.Equal(2, window.Renderer.DrawCallsLastFrame);
        // The first and last squares and two neighbours from the seventh row are checked, since a
        // square drawn with another's parameters would lose its shape or vanish.
        foreach (int i in new[] { 0, 63, 64, 99 })
        {
            int x = (i % 10) * 20, y = (i / 10) * 20;
            // The middle of this pixel is about 9.2 from the arc's centre, just beyond the radius
            // of 8.
            PixelAssert.Near(Background, image, x + 1, y + 1);       // round top-left corner
            PixelAssert.Near(Color.White, image, x + 1, y + 14);     // square bottom-left corner
            PixelAssert.Near(Color.White, image, x + 8, y + 8);
        }
    }

    [WindowFact]
    public void ClipsLeftOpenAtTheEndOfAFrameAreDroppedWithAnErrorAndMisuseFailsClearly()
    {
        // The renderer's error goes to the engine's log, and KeepLogLines lets the test search the
        // captured lines.
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        window.Draw(Background, r =>
        {
            r.PushScissor(0, 0, 10, 10);
            // With the scissor above, this makes the 2 clips named in the error; EndMaskShape
            // closes the shape but leaves its clip pushed.
            r.BeginMaskShape();
            r.DrawQuads(Quads.Rect(0, 0, 5, 5, Color.White), DrawStyle.Plain(null));
            r.EndMaskShape();
        });
        var next = window.Draw(Background, r => r.DrawQuads(Quads.FullWindow(Red), DrawStyle.Plain(null)));

        Assert.True(host.Capture.Contains("a frame ended with 2 clip(s) still pushed", Engine.Logging.LogLevel.Error));
        // The point is far outside the 10-pixel scissor, so red here means that neither clip
        // reached the next frame.
        PixelAssert.Near(Red, next, 150, 150);
        // The misuse happens inside a frame, with no clip pushed and no mask begun.
        window.Draw(Background, r =>
        {
            Assert.Contains("without a pushed clip", Assert.Throws<InvalidOperationException>(r.PopClip).Message);
            Assert.Contains("without BeginMaskShape", Assert.Throws<InvalidOperationException>(r.EndMaskShape).Message);
            // A quad takes four vertices, so three cannot form one.
            Assert.Throws<ArgumentException>(() => r.DrawQuads(new Vertex[3], DrawStyle.Plain(null)));
        });
    }
}
