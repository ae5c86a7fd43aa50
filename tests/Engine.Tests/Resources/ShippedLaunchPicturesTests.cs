/*
 * Loads committed launch pictures and a material through BuiltinResources and checks size,
 * slicing, pixel scale, colour and transparency. xUnit builds a new instance for each case, so the
 * field starts a host on the repository's resources folder before a test body runs, and Dispose
 * ends it afterwards. Pictures supplies the rows for the size test, while the pixel tests walk the
 * texture bytes directly, four to a pixel with alpha last. Paths have the form
 * variant/launch/name, and both variants must meet the same expectations.
 */
using Engine.Resources;

namespace Engine.Tests.Resources;

/// <summary>The launch pictures and the pure-colour material committed under the repository's resources folder.</summary>
public sealed class ShippedLaunchPicturesTests : IDisposable
{
    private readonly EngineHost host = new EngineHost(new EngineHostOptions { KeepLogLines = true, App = new AppSettings { ResourcesPath = RepositoryFolders.Resources } }).Start();

    // name, size in pixels, slicing border (left, bottom, right, top), pixels per unit; the screens place these sizes
    public static TheoryData<string, string, int, int, int[], float> Pictures()
    {
        var data = new TheoryData<string, string, int, int, int[], float>();
        // Both variants get the same 14 rows, which makes 28 cases; a picture missing from one
        // variant fails only that variant's case.
        foreach (string variant in new[] { "APP", "XCX" })
        {
            data.Add(variant, "launch_SliceRound30Pic", 96, 96, [40, 40, 40, 40], 100);
            data.Add(variant, "launch_SliceBGPic2", 128, 128, [52, 52, 52, 52], 100);
            // The top border differs from the other three, so a loader that swapped top and bottom
            // would fail here. The middle left to stretch is 128 - 50 - 50 = 28 wide and 128 - 50
            // - 36 = 42 high.
            data.Add(variant, "launch_SliceBGPic4", 128, 128, [50, 50, 50, 36], 100);
            data.Add(variant, "launch_Tag18Pic", 180, 167, [0, 0, 0, 0], 100);
            data.Add(variant, "launch_Tag20Pic", 192, 192, [0, 0, 0, 0], 200);
            data.Add(variant, "launch_Tag21Pic", 210, 89, [0, 0, 0, 0], 100);
            data.Add(variant, "launch_YinSiBackBtn", 100, 100, [0, 0, 0, 0], 100);
            data.Add(variant, "launch_LoadingPic", 59, 59, [0, 0, 0, 0], 100);
            data.Add(variant, "launch_LoadingMessagePic", 271, 30, [0, 0, 0, 0], 100);
            data.Add(variant, "launch_RetryMessagePic", 348, 36, [0, 0, 0, 0], 100);
            data.Add(variant, "launch_RetryBtnPic", 356, 124, [0, 0, 0, 0], 100);
            data.Add(variant, "launch_background", 1080, 2341, [0, 0, 0, 0], 100);
            data.Add(variant, "launch_ProgressBGPic", 64, 24, [12, 10, 12, 10], 200);
            data.Add(variant, "launch_ProgressPic", 64, 24, [12, 10, 12, 10], 200);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void EveryLaunchPictureLoadsAtItsSizeWithItsSlicing(string variant, string name, int width, int height, int[] border, float pixelsPerUnit)
    {
        var sprite = BuiltinResources.LoadSprite($"{variant}/launch/{name}");

        Assert.NotNull(sprite);
        Assert.Equal((width, height), ((int)sprite.Width, (int)sprite.Height));
        Assert.Equal(new Vector4(border[0], border[1], border[2], border[3]), sprite.Border);
        Assert.Equal(pixelsPerUnit, sprite.PixelsPerUnit);
        Assert.Equal(new Vector2(0.5f), sprite.Pivot);
        // Four bytes per pixel with no row padding: the 59 by 59 picture must hold 59 * 59 * 4 =
        // 13924 bytes.
        Assert.Equal(width * height * 4, sprite.Texture.Pixels.Length);
    }

    // Tinted pictures must be white wherever they show, or the tint colour would not come out exact.
    [Theory]
    [InlineData("launch_SliceBGPic4")]
    [InlineData("launch_Tag20Pic")]
    [InlineData("launch_Tag21Pic")]
    [InlineData("launch_YinSiBackBtn")]
    public void TintedPicturesAreWhiteWhereverTheyShow(string name)
    {
        foreach (string variant in new[] { "APP", "XCX" })
        {
            var pixels = BuiltinResources.LoadSprite($"{variant}/launch/{name}")!.Texture.Pixels;
            int shown = 0;
            for (int i = 0; i < pixels.Length; i += 4)
            {
                // The colour under a fully transparent pixel is free; an alpha of 1 already counts
                // as shown.
                if (pixels[i + 3] == 0) continue;
                shown++;
                Assert.Equal((255, 255, 255), (pixels[i], pixels[i + 1], pixels[i + 2]));
            }
            // A picture with alpha 0 throughout would skip every colour check above and pass
            // without this count.
            Assert.True(shown > 0, $"{variant}/launch/{name} shows nothing");
        }
    }

    [Theory]
    [InlineData("APP")]
    [InlineData("XCX")]
    public void TheLaunchPictureIsOpaqueAndTheMessagePicturesHaveClearBackgrounds(string variant)
    {
        var background = BuiltinResources.LoadSprite($"{variant}/launch/launch_background")!.Texture.Pixels;
        // Finds the index of the first pixel that is not fully opaque. The default has to be -1
        // because 0 is a real pixel index.
        int seeThrough = Enumerable.Range(0, background.Length / 4).FirstOrDefault(p => background[p * 4 + 3] != 255, -1);
        Assert.Equal(-1, seeThrough);

        foreach (string name in new[] { "launch_LoadingMessagePic", "launch_RetryMessagePic" })
        {
            var pixels = BuiltinResources.LoadSprite($"{variant}/launch/{name}")!.Texture.Pixels;
            // Byte 3 is the alpha of the first stored pixel, a corner of the picture, which has to
            // be clear.
            Assert.Equal(0, pixels[3]);
            // Indexes 3, 7, 11 and so on are the alpha bytes; one full 255 among them proves that
            // the picture is not blank.
            Assert.Contains(pixels.Where((_, i) => i % 4 == 3), a => a == 255);
        }
    }

    [Fact]
    public void ThePureColourMaterialNamesItsShader()
    {
        var material = BuiltinResources.LoadMaterial("ColorPicMeterial");

        Assert.NotNull(material);
        Assert.Equal("PureColor", material.Shader);
    }


    public void Dispose() => host.Dispose();
}
