/*
 * Checks outlined text drawn by the engine against a second raster of the same glyphs made with
 * StbTrueType. ReferenceCoverage turns the laid-out characters into an inside mask, and Distances
 * turns the mask into two distance maps. The test then sorts every pixel of the captured frame by
 * those distances into glyph, outline or background and asserts its colour. Both rasters must
 * share one pixel grid, so the text is shifted onto a whole baseline, and its matrix read again,
 * before the capture.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Resources;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using static StbTrueTypeSharp.StbTrueType;

namespace Player.Tests;

[Collection(WindowCollection.Name)]
public sealed class SdfTextWindowTests
{
    /// <summary>
    /// Shared by the text, the outline ratio and the reference raster, which only line up when all
    /// three use the same size.
    /// </summary>
    private const float FontSize = 40f;
    private const string Sample = "确定隐";
    /// <summary>
    /// Blue differs from white in red and green and from black in blue, so face, outline and
    /// background cannot be confused.
    /// </summary>
    private static readonly Color Background = new(0, 0, 1);
    private readonly WindowFixture window;

    public SdfTextWindowTests(WindowFixture window) => this.window = window;


    [WindowFact]
    public void White_text_with_a_black_outline_of_four_shows_the_outline_around_solid_glyphs()
    {
        string resources = RepositoryFolders.Resources;
        var renderer = window.Renderer;
        using var host = new EngineHost(new EngineHostOptions
        {
            KeepLogLines = true,
            Renderer = renderer,
            App = new AppSettings { ResourcesPath = resources, ScreenWidth = WindowFixture.Size, ScreenHeight = WindowFixture.Size },
        }).Start();
        new SceneObject("Camera").AddComponent<Camera>().Background = Background;
        var canvas = SceneObject.CreateWithRect("Canvas").AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        var text = SceneObject.CreateWithRect("Text").AddComponent<SdfText>();
        text.Transform.SetParent(canvas.Transform);
        text.RectTransform.SizeDelta = new Vector2(180f, 60f);
        text.FontSize = FontSize;
        text.Color = Color.White;
        text.Text = Sample;
        var material = new Material(text.FontMaterial);
        material.SetColor(FontAsset.OutlineColorProperty, Color.Black);
        // The width is a fraction of the font size: 4 / 40 = 0.1 gives an outline of four pixels
        // at this scale.
        material.SetFloat(FontAsset.OutlineWidthProperty, 4f / FontSize);
        text.FontMaterial = material;
        // Read only for its effect: the wait below needs the text laid out and its font resolved.
        _ = text.Layout;
        Assert.True(host.RunUntil(() => text.ResolvedFont!.IsIdle, 2000), "glyphs did not get ready");

        // one stage unit per pixel; the first baseline on a whole pixel so the reference raster lines up
        Assert.True(Canvas.TryLocalToPixels(text.Transform, out var toPixels));
        float baseline = Vector2.Transform(new Vector2(0f, text.Layout.Lines[0].Baseline), toPixels).Y;
        // Anchored positions grow upwards while pixel rows grow downwards, so adding the remainder
        // removes it. A baseline at row 100.3 moves up by 0.3 to row 100.
        text.RectTransform.AnchoredPosition += new Vector2(0f, baseline - MathF.Round(baseline));
        // The move made the earlier matrix stale, and the reference raster needs the final one.
        Assert.True(Canvas.TryLocalToPixels(text.Transform, out toPixels));
        renderer.RequestCapture();
        host.Step();
        var image = renderer.LastCapture ?? throw new InvalidOperationException("the frame was not read back");

        var inside = ReferenceCoverage(text, toPixels, Path.Combine(resources, "APP/fonts/NotoSansSC-Regular.otf"));
        var (toGlyph, fromOutside) = Distances(inside);
        int face = 0, outline = 0;
        for (int y = 0; y < WindowFixture.Size; y++)
        {
            for (int x = 0; x < WindowFixture.Size; x++)
            {
                int i = y * WindowFixture.Size + x;
                var pixel = image.GetPixel(x, y);
                // At least 1.5 pixels inside a glyph, which leaves out the antialiased rim.
                if (fromOutside[i] >= 1.5f)
                {
                    face++;
                    Assert.True(pixel.R > 0.85f && pixel.G > 0.85f && pixel.B > 0.85f, $"a hole in a glyph at ({x}, {y}): {pixel}");
                }
                else if (toGlyph[i] >= 1.5f && toGlyph[i] <= 3f)
                {
                    // Only distances from 1.5 to 3 are held to be solid black. The outline ends
                    // near 4, so pixels between 3 and 6 may be blended and are not judged.
                    outline++;
                    Assert.True(pixel.R < 0.2f && pixel.G < 0.2f && pixel.B < 0.2f, $"no outline at ({x}, {y}), {toGlyph[i]:0.0} pixels from a glyph: {pixel}");
                }
                else if (toGlyph[i] >= 6f)
                {
                    Assert.True(pixel.B > 0.9f && pixel.R < 0.1f, $"the outline reaches ({x}, {y}), {toGlyph[i]:0.0} pixels from a glyph: {pixel}");
                }
            }
        }
        // Guards against an empty pass: with no glyph in the mask or the frame, the loop above
        // would find nothing to object to.
        Assert.True(face > 300 && outline > 300, $"too few pixels checked: {face} inside, {outline} in the outline");
    }

    // the font's own antialiased raster of the text at the window's scale, as an inside mask
    private static unsafe bool[] ReferenceCoverage(SdfText text, Matrix4x4 toPixels, string fontFile)
    {
        var mask = new bool[WindowFixture.Size * WindowFixture.Size];
        var reader = CreateFont(File.ReadAllBytes(fontFile), 0);
        // Maps the em square, not the ascent-to-descent height, to 40 pixels, which equals the
        // engine's size at one unit per pixel.
        float scale = stbtt_ScaleForMappingEmToPixels(reader, FontSize);
        foreach (var placed in text.Layout.Characters)
        {
            var pen = Vector2.Transform(new Vector2(placed.X, placed.Baseline), toPixels);
            int glyph = stbtt_FindGlyphIndex(reader, placed.Character.CodePoint);
            // Glyphs may start between pixels. A pen at 52.3 is rastered with a shift of 0.3 and
            // placed from column 52. No vertical shift is needed, as the baseline is on a whole
            // row.
            float shiftX = pen.X - MathF.Floor(pen.X);
            int width, height, left, top;
            byte* bitmap = stbtt_GetGlyphBitmapSubpixel(reader, scale, scale, shiftX, 0f, glyph, &width, &height, &left, &top);
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    // left and top are the bitmap's offsets from the pen, with top usually
                    // negative because glyphs rise above the baseline.
                    int px = (int)MathF.Floor(pen.X) + left + x, py = (int)MathF.Round(pen.Y) + top + y;
                    if (px < 0 || py < 0 || px >= WindowFixture.Size || py >= WindowFixture.Size) continue;
                    // Half coverage or more counts as inside. Pixels are only ever set, so a
                    // neighbour's overlapping box cannot erase them.
                    if (bitmap[y * width + x] >= 128) mask[py * WindowFixture.Size + px] = true;
                }
            }
            // The bitmap is unmanaged memory owned by this loop and is released once for each
            // character.
            stbtt_FreeBitmap(bitmap, null);
        }
        return mask;
    }

    // distance of every pixel to the nearest inside pixel, and of inside pixels to the nearest outside one
    private static (float[] ToGlyph, float[] FromOutside) Distances(bool[] inside)
    {
        int n = WindowFixture.Size;
        var toGlyph = new float[n * n];
        var fromOutside = new float[n * n];
        for (int i = 0; i < inside.Length; i++)
        {
            // Zero marks the pixels to measure to and Unreached all others, so the two maps start
            // as opposites.
            toGlyph[i] = inside[i] ? 0f : DistanceTransform.Unreached;
            fromOutside[i] = inside[i] ? DistanceTransform.Unreached : 0f;
        }
        DistanceTransform.SquaredInPlace(toGlyph, n, n);
        DistanceTransform.SquaredInPlace(fromOutside, n, n);
        for (int i = 0; i < inside.Length; i++)
        {
            // The transform leaves squared distances. A pixel 3 across and 4 down from the nearest
            // glyph pixel holds 25, and the root gives the 5 that the thresholds expect.
            toGlyph[i] = MathF.Sqrt(toGlyph[i]);
            fromOutside[i] = MathF.Sqrt(fromOutside[i]);
        }
        return (toGlyph, fromOutside);
    }
}
