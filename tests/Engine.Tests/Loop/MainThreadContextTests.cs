/*
 * Checks how work started on other threads reaches the main thread of an engine host. The tests
 * post delegates, or leave awaits pending that another thread completes, and then run frames by
 * hand with Step or RunUntil. What the delegates record (index, thread, frame number) is compared
 * before and after those frames, since nothing posted may run until a frame does. Helper threads
 * are joined before the checks, so the outcome does not depend on timing.
 */
namespace Engine.Tests.Loop;

public sealed class MainThreadContextTests
{
    [Fact]
    public void Work_posted_from_another_thread_runs_in_order_on_the_main_thread_in_the_next_frame()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Index, int Thread)>();
        var poster = new Thread(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                // The lambda would otherwise capture the one loop variable that all passes share,
                // and as nothing runs before the step, each item would record 200.
                int index = i;
                host.MainThread.Post(() => ran.Add((index, Environment.CurrentManagedThreadId)));
            }
        });
        poster.Start();
        poster.Join();

        // All 200 posts are queued by now, because the poster was joined, so an empty list proves
        // that Post does not run work inline.
        Assert.Empty(ran);
        host.Step();

        Assert.Equal(Enumerable.Range(0, 200), ran.Select(r => r.Index));
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
    }

    [Fact]
    public void A_host_set_up_on_another_thread_runs_its_frames_and_awaits_on_the_thread_that_takes_it_over()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true });
        Task? pending = null;
        int resumedOn = 0;
        // Without this option SetResult could run the rest of the await inside its own call; with
        // it the resume has to come through a frame.
        var read = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var setup = new Thread(() =>
        {
            host.Start();
            // what a creation hook does: an await that must resume in a frame of the main thread
            pending = ResumeAfterAWait();
        });
        setup.Start();
        // The setup thread has ended before the await is released, so the continuation cannot
        // resume where it began and must follow the host to its new thread.
        setup.Join();
        int mainThread = Environment.CurrentManagedThreadId;

        host.AdoptCallingThread();
        Assert.True(host.MainThread.IsMainThread);
        read.SetResult();
        Assert.True(host.RunUntil(() => pending!.IsCompleted, 10), "the await set up on the other thread never resumed");
        Assert.Equal(mainThread, resumedOn);
        // By now frames have run on the adopting thread, and a further takeover is refused, even
        // from that same thread.
        Assert.Contains("cannot move", Assert.Throws<InvalidOperationException>(host.AdoptCallingThread).Message);

        async Task ResumeAfterAWait()
        {
            await read.Task;
            resumedOn = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void Work_posted_by_posted_work_waits_for_the_frame_after()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var frames = new List<long>();
        host.MainThread.Post(() =>
        {
            frames.Add(host.Time.FrameCount);
            // Posted while frame 1 is running its queue, this must wait for frame 2; if it ran at
            // once, work that reposts itself could keep a frame from ending.
            host.MainThread.Post(() => frames.Add(host.Time.FrameCount));
        });

        // Two frames are enough for both items; the third would expose one that ran twice.
        host.Step(3);

        Assert.Equal(new long[] { 1, 2 }, frames);
    }

    [Fact]
    public void An_await_on_the_main_thread_resumes_there_in_the_next_frame()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        int mainThread = Environment.CurrentManagedThreadId;
        var gate = new TaskCompletionSource();
        int resumedOn = -1;
        long resumedFrame = -1;

        async Task Work()
        {
            await gate.Task;
            resumedOn = Environment.CurrentManagedThreadId;
            resumedFrame = host.Time.FrameCount;
        }

        var task = Work();
        var opener = new Thread(() => gate.SetResult());
        opener.Start();
        opener.Join();

        // The opener has already completed the gate, so a value still at -1 shows that the
        // continuation did not run on the opener's thread.
        Assert.Equal(-1, resumedOn);
        host.Step();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(1, resumedFrame);
    }

    [Fact]
    public void A_failing_work_item_is_logged_and_the_rest_still_run()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var ran = new List<int>();
        host.MainThread.Post(() => ran.Add(1));
        // The failing item sits between two good ones, so the result 1, 3 shows that the queue
        // goes on past it.
        host.MainThread.Post(() => throw new InvalidOperationException("posted work broke"));
        host.MainThread.Post(() => ran.Add(3));

        host.Step();

        Assert.Equal(new[] { 1, 3 }, ran);
        Assert.Contains("posted work broke", Assert.Single(host.Capture.Messages(LogLevel.Error)));
    }

    [Fact]
    public void Posting_to_a_host_that_was_disposed_does_not_throw()
    {
        var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var context = host.MainThread;
        // This work is never finished before Dispose, so the host goes down with an operation
        // still counted as in flight.
        host.IoStarted();
        host.Step(); // waits a moment for the work in flight, as a frame of the headless clock does
        host.Dispose();

        Exception? failure = null;
        var late = new Thread(() =>
        {
            // An exception that leaves a thread's delegate ends the whole test process, so it is
            // caught here and checked after the join.
            try
            {
                context.Post(() => { });
                host.IoStarted();
                host.IoFinished();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        late.Start();
        late.Join();

        Assert.Null(failure);
        Assert.Null(EngineHost.Current);
    }
}
