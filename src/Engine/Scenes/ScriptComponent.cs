using System.Collections;
using Engine.Routines;

namespace Engine.Scenes;

/// <summary>
/// The scripted component base. The engine calls <see cref="OnCreated"/> when the component is added to an active
/// object (or when its object first becomes active), <see cref="OnStarted"/> before its first frame,
/// <see cref="OnFrame"/> every frame and <see cref="OnFixedStep"/> every fixed step while it is enabled and its object
/// active, and <see cref="OnDestroyed"/> when it is removed.
/// </summary>
public abstract class ScriptComponent : Component
{
    private bool enabled = true;

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    /// <summary>A disabled script gets no frame hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>Enabled, alive and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected virtual void OnCreated()
    {
    }

    protected virtual void OnStarted()
    {
    }

    protected virtual void OnFrame()
    {
    }

    protected virtual void OnFixedStep()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    internal void InvokeCreated()
    {
        Created = true;
        OnCreated();
    }

    internal void InvokeStarted()
    {
        Started = true;
        OnStarted();
    }

    internal void InvokeFrame() => OnFrame();

    internal void InvokeFixedStep() => OnFixedStep();

    internal override void NotifyDestroyed()
    {
        if (Created) OnDestroyed();
    }

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => SceneObject.Scene.Host.Routines.Start(this, routine);

    /// <summary>Stops a routine; stopping one that has finished, or none, does nothing.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => SceneObject.Scene.Host.Routines.StopAll(this);

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active) StopAllRoutines();
    }
}
