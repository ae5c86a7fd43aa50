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
            DrawUntilSize(WindowFixture.Size, WindowFixture.Size);
        }
    }

    [EndToEndFact]
    public void Between_frames_the_window_waits_for_the_next_one_and_reads_the_input_that_came_meanwhile()
    {
        using var x = XDisplay.Open();
        var pointer = new PointerState();
        window.Window.ReadPointer(pointer);
        pointer.ClearPending();
        try
        {
            window.Window.SetTargetFrameRate(20);
            window.Draw(Color.Black, _ => { });
            var waits = new List<TimeSpan>();
            nint handle = x.FindWindow("renderer tests", Environment.ProcessId);
            Assert.NotEqual(0, handle);

            window.Window.WaitForNextFrame(left =>
            {
                waits.Add(left);
                x.Tap(handle, 20, 30);
            });
            // no frame is drawn from here on: only the waits read the input
            bool Tapped() => pointer.Pending.Any(p => p.Kind == PointerInputKind.Release);
            for (int i = 0; i < 100 && !Tapped(); i++)
            {
                window.Window.ReadPointer(pointer);
                if (!Tapped()) window.Window.WaitForNextFrame(Thread.Sleep);
            }

            var first = Assert.Single(waits);
            Assert.InRange(first, TimeSpan.FromTicks(1), TimeSpan.FromMilliseconds(50));
            Assert.True(Tapped(), $"the tap made between frames was not read: {string.Join(", ", pointer.Pending.Select(p => p.Kind))}");
            Assert.Contains(pointer.Pending, p => p.Kind == PointerInputKind.Press);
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

    // the display applies a new size between frames
    private PixelImage DrawUntilSize(int width, int height)
    {
        var image = window.Draw(Color.Black, _ => { });
        for (int i = 0; i < 20 && (image.Width, image.Height) != (width, height); i++) image = window.Draw(Color.Black, _ => { });
        return image;
    }
}
