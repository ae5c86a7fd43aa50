using System.Collections;

namespace Launcher.Tests.Launch;

public sealed class GuardedStepTests
{
    private static IEnumerator Raises(List<string> trace)
    {
        try
        {
            yield return 1;
            throw new InvalidDataException("the nested step broke");
        }
        finally
        {
            trace.Add("nested cleaned up");
        }
    }

    private static IEnumerator Outer(List<string> trace, bool raise)
    {
        try
        {
            yield return null;
            if (raise) yield return Raises(trace);
            else yield return 2;
            trace.Add("outer went on");
        }
        finally
        {
            trace.Add("outer cleaned up");
        }
    }

    [Fact]
    public void An_error_in_a_nested_iterator_ends_the_step_logged_and_kept_after_passing_its_waits_on()
    {
        using var test = new LauncherHost();
        var trace = new List<string>();
        var step = new GuardedStep(Outer(trace, raise: true), "the test step");

        var yielded = new List<object?>();
        while (step.MoveNext()) yielded.Add(step.Current);

        Assert.Equal(new object?[] { null, 1 }, yielded);
        Assert.IsType<InvalidDataException>(step.Error);
        Assert.Equal(["nested cleaned up", "outer cleaned up"], trace);
        Assert.Contains(test.Host.Capture.Messages(Engine.Logging.LogLevel.Error), m => m.Contains("the test step failed", StringComparison.Ordinal) && m.Contains("the nested step broke", StringComparison.Ordinal));
    }

    [Fact]
    public void A_step_that_ends_normally_has_no_error_and_one_disposed_early_cleans_up_its_iterators()
    {
        using var test = new LauncherHost();
        var trace = new List<string>();
        var step = new GuardedStep(Outer(trace, raise: false), "the test step");
        while (step.MoveNext()) { }
        Assert.Null(step.Error);
        Assert.Equal(["outer went on", "outer cleaned up"], trace);

        trace.Clear();
        var stopped = new GuardedStep(Outer(trace, raise: true), "the stopped step");
        Assert.True(stopped.MoveNext());
        Assert.True(stopped.MoveNext());
        stopped.Dispose();
        Assert.Equal(["nested cleaned up", "outer cleaned up"], trace);
        Assert.Null(stopped.Error);
    }
}
