using Engine.Routines;

namespace entry;

/// <summary>
/// A launch routine held in a field of the launcher, so that a newer one of its kind, a close or a re-show stops it.
/// The handle is kept after the routine ends; stopping a finished routine does nothing.
/// </summary>
internal sealed class HeldRoutine
{
    private Routine? routine;

    /// <summary>Stops the routine held, if any, then starts the body on the component and holds it.</summary>
    public void Start(ScriptComponent owner, IEnumerator body)
    {
        Stop();
        routine = owner.StartRoutine(body);
    }

    /// <summary>Stops the routine held, if any, and forgets it.</summary>
    public void Stop()
    {
        routine?.Stop();
        routine = null;
    }
}
