using System.Collections;
using Engine.Scenes;

namespace Engine.Routines;

/// <summary>Resumes a host's routines at their frame stages.</summary>
/// <remarks>
/// A routine whose awaited routine or operation finishes later in the same pass (a routine further on, work an
/// animation completed) resumes in that frame: the runner passes again over the routines that wait for work until
/// none is due.
/// </remarks>
public sealed class RoutineRunner
{
    private readonly EngineHost host;
    private readonly List<Routine> routines = new();

    internal RoutineRunner(EngineHost host) => this.host = host;

    /// <summary>Routines not yet finished.</summary>
    public int Count => routines.Count;

    /// <summary>Starts a routine and runs it at once up to its first wait.</summary>
    public Routine Start(ScriptComponent? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (owner != null && (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy))
        {
            Logging.Log.Warning($"a routine cannot start on \"{owner.SceneObject.Name}\": its object is inactive or destroyed");
            routine.Stop();
            return routine;
        }
        routine.Step(host);
        if (!routine.IsDone) routines.Add(routine);
        return routine;
    }

    /// <summary>Stops every routine of the component.</summary>
    public void StopAll(ScriptComponent owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner) r.Stop();
    }

    // Passes over the routines waiting for work after a pass that resumed one; a bound keeps two routines that keep
    // each other ready from holding the frame.
    private const int MaxReadyPasses = 16;

    internal void RunDue()
    {
        Run(endOfFrame: false);
        RunReady();
    }

    /// <summary>Resumes the routines whose awaited routine or operation is done by now, until none is.</summary>
    internal void RunReady()
    {
        for (int pass = 0; pass < MaxReadyPasses; pass++)
        {
            bool resumed = false;
            int count = routines.Count;
            for (int i = 0; i < count; i++)
            {
                var r = routines[i];
                if (!r.WaitsForWork || !OwnerCanRun(r) || !r.IsDue(host)) continue;
                r.Step(host);
                resumed = true;
            }
            routines.RemoveAll(static r => r.IsDone);
            if (!resumed) return;
        }
    }

    internal void RunEndOfFrame() => Run(endOfFrame: true);

    // A routine whose owner was destroyed or deactivated stops instead of running.
    private static bool OwnerCanRun(Routine r)
    {
        if (r.Owner == null || (!r.Owner.IsDestroyed && r.Owner.SceneObject.ActiveInHierarchy)) return true;
        r.Stop();
        return false;
    }

    private void Run(bool endOfFrame)
    {
        int count = routines.Count; // routines started during this pass have run their first step already
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDone || !OwnerCanRun(r)) continue;
            bool due = endOfFrame ? r.Waiting == Routine.WaitKind.EndOfFrame : r.Waiting != Routine.WaitKind.EndOfFrame && r.IsDue(host);
            if (due) r.Step(host);
        }
        routines.RemoveAll(static r => r.IsDone);
    }
}
