using System.Collections;
using Engine.Scenes;

namespace Engine.Routines;

/// <summary>Resumes a host's routines at their frame stages.</summary>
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

    internal void RunDue() => Run(endOfFrame: false);

    internal void RunEndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        int count = routines.Count; // routines started during this pass have run their first step already
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDone) continue;
            if (r.Owner != null && (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy))
            {
                r.Stop();
                continue;
            }
            bool due = endOfFrame ? r.Waiting == Routine.WaitKind.EndOfFrame : r.Waiting != Routine.WaitKind.EndOfFrame && r.IsDue(host);
            if (due) r.Step(host);
        }
        routines.RemoveAll(static r => r.IsDone);
    }
}
