/*
 * Checks when a routine resumes: in which frame, and whether before or after drawing. Cases pairs
 * each kind of wait with its expected frame, and one theory runs them all by stepping the host up
 * to that frame. The other tests look at order within a frame: routines started by a hook or by
 * another routine, work finished later in the frame, and waits that are always ready. Stages added
 * to the host record the drawn frame or finish an operation at a chosen point. Frame 0 is the time
 * before the first Step, when Start already runs a body to its first wait.
 */
using System.Collections;
using Engine.Loop;
using Engine.Routines;

namespace Engine.Tests.Routines;

public sealed class RoutineWaitTests
{
    // What a routine yields, the frame it resumes in (started before frame 1, at 60 frames a second) and whether it
    // resumes after that frame was drawn.
    private sealed record WaitCase(Func<EngineHost, TestOperation, object?> Wait, long ResumeFrame, bool AfterDraw = false);

    /// <summary>
    /// The times follow from 60 frames a second: 0.5 s is 30 frames and 0.1 s is 6. A resume frame
    /// of 0 means that the wait was over at once and the body went on inside Start. The operation
    /// case expects 4 because the theory's input stage completes it in that frame.
    /// </summary>
    private static readonly Dictionary<string, WaitCase> Cases = new()
    {
        ["next frame"] = new((_, _) => null, 1),
        ["half a second"] = new((_, _) => Wait.Seconds(0.5f), 30),
        ["zero seconds"] = new((_, _) => Wait.Seconds(0f), 1),
        ["end of frame"] = new((_, _) => Wait.EndOfFrame, 1, AfterDraw: true),
        ["nested iterator"] = new((_, _) => Frames(2), 2),
        ["nested iterator that ends at once"] = new((_, _) => Frames(0), 0),
        ["another routine"] = new((host, _) => host.Routines.Start(null, Seconds(0.1f)), 6),
        ["a routine already finished"] = new((host, _) => host.Routines.Start(null, Frames(0)), 0),
        ["an operation"] = new((_, operation) => Wait.For(operation), 4),
        ["an operation already done"] = new((_, _) => Wait.For(new TestOperation { IsDone = true }), 0),
        ["a condition that holds already"] = new((_, _) => Wait.Until(() => true), 0),
        ["a contained step"] = new((_, _) => Wait.Contained(Frames(2), "two frames"), 2),
        ["a condition"] = new((host, _) => Wait.Until(() => host.Time.FrameCount >= 3), 3),
    };

    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_routine_resumes_in_the_frame_its_wait_ends(string name)
    {
        var wait = Cases[name];
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var operation = new TestOperation();
        // Starts at -1 because 0 is a real frame count; otherwise a routine resuming inside Start
        // would seem to resume after drawing.
        long drawnFrame = -1;
        long resumedFrame = -1;
        bool resumedAfterDraw = false;
        host.AddStage(FrameStage.Input, () => operation.IsDone = host.Time.FrameCount >= 4);
        host.AddStage(FrameStage.Draw, () => drawnFrame = host.Time.FrameCount);

        IEnumerator Body()
        {
            yield return wait.Wait(host, operation);
            resumedFrame = host.Time.FrameCount;
            // The draw stage stores the frame number when it runs, so the two are equal only once
            // the current frame has been drawn.
            resumedAfterDraw = drawnFrame == host.Time.FrameCount;
        }

        var routine = host.Routines.Start(null, Body());
        // Before each step the routine must still be waiting, which catches an early resume. For a
        // resume frame of 0 the loop is skipped, so Start alone must have finished the body.
        while (host.Time.FrameCount < wait.ResumeFrame)
        {
            Assert.Equal(-1, resumedFrame);
            host.Step();
        }

        Assert.Equal(wait.ResumeFrame, resumedFrame);
        Assert.Equal(wait.AfterDraw, resumedAfterDraw);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_routine_started_during_a_frame_runs_at_once_up_to_its_first_wait()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var trace = new List<string>();
        var probe = new Engine.Scenes.SceneObject("owner").AddComponent<HookProbe>();

        IEnumerator Body()
        {
            trace.Add($"routine first step, frame {host.Time.FrameCount}");
            yield return null;
            trace.Add($"routine second step, frame {host.Time.FrameCount}");
        }

        probe.Frame = p =>
        {
            // Starts the routine in the first frame only, as the hook is called again in each
            // later one.
            if (p.Frames != 1) return;
            trace.Add("frame hook before start");
            p.StartRoutine(Body());
            trace.Add("frame hook after start");
        };
        host.Step(3);

        // The first step sits between the two hook entries, so it ran inside StartRoutine. The
        // second comes in frame 2, so frame 1 did not step the new routine twice.
        Assert.Equal(
            new[] { "frame hook before start", "routine first step, frame 1", "frame hook after start", "routine second step, frame 2" },
            trace);
    }

    [Fact]
    public void A_routine_started_by_a_routine_runs_its_first_step_once_in_that_frame()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var steps = new List<long>();

        IEnumerator Child()
        {
            while (true)
            {
                steps.Add(host.Time.FrameCount);
                yield return null;
            }
        }

        IEnumerator Parent()
        {
            yield return null;
            host.Routines.Start(null, Child());
        }

        host.Routines.Start(null, Parent());
        host.Step(3);

        // The parent starts the child in frame 1. If that frame's pass also stepped the new
        // routine, 1 would appear twice.
        Assert.Equal(new long[] { 1, 2, 3 }, steps);
    }

    // Where the work a routine waits for finishes within a frame: in a routine that runs after it, or in the
    // animation stage. Either way the routine resumes in that frame, before drawing.
    [Theory]
    [InlineData("a routine later in the pass")]
    [InlineData("the animation stage")]
    public void A_routine_whose_work_finishes_later_in_the_frame_resumes_in_that_frame(string where)
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var operation = new TestOperation();
        long drawnFrame = -1;
        var resumed = (Frame: -1L, BeforeDraw: false);
        host.AddStage(FrameStage.Draw, () => drawnFrame = host.Time.FrameCount);
        // The stage runs every frame and completes the operation from frame 2 on, the same frame
        // in which Finishing does so in the other case.
        if (where == "the animation stage") host.AddStage(FrameStage.Animation, () => operation.IsDone = host.Time.FrameCount >= 2);

        IEnumerator Waiting()
        {
            yield return operation;
            // In frame 2 the last drawn frame is still 1 if the routine resumes before drawing,
            // and 1 < 2 gives true.
            resumed = (host.Time.FrameCount, drawnFrame < host.Time.FrameCount);
        }

        IEnumerator Finishing()
        {
            yield return null;
            // The first yield is reached inside Start and the second in frame 1, so the operation
            // is completed in frame 2.
            yield return null;
            operation.IsDone = true;
        }

        // Waiting is started before Finishing, so the operation is completed by a routine that
        // comes later in the pass than the one waiting for it.
        host.Routines.Start(null, Waiting());
        if (where == "a routine later in the pass") host.Routines.Start(null, Finishing());
        host.Step(3);

        Assert.Equal((2L, true), resumed);
    }

    [Fact]
    public void A_routine_that_only_ever_yields_ready_waits_does_not_hold_the_frame()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        long resumes = 0;

        IEnumerator Spinning()
        {
            while (true)
            {
                resumes++;
                yield return Wait.Until(() => true);
            }
        }

        host.Routines.Start(null, Spinning());
        long afterStart = resumes;
        host.Step(2);

        Assert.Equal(2, host.Time.FrameCount);
        // At least 2 shows that a ready wait lets the body go on at once. The upper bound shows
        // that the number of resumes in one go is limited; without a limit, Start would never
        // return.
        Assert.InRange(afterStart, 2, 10_000);
        Assert.True(resumes > afterStart, "it goes on in the next frames");
    }

    private static IEnumerator Frames(int count)
    {
        // A count of 0 ends without yielding, which gives the cases an iterator that is finished
        // on its first step.
        for (int i = 0; i < count; i++) yield return null;
    }

    private static IEnumerator Seconds(float seconds)
    {
        yield return Wait.Seconds(seconds);
    }
}
