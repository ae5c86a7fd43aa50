/*
 * Draws a disc stored as a distance atlas through the SdfText shader and checks single pixels for
 * the face, outline or background colour. Disc builds the atlas, and each test wraps it in a
 * DrawStyle that carries the shader's parameters. One test enlarges the atlas and the other
 * shrinks it.
 */
using System.Numerics;
using Engine;
using Engine.Render;
using Engine.Resources;

namespace Player.Tests;

[Collection(WindowCollection.Name)]
public sealed class SdfRenderingTests
{
    private const int AtlasSize = 64;
    private const float Radius = 20f;
    private const float Spread = 8f;
    private static readonly Color Background = new(0, 0, 1);
    private static readonly Color Face = new(0, 1, 0);
    private static readonly Color Outline = new(1, 0, 0);
    private readonly WindowFixture window;

    public SdfRenderingTests(WindowFixture window) => this.window = window;

    /// <summary>A disc as a distance atlas: 0.5 on its rim, one unit of distance over twice the spread in pixels.</summary>
    private static Texture Disc()
    {
        var pixels = new byte[AtlasSize * AtlasSize];
        for (int y = 0; y < AtlasSize; y++)
        {
            for (int x = 0; x < AtlasSize; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(AtlasSize / 2f));
                // The value is 0.5 at d = 20, reaches 1 at d = 12 and 0 at d = 28; clamping keeps
                // everything beyond that within a byte.
                pixels[y * AtlasSize + x] = (byte)Math.Clamp(MathF.Round((0.5f + (Radius - d) / (2 * Spread)) * 255), 0, 255);
            }
        }
        return new Texture("disc", AtlasSize, AtlasSize, TextureFormat.Alpha8, pixels);
    }

    // on screen the atlas is scaled by 200 / 64, so its rim lies 62.5 pixels from the centre
    public static TheoryData<float, float, int, string> Cases => new()
    {
        { 0f, 0f, 40, "face" },
        { 0f, 0f, 67, "background" },
        { 0.2f, 0f, 40, "face" },
        { 0.2f, 0f, 67, "outline" },
        { 0.2f, 0f, 80, "background" },
        { 0f, 0.1f, 66, "face" },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void DistanceGlyphsShowFaceOutlineAndBoldFromTheirParameters(float outlineWidth, float dilation, int offset, string expected)
    {
        var atlas = Disc();
        var style = new DrawStyle(atlas, ShaderKind.SdfText, new Vector4(0.5f, 0f, outlineWidth, dilation), default, Outline);
        var image = window.Draw(Background, r => r.DrawQuads(Quads.Rect(0, 0, 200, 200, Face), style));

        var colour = expected switch { "face" => Face, "outline" => Outline, _ => Background };
        // The disc's centre is at (100, 100) and offset runs right from it. At 3.125 screen pixels
        // per atlas pixel, offset 40 reads a stored value near 0.95, 67 near 0.41 and 80 near
        // 0.15.
        PixelAssert.Near(colour, image, 100 + offset, 100, 8f / 255f);
        // This point is inside the quad but far outside the disc, so a quad filled to its corners
        // fails here.
        PixelAssert.Near(Background, image, 3, 3);
    }

    [WindowFact]
    public void ADistanceGlyphDrawnSmallKeepsASolidFaceAndAClearOutside()
    {
        var style = new DrawStyle(Disc(), ShaderKind.SdfText, new Vector4(0.5f, 0f, 0f, 0f), default, default);
        var image = window.Draw(Background, r => r.DrawQuads(Quads.Rect(10, 10, 24, 24, Face), style));

        // Scaling by 24 / 64 puts the rim 7.5 pixels from the quad's centre at (22, 22). Pixel
        // (11, 11) is still in the quad, about 15 pixels from that centre.
        PixelAssert.Near(Face, image, 22, 22);
        PixelAssert.Near(Background, image, 11, 11);
    }
}
