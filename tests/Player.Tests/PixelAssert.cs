/*
 * Compares one pixel of a captured image with an expected colour, channel by channel, and fails
 * with both colours written on a 0 to 255 scale.
 */
using Engine;
using Engine.Render;

namespace Player.Tests;

/// <summary>Pixel comparisons with a small tolerance for rounding.</summary>
public static class PixelAssert
{
    public const float Tolerance = 3f / 255f;

    public static void Near(Color expected, PixelImage image, int x, int y, float tolerance = Tolerance)
    {
        var actual = image.GetPixel(x, y);
        // Alpha takes no part; R, G and B must each lie within the tolerance.
        bool near = Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance
            && Math.Abs(actual.B - expected.B) <= tolerance;
        Assert.True(near, $"pixel ({x}, {y}) is {Show(actual)}, expected {Show(expected)}");
    }

    private static string Show(Color c) => $"rgb({c.R * 255:0}, {c.G * 255:0}, {c.B * 255:0})";
}
