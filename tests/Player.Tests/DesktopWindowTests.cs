/*
 * Tests a real desktop window: pointer reading, resizing, waiting between frames and showing
 * frames later. The window comes from WindowFixture and is shared, so tests that change its size,
 * frame rate or presentation mode put them back in a finally block. The two longer tests also open
 * the X display, to send taps and capture the screen from outside, which separates what the user
 * sees from what the renderer reads back.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Render;
using Player.Tests.EndToEnd;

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
        // The mouse is placed 50 pixels below the top edge, while the pointer counts y from the
        // bottom, hence Size - 50 in the check.
        window.Window.MoveMouse(30, 50);

        window.Window.ReadPointer(pointer);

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
            window.Window.Resize(WindowFixture.Size, WindowFixture.Size);
            // Draws until the old size has taken effect, so the next test does not start with a
            // 240 by 160 window.
            DrawUntilSize(WindowFixture.Size, WindowFixture.Size);
        }
    }

    [EndToEndFact]
    public void Between_frames_the_window_waits_for_the_next_one_and_reads_the_input_that_came_meanwhile()
    {
        using var x = XDisplay.Open();
        var pointer = new PointerState();
        // Reads and drops input left by earlier tests, so that only the tap made below can count.
        window.Window.ReadPointer(pointer);
        pointer.ClearPending();
        try
        {
            // 20 frames a second gives 50 ms a frame, the upper limit checked for the first wait.
            window.Window.SetTargetFrameRate(20);
            window.Draw(Color.Black, _ => { });
            var waits = new List<TimeSpan>();
            nint handle = x.FindWindow("renderer tests", Environment.ProcessId);
            Assert.NotEqual(0, handle);

            // The callback taps instead of sleeping, so the input arrives between two frames. It
            // is handed the time left, which is recorded for the checks below.
            window.Window.WaitForNextFrame(left =>
            {
                waits.Add(left);
                x.Tap(handle, 20, 30);
            });
            // no frame is drawn from here on: only the waits read the input
            bool Tapped() => pointer.Pending.Any(p => p.Kind == PointerInputKind.Release);
            // The tap may take a while to arrive through the X server, so reading is repeated, but
            // at most 100 times, so a lost tap fails the test and does not hang it.
            for (int i = 0; i < 100 && !Tapped(); i++)
            {
                window.Window.ReadPointer(pointer);
                if (!Tapped()) window.Window.WaitForNextFrame(Thread.Sleep);
            }

            var first = Assert.Single(waits);
            Assert.InRange(first, TimeSpan.FromTicks(1), TimeSpan.FromMilliseconds(50));
            Assert.True(Tapped(), $"the tap made between frames was not read: {string.Join(", ", pointer.Pending.Select(p => p.Kind))}");
            Assert.Contains(pointer.Pending, p => p.Kind == PointerInputKind.Press);
            // A rate of 0 turns pacing off, so there is nothing to wait for and the callback must
            // not run.
            window.Window.SetTargetFrameRate(0);
            int calls = 0;
            window.Window.WaitForNextFrame(_ => calls++);
            Assert.Equal(0, calls);
        }
        finally
        {
            window.Window.SetTargetFrameRate(0);
        }
    }

    [EndToEndFact]
    public void A_frame_left_to_be_shown_later_reaches_the_screen_only_once_presented_and_only_when_the_window_paces_itself()
    {
        using var x = XDisplay.Open();
        var red = new Color(1f, 0f, 0f, 1f);
        // Puts a known colour on the screen before frames are held back, so that a frame shown too
        // early can be told apart.
        window.Draw(red, _ => { });
        nint handle = x.FindWindow("renderer tests", Environment.ProcessId);
        Assert.NotEqual(0, handle);
        var green = new Color(0f, 1f, 0f, 1f);
        var blue = new Color(0f, 0f, 1f, 1f);
        string Shown() => Describe(x.Capture(handle));
        try
        {
            Assert.Equal(Describe(red), Shown());

            window.Window.SetTargetFrameRate(20);
            window.Window.ShowFramesLater = true;
            var drawn = window.Draw(green, _ => { });
            // read back from the frame itself; the screen still shows the frame before
            Assert.Equal(Describe(green), Describe(drawn));
            Assert.Equal(Describe(red), Shown());
            int asked = 0;
            // The callback waits until the frame is drawn. It may be skipped when drawing has
            // already finished, so zero or one call is accepted.
            window.Window.Present(isDrawn =>
            {
                asked++;
                while (!isDrawn()) Thread.Sleep(1);
            });
            Assert.InRange(asked, 0, 1);
            Assert.Equal(Describe(green), Shown());

            // a frame that is never presented is shown before the next one draws
            window.Draw(blue, _ => { });
            // Blue was drawn but never presented. Beginning the next frame must put it on the
            // screen first, or that frame would be lost.
            window.Renderer.BeginFrame(window.Window.Width, window.Window.Height, red);
            Assert.Equal(Describe(blue), Shown());
            window.Renderer.EndFrame();
            // This callback returns at once without waiting, and the red frame must still be on
            // the screen after Present.
            window.Window.Present(_ => { });
            Assert.Equal(Describe(red), Shown());

            // without pacing of its own the window shows each frame at its end, as raylib does
            window.Window.SetTargetFrameRate(0);
            // ShowFramesLater is still on here, but with a rate of 0 it has no effect: the frame
            // is shown at its end and Present has nothing left to do.
            window.Draw(green, _ => { });
            Assert.Equal(Describe(green), Shown());
            int calls = 0;
            window.Window.Present(_ => calls++);
            Assert.Equal(0, calls);
        }
        finally
        {
            window.Window.ShowFramesLater = false;
            window.Window.SetTargetFrameRate(0);
        }
    }

    // the colour a picture shows in its middle
    private static string Describe(PixelImage image)
    {
        // Pixels are four bytes each, row after row. For 240 by 160 the middle is (80 * 240 + 120)
        // * 4 = 77280.
        int at = (image.Height / 2 * image.Width + image.Width / 2) * 4;
        return $"{image.Rgba[at]},{image.Rgba[at + 1]},{image.Rgba[at + 2]}";
    }

    /// <summary>
    /// The cast cuts off fractions, which is exact for the components used here: 0 gives 0 and 1
    /// gives 255, so the text matches the one made from a picture.
    /// </summary>
    private static string Describe(Color color) => $"{(int)(color.R * 255)},{(int)(color.G * 255)},{(int)(color.B * 255)}";

    // the display applies a new size between frames
    private PixelImage DrawUntilSize(int width, int height)
    {
        var image = window.Draw(Color.Black, _ => { });
        // Gives up after 20 more frames and returns the last picture whatever its size, so a
        // resize that never comes fails the caller's check and does not loop for ever.
        for (int i = 0; i < 20 && (image.Width, image.Height) != (width, height); i++) image = window.Draw(Color.Black, _ => { });
        return image;
    }
}
