using Engine.Loop;

namespace Engine.Tests.Loop;

public sealed class ManualClockTests
{
    // Work finishing on another thread a moment later posts its result back; a frame of the manual clock waits for it
    // instead of running on without it, so the result lands in the very frame that was waiting. The long pacing is a
    // hang guard: the finish wakes the wait.
    [Fact]
    public void A_frame_waits_for_work_in_flight_and_takes_its_result_in_the_same_frame()
    {
        using var host = new EngineHost(new EngineHostOptions { Clock = new ManualClock(TimeSpan.FromMinutes(2)) }).Start();
        host.IoStarted();
        long? takenInFrame = null;
        var worker = new Thread(() =>
        {
            Thread.Sleep(50);
            host.MainThread.Post(() => takenInFrame = host.Time.FrameCount);
            host.IoFinished();
        });
        worker.Start();

        host.Step();

        Assert.Equal(1, takenInFrame);
        Assert.Equal(host.Time.TargetFrameSeconds, host.Clock.Now, 6);
        worker.Join();
    }

    [Fact]
    public void A_clock_moves_only_forwards_and_waits_no_negative_time()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new ManualClock().Advance(-0.1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ManualClock(TimeSpan.FromMilliseconds(-1)));
    }
}
