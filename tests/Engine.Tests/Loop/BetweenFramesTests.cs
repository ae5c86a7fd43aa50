using System.Collections;
using Engine.Routines;
using Engine.Tests.Support;

namespace Engine.Tests.Loop;

/// <summary>
/// The time a paced loop waits between two frames, for the next frame's time or for the driver to draw the frame that
/// ended, in which posted work is taken up as it comes.
/// </summary>
public sealed class BetweenFramesTests
{
    // the two waits between frames: for a time, and until something nobody signals holds
    public static TheoryData<string> Waits => new() { "for a time", "until done" };

    private static void WaitBetweenFrames(EngineHost host, string wait, Func<bool> done)
    {
        if (wait == "for a time") host.RunPostedWorkFor(TimeSpan.FromMilliseconds(50));
        else host.RunPostedWorkUntil(done);
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void Work_posted_between_frames_runs_on_the_main_thread_and_resumes_only_the_routines_waiting_for_work(string wait)
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var operation = new TestOperation();
        var resumed = new Dictionary<string, long>();
        host.Routines.Start(null, After(Wait.For(operation), "operation", resumed, host));
        host.Step();
        // the waits a routine yields between two frames, none of them over before the next frame
        host.Routines.Start(null, After(null, "next frame", resumed, host));
        host.Routines.Start(null, After(Wait.Seconds(0f), "zero seconds", resumed, host));
        host.Routines.Start(null, After(Wait.EndOfFrame, "end of frame", resumed, host));
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var worker = new Thread(() => host.MainThread.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            operation.IsDone = true;
        }));

        worker.Start();
        worker.Join();
        WaitBetweenFrames(host, wait, () => resumed.ContainsKey("operation"));

        Assert.Equal(mainThread, ranOn);
        Assert.Equal(new Dictionary<string, long> { ["operation"] = 1 }, resumed);
        host.Step();
        Assert.Equal(new Dictionary<string, long> { ["operation"] = 1, ["next frame"] = 2, ["zero seconds"] = 2, ["end of frame"] = 2 }, resumed);
    }

    [Fact]
    public void Work_that_keeps_posting_more_does_not_hold_the_wait_past_its_time()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        int runs = 0;
        void Again()
        {
            runs++;
            host.MainThread.Post(Again);
        }
        host.MainThread.Post(Again);

        host.RunPostedWorkFor(TimeSpan.FromMilliseconds(20));

        Assert.True(runs > 1, $"posted work ran {runs} time(s) in the wait");
        // the wait until done asks before each piece of work, so work that keeps coming does not hold it either
        int asked = 0;
        host.RunPostedWorkUntil(() => ++asked > 3);
        Assert.Equal(4, asked);
    }

    [Fact]
    public void A_wait_until_done_with_no_work_coming_asks_again_until_it_holds()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        int asked = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();

        // nothing is posted and nothing signals: only asking again ends the wait
        host.RunPostedWorkUntil(() =>
        {
            asked++;
            return clock.Elapsed >= EngineHost.PostedWorkPoll * 5;
        });

        Assert.True(asked > 1, $"the condition was asked {asked} time(s)");
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void Only_the_main_thread_waits_between_frames(string wait)
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        Exception? failure = null;
        var other = new Thread(() => failure = Record.Exception(() => WaitBetweenFrames(host, wait, () => true)));

        other.Start();
        other.Join();

        Assert.Contains("main thread", Assert.IsType<InvalidOperationException>(failure).Message);
    }

    private static IEnumerator After(object? wait, string name, Dictionary<string, long> resumed, EngineHost host)
    {
        yield return wait;
        resumed[name] = host.Time.FrameCount;
    }
}
