/*
 * Checks that the finally blocks of a routine run once however it ends: stopped from outside,
 * stopped by itself, by its owner's destruction or deactivation, or by an exception in a nested
 * iterator. The iterators add their names to the shared cleaned list in their finally blocks, so
 * its content and order are the evidence.
 */
using System.Collections;
using Engine.Routines;

namespace Engine.Tests.Routines;

public sealed class RoutineCleanupTests : IDisposable
{
    private readonly EngineHost host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
    private readonly List<string> cleaned = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The 100 second wait outlasts the frames run here, so an entry in the list comes from a
    /// cleanup and not from a normal end.
    /// </summary>
    private IEnumerator Holding(string name, IEnumerator? inner = null)
    {
        try
        {
            if (inner != null) yield return inner;
            yield return Wait.Seconds(100);
        }
        finally
        {
            cleaned.Add(name);
        }
    }

    private sealed class Owner : ScriptComponent
    {
    }

    [Fact]
    public void Stopping_a_waiting_routine_runs_the_finally_blocks_of_every_level_innermost_first()
    {
        var owner = new SceneObject("o").AddComponent<Owner>();
        var routine = owner.StartRoutine(Holding("outer", Holding("inner")));

        routine.Stop();
        // A repeated stop must not add the names a second time.
        routine.Stop();

        Assert.Equal(["inner", "outer"], cleaned);
    }

    [Fact]
    public void Destroying_or_deactivating_the_owner_cleans_its_routines_up()
    {
        var a = new SceneObject("a").AddComponent<Owner>();
        var b = new SceneObject("b").AddComponent<Owner>();
        a.StartRoutine(Holding("a"));
        b.StartRoutine(Holding("b"));

        a.SceneObject.Destroy();
        b.SceneObject.SetActive(false);
        host.Step();

        // Sorted before comparing, so the order in which the two owners are cleaned up does not
        // matter.
        Assert.Equal(["a", "b"], cleaned.Order());
    }

    [Fact]
    public void An_exception_in_an_inner_routine_cleans_up_the_outer_one()
    {
        var owner = new SceneObject("o").AddComponent<Owner>();

        // Failing throws on its first step, which runs inside StartRoutine, so the routine has
        // already faulted without a frame being run.
        var routine = owner.StartRoutine(Holding("outer", Failing(fail: true)));

        Assert.True(routine.Faulted);
        Assert.Equal(["outer"], cleaned);

        static IEnumerator Failing(bool fail)
        {
            // The condition keeps the yield break reachable for the compiler, and the yield makes
            // the method an iterator.
            if (fail) throw new InvalidOperationException("inner broke");
            yield break;
        }
    }

    [Fact]
    public void A_routine_that_stops_itself_is_cleaned_up_once_after_its_step()
    {
        var owner = new SceneObject("o").AddComponent<Owner>();
        Routine? self = null;

        // The body yields before it reads self, so the assignment is complete by the time it calls
        // Stop in the next frame.
        self = owner.StartRoutine(StopsItself());
        host.Step();

        Assert.Equal(["after stop", "self"], cleaned);
        Assert.True(self.IsDone);

        IEnumerator StopsItself()
        {
            try
            {
                yield return null;
                self!.Stop();
                // An iterator cannot be disposed while its own code runs. The body goes on to its
                // next yield, and only then does the finally block run.
                cleaned.Add("after stop");
                yield return null;
                cleaned.Add("never");
            }
            finally
            {
                cleaned.Add("self");
            }
        }
    }
}
