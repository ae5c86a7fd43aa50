/*
 * Checks pointer input and resizing on a real desktop window. The window comes from a fixture
 * shared by the collection, so a test must leave it at WindowFixture.Size.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Render;

namespace Player.Tests;

[Collection(WindowCollection.Name)]
public sealed class DesktopWindowTests
{
    private readonly WindowFixture window;

    public DesktopWindowTests(WindowFixture window) => this.window = window;

    [WindowFact]
    public void TheMouseReachesThePointerFromTheLowerLeftWithYUp()
    {
        var pointer = new PointerState();
        window.Window.MoveMouse(30, 50);

        window.Window.ReadPointer(pointer);

        // The window counts y from the top and the pointer from the bottom, so 50 down becomes
        // Size - 50.
        Assert.Equal(new Vector2(30, WindowFixture.Size - 50), pointer.Position);
        Assert.False(pointer.Pressed);
    }

    [WindowFact]
    public void AResizedWindowReportsAndDrawsItsNewSize()
    {
        try
        {
            window.Window.Resize(240, 160);
            var image = DrawUntilSize(240, 160);

            Assert.Equal((240, 160), (window.Window.Width, window.Window.Height));
            Assert.Equal((240, 160), (image.Width, image.Height));
        }
        finally
        {
            // Restored even after a failed assertion, and drawn until the old size is really in
            // effect for the next test.
            window.Window.Resize(WindowFixture.Size, WindowFixture.Size);
            DrawUntilSize(WindowFixture.Size, WindowFixture.Size);
        }
    }

    // the display applies a new size between frames
    private PixelImage DrawUntilSize(int width, int height)
    {
        var image = window.Draw(Color.Black, _ => { });
        // Gives up after 20 more frames and returns the last image, leaving the caller's assertion
        // to report a wrong size.
        for (int i = 0; i < 20 && (image.Width, image.Height) != (width, height); i++) image = window.Draw(Color.Black, _ => { });
        return image;
    }
}
