/*
 * Checks the ways a routine can be stopped and that it stays stopped. Stops maps a readable name
 * to an action on the owner and its routine, and Names feeds those names to the theory, which
 * looks the action up again. The remaining tests cover edge cases: reactivated owners, finished or
 * null routines, inactive owners, and a body that destroys its own owner. A routine takes its
 * first step inside StartRoutine, so the expected counts are one higher than the number of frames
 * run.
 */
using System.Collections;
using Engine.Routines;

namespace Engine.Tests.Routines;

public sealed class RoutineStopTests
{
    /// <summary>
    /// Both arguments go to every action, and each uses what it needs. The two entries that reach
    /// for the parent require the owner to have one.
    /// </summary>
    private static readonly Dictionary<string, Action<HookProbe, Routine>> Stops = new()
    {
        ["by its handle"] = (_, routine) => routine.Stop(),
        ["through its component"] = (owner, routine) => owner.StopRoutine(routine),
        ["with all of its component's routines"] = (owner, _) => owner.StopAllRoutines(),
        ["by destroying its object"] = (owner, _) => owner.SceneObject.Destroy(),
        ["by destroying its component"] = (owner, _) => owner.Destroy(),
        ["by destroying its object's parent"] = (owner, _) => owner.Transform.Parent!.SceneObject.Destroy(),
        ["by deactivating its object"] = (owner, _) => owner.SceneObject.SetActive(false),
        ["by deactivating its object's parent"] = (owner, _) => owner.Transform.Parent!.SceneObject.SetActive(false),
    };

    /// <summary>
    /// Passing only the key keeps the theory data a plain string, so each case is listed under its
    /// readable name; a new entry above becomes a case by itself.
    /// </summary>
    public static TheoryData<string> Names => new(Stops.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_stopped_routine_never_resumes(string name)
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        // The hierarchy has to exist before the actions run, or those that use Transform.Parent
        // would meet a null.
        child.Transform.SetParent(parent.Transform);
        var owner = child.AddComponent<HookProbe>();
        int steps = 0;

        IEnumerator Counting()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        var routine = owner.StartRoutine(Counting());
        host.Step(2);
        // One step at the start and two in the frames give 3, which proves that the routine was
        // running before it is stopped.
        Assert.Equal(3, steps);

        Stops[name](owner, routine);
        // Three more frames would raise the count to 6 if the routine were still alive.
        host.Step(3);

        Assert.Equal(3, steps);
        Assert.True(routine.IsDone);
        Assert.False(routine.Faulted);
    }

    [Fact]
    public void Reactivating_an_object_does_not_restart_its_stopped_routines()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var owner = new SceneObject("owner").AddComponent<HookProbe>();
        int steps = 0;
        owner.StartRoutine(Forever(() => steps++));

        owner.SceneObject.SetActive(false);
        owner.SceneObject.SetActive(true);
        host.Step(2);

        // Only the step taken inside StartRoutine counts; a routine that survived the reactivation
        // would have reached 3 after two frames.
        Assert.Equal(1, steps);
    }

    [Fact]
    public void Stopping_a_finished_routine_or_none_changes_nothing()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var owner = new SceneObject("owner").AddComponent<HookProbe>();
        int steps = 0;
        var finished = owner.StartRoutine(Empty());
        var running = owner.StartRoutine(Forever(() => steps++));

        finished.Stop();
        owner.StopRoutine(finished);
        // Null is accepted and must leave the component's other routines running.
        owner.StopRoutine(null);
        host.Step(2);

        Assert.True(finished.IsDone);
        Assert.False(running.IsDone);
        // The running routine took one step at the start and two in the frames, untouched by the
        // three stops.
        Assert.Equal(3, steps);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var owner = new SceneObject("sleeper").AddComponent<HookProbe>();
        owner.SceneObject.SetActive(false);
        int steps = 0;

        var routine = owner.StartRoutine(Forever(() => steps++));
        host.Step();

        // The caller still gets a handle, not null, and it is already done although the body never
        // began.
        Assert.True(routine.IsDone);
        Assert.Equal(0, steps);
        Assert.True(host.Capture.Contains("\"sleeper\"", LogLevel.Warning));
    }

    // A body that ends its own routine (here by destroying its owner) and then runs to its end must not upset the loop.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_may_end_its_owner_and_then_finish(bool waitFirst)
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
        var owner = new SceneObject("self-destroying").AddComponent<HookProbe>();
        bool ranOn = false;

        IEnumerator Body()
        {
            // With true the owner is destroyed during a frame; with false it is destroyed inside
            // StartRoutine, before the caller has the handle.
            if (waitFirst) yield return null;
            owner.SceneObject.Destroy();
            // Destroying the owner does not cut the running body short: it goes on to its next
            // yield or, as here, to its end.
            ranOn = true;
        }

        var routine = owner.StartRoutine(Body());
        host.Step(2);

        Assert.True(ranOn);
        Assert.True(routine.IsDone);
        Assert.Empty(host.Capture.Messages(LogLevel.Error));
        // The ended routine must also leave the host's list, not merely be marked as done.
        Assert.Equal(0, host.Routines.Count);
    }

    private static IEnumerator Forever(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }

    private static IEnumerator Empty()
    {
        yield break;
    }
}
