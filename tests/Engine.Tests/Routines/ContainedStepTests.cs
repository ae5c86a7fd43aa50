/*
 * Checks how Wait.Contained keeps a failure inside one step of a routine. Raises fails after one
 * frame, Step wraps an inner iterator or a wait, and Outer yields the contained step and then
 * reads its Error. The iterators write to the shared trace list, so its order shows which finally
 * blocks ran and when the outer routine went on. The host is stepped by hand, and its captured log
 * shows how often a failure was reported.
 */
using System.Collections;
using Engine.Routines;

namespace Engine.Tests.Routines;

/// <summary>A contained step ends by its own failure alone: the routine that yielded it goes on and reads the error.</summary>
public sealed class ContainedStepTests : IDisposable
{
    private readonly EngineHost host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
    private readonly List<string> trace = new();

    public void Dispose() => host.Dispose();

    private IEnumerator Raises()
    {
        try
        {
            yield return null;
            throw new InvalidDataException("the nested step broke");
        }
        finally
        {
            trace.Add("nested cleaned up");
        }
    }

    /// <summary>
    /// The wait comes before the inner iterator, and a null wait costs one frame. The inner
    /// iterator's body therefore does not begin when the step starts.
    /// </summary>
    private IEnumerator Step(IEnumerator? inner, object? wait = null)
    {
        try
        {
            yield return wait;
            if (inner != null) yield return inner;
            trace.Add("step ended");
        }
        finally
        {
            trace.Add("step cleaned up");
        }
    }

    private IEnumerator Outer(ContainedStep step)
    {
        yield return step;
        trace.Add(step.Failed ? "outer went on after: " + step.Error!.Message : "outer went on");
    }

    // How the step fails: in a nested iterator, in a routine it waits for, or not at all.
    public static TheoryData<string> Failures => new() { "nested iterator", "waited routine", "none" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_inside_ends_the_step_cleaned_up_and_logged_once_and_the_routine_goes_on(string failure)
    {
        IEnumerator? inner = failure == "nested iterator" ? Raises() : null;
        // Start runs Raises up to its first yield at once, so this routine is already waiting for
        // its next frame when the step is made.
        object? wait = failure == "waited routine" ? host.Routines.Start(null, Raises()) : null;
        var step = Wait.Contained(Step(inner, wait), "the test step");

        var routine = host.Routines.Start(null, Outer(step));
        // Three frames cover the slowest case: the nested iterator starts in frame 1, after the
        // step's own null wait, and throws in frame 2.
        host.Step(3);

        Assert.True(routine.IsDone);
        Assert.False(routine.Faulted);
        var errors = host.Capture.Messages(LogLevel.Error);
        if (failure == "none")
        {
            Assert.Null(step.Error);
            Assert.Equal(["step ended", "step cleaned up", "outer went on"], trace);
            Assert.Empty(errors);
            return;
        }
        Assert.IsType<InvalidDataException>(step.Error);
        Assert.Equal(["nested cleaned up", "step cleaned up", "outer went on after: the nested step broke"], trace);
        // a routine's own failure is logged where it ends; the step that waited for it names itself in one line more
        Assert.Equal(failure == "waited routine" ? 2 : 1, errors.Count);
        Assert.Contains(errors, m => m.Contains("the test step failed", StringComparison.Ordinal) && m.Contains("the nested step broke", StringComparison.Ordinal));
    }

    [Fact]
    public void The_innermost_contained_step_takes_the_failure_and_a_step_that_is_stopped_cleans_up()
    {
        var inner = Wait.Contained(Raises(), "the inner step");
        var outer = Wait.Contained(Outer(inner), "the outer step");
        host.Routines.Start(null, Outer(outer));
        // Raises throws in frame 1. The inner step takes the error, so the Outer around it
        // finishes normally and the outer step has no error to report.
        host.Step(2);

        Assert.NotNull(inner.Error);
        Assert.Null(outer.Error);
        Assert.Equal(["nested cleaned up", "outer went on after: the nested step broke", "outer went on"], trace);

        trace.Clear();
        var stopped = host.Routines.Start(null, Outer(Wait.Contained(Step(Raises()), "the stopped step")));
        stopped.Stop();
        // The routine is stopped while Step is still at its first wait. Raises was passed in but
        // never entered, so its finally block has nothing to run and only the step's own entry
        // appears.
        Assert.Equal(["step cleaned up"], trace);
    }

    [Fact]
    public void A_failure_outside_any_contained_step_still_ends_the_routine()
    {
        IEnumerator FailsAfter(ContainedStep step)
        {
            yield return step;
            throw new InvalidOperationException("after the step");
        }

        // The contained step finishes without error, so the exception that follows is thrown by
        // the routine's own body, where no step can take it.
        var routine = host.Routines.Start(null, FailsAfter(Wait.Contained(Step(null), "the test step")));
        host.Step(2);

        Assert.True(routine.Faulted);
        Assert.Contains("after the step", Assert.Single(host.Capture.Messages(LogLevel.Error)));
    }
}
