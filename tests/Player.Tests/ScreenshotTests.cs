/*
 * Draws one quad into the shared window, saves the read-back image as a PNG and decodes it with a
 * separate library, so the encoder is checked by an independent reader. Files go to a temporary
 * folder that Dispose deletes.
 */
using Engine;
using Engine.Render;
using StbImageSharp;

namespace Player.Tests;

[Collection(WindowCollection.Name)]
public sealed class ScreenshotTests : IDisposable
{
    private readonly WindowFixture window;
    private readonly string folder = Directory.CreateTempSubdirectory("screenshot-tests-").FullName;

    public ScreenshotTests(WindowFixture window) => this.window = window;

    [WindowFact]
    public void AReadBackFrameSavesAsAPngWithTheSamePixels()
    {
        var image = window.Draw(Color.Black, r => r.DrawQuads(Quads.Rect(0, 0, 100, 200, new Color(1, 0, 0)), DrawStyle.Plain(null)));
        // The "sub" folder does not exist yet, so SavePng has to create it.
        string file = Path.Combine(folder, "sub", "frame.png");

        image.SavePng(file);

        var decoded = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((window.Window.Width, window.Window.Height), (decoded.Width, decoded.Height));
        Assert.Equal(image.Rgba, decoded.Data);
        // Comparing the two buffers would not notice channels swapped in both; the known red does.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, decoded.Data[..4]);
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, "sub"), "*.partial"));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
