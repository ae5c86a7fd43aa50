using System.Diagnostics.CodeAnalysis;

namespace Engine.Scenes;

/// <summary>A part attached to a scene object.</summary>
public abstract class Component
{
    private SceneObject? sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>True once the component or its object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal void Attach(SceneObject owner) => sceneObject = owner;

    /// <summary>Destroys this component at the end of the frame; it counts as destroyed at once.</summary>
    public void Destroy() => sceneObject?.DestroyComponent(this);

    /// <summary>Called when the component's object becomes active or inactive in the hierarchy.</summary>
    protected internal virtual void OnActiveChanged(bool active)
    {
    }

    /// <summary>Called by the engine once, when the component is removed.</summary>
    internal virtual void NotifyDestroyed()
    {
    }

    /// <summary>True for a component that exists and whose object is alive.</summary>
    public static bool Exists([NotNullWhen(true)] Component? component) => component != null && !component.IsDestroyed && SceneObject.Exists(component.sceneObject);
}
