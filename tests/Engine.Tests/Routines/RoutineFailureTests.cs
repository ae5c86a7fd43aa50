/*
 * Checks that an exception in a routine ends that routine, and those waiting for it, without
 * reaching the caller or stopping the frame loop. Each test starts its own host with captured log
 * lines, starts routines that fail at different moments, steps some frames and then compares the
 * Faulted flag with the error log. Counting serves as the healthy neighbour whose step count shows
 * that the loop went on.
 */
using System.Collections;
using Engine.Routines;

namespace Engine.Tests.Routines;

public sealed class RoutineFailureTests
{
    [Fact]
    public void An_exception_ends_only_its_routine_and_is_logged_once_with_its_stack()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var owner = new SceneObject("thrower").AddComponent<HookProbe>();
        int otherSteps = 0;
        var other = owner.StartRoutine(Counting(() => otherSteps++));
        var failing = owner.StartRoutine(ThrowsAfterOneFrame());

        host.Step(3);

        Assert.True(failing.IsDone);
        Assert.True(failing.Faulted);
        Assert.False(other.IsDone);
        // One step inside StartRoutine and one in each of the three frames.
        Assert.Equal(4, otherSteps);
        Assert.Equal(3, owner.Frames); // the component's own hooks go on too
        var error = Assert.Single(host.Capture.Messages(LogLevel.Error));
        Assert.Contains("\"thrower\"", error);
        Assert.Contains("broken on purpose", error);
        Assert.Contains(nameof(ThrowsAfterOneFrame), error); // the stack names the failing method
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_exception_in_a_nested_iterator_or_a_waited_routine_ends_the_outer_one_and_is_logged_once(bool startedRoutine)
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        bool outerResumed = false;

        IEnumerator Outer()
        {
            // With true the outer routine waits for a second routine that has its own handle; with
            // false the iterator runs as a part of the outer routine.
            yield return startedRoutine ? host.Routines.Start(null, ThrowsAfterOneFrame()) : ThrowsAfterOneFrame();
            outerResumed = true;
        }

        var routine = host.Routines.Start(null, Outer());
        host.Step(3);

        Assert.True(routine.Faulted);
        Assert.False(outerResumed);
        // In the started case two routines end by the same exception, yet it may be logged only
        // once.
        Assert.Single(host.Capture.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_exception_before_the_first_wait_is_logged_and_not_thrown_at_the_caller()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();

        var routine = host.Routines.Start(null, ThrowsAtOnce());

        // There is no Step before this check: the body throws during Start, which still returns a
        // handle, already marked as faulted.
        Assert.True(routine.Faulted);
        Assert.Contains("failed at once", Assert.Single(host.Capture.Messages(LogLevel.Error)));
        // The failed routine must not disturb a later frame; an exception here would fail the
        // test.
        host.Step();
    }

    [Fact]
    public void A_wait_that_throws_ends_its_routine_and_the_frame_goes_on()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        int otherSteps = 0;
        long drawn = 0;
        host.AddStage(Engine.Loop.FrameStage.Draw, () => drawn = host.Time.FrameCount);

        IEnumerator Waiting()
        {
            // The condition is false at the start and in frame 1 and throws in frame 2, so the
            // exception comes from the loop's polling and not from the iterator's body.
            yield return Wait.Until(() => host.Time.FrameCount >= 2 ? throw new InvalidOperationException("condition broke") : false);
        }

        var failing = host.Routines.Start(null, Waiting());
        host.Routines.Start(null, Counting(() => otherSteps++));
        host.Step(3);

        Assert.True(failing.Faulted);
        Assert.Equal(4, otherSteps);
        // The draw stage still ran in frame 3, after the condition had thrown in frame 2.
        Assert.Equal(3, drawn);
        Assert.Contains("condition broke", Assert.Single(host.Capture.Messages(LogLevel.Error)));
    }

    private static IEnumerator ThrowsAfterOneFrame()
    {
        yield return null;
        throw new InvalidOperationException("broken on purpose");
    }

    private static IEnumerator ThrowsAtOnce()
    {
        throw new InvalidOperationException("failed at once");
#pragma warning disable CS0162 // an iterator needs a yield to be one
        // Never reached, but without a yield the method would throw at its caller instead of on
        // the routine's first step.
        yield break;
#pragma warning restore CS0162
    }

    private static IEnumerator Counting(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }
}
