using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine.Scenes;

/// <summary>An object of the scene: a name, an active flag, a transform and components.</summary>
public sealed partial class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>Creates an object at the root of the running host's scene.</summary>
    public SceneObject(string name = "Object")
        : this(EngineHost.RequireCurrent().Scene, name, rect: false)
    {
    }

    /// <summary>Creates an object with a rectangle transform at the root of the running host's scene.</summary>
    public static SceneObject CreateWithRect(string name) => new(EngineHost.RequireCurrent().Scene, name, rect: true);

    internal SceneObject(Scene scene, string name, bool rect)
    {
        Scene = scene;
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        scene.AddRoot(this);
    }

    public string Name { get; set; }

    public Scene Scene { get; }

    public Transform Transform { get; private set; }

    /// <summary>The transform as a rectangle transform, turning it into one when it is not yet.</summary>
    public RectTransform RectTransform => Transform as RectTransform ?? PromoteToRectTransform();

    public bool IsDestroyed { get; private set; }

    /// <summary>The object's own flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when the object and every ancestor are active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public IReadOnlyList<Component> Components => components;

    /// <summary>None or destroyed is false; a live object is true.</summary>
    public static bool Exists([NotNullWhen(true)] SceneObject? sceneObject) => sceneObject != null && !sceneObject.IsDestroyed;

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = activeSelf && (parent == null || parent.SceneObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsDestroyed) component.OnActiveChanged(now);
        }
        if (now) Scene.RunPendingCreation(this);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActiveInHierarchy();
    }

    /// <summary>Adds a component of type T; a script's creation hook runs inside the add.</summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of a type known only at run time; a script's creation hook runs inside the add.</summary>
    public Component AddComponent(Type type) => AddComponent(type, configure: null);

    /// <summary>
    /// Adds a component and lets the caller set it up before its creation hook runs (as a scene file's saved
    /// values are written before the hook).
    /// </summary>
    public Component AddComponent(Type type, Action<Component>? configure)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {type.Name} to destroyed object \"{Name}\"");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type == typeof(RectTransform)) return RectTransform;
            throw new ArgumentException($"\"{Name}\" already has a transform", nameof(type));
        }
        if (type.GetCustomAttribute<RequiresRectTransformAttribute>(inherit: true) != null) PromoteToRectTransform();
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw new InvalidOperationException($"creating component {type.FullName} on \"{Name}\" failed: {e.InnerException.Message}", e.InnerException);
        }
        component.Attach(this);
        components.Add(component);
        configure?.Invoke(component);
        Scene.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class => components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    /// <summary>The first component of type T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) found.Add(t);
        foreach (var child in Transform.ChildList) child.SceneObject.CollectInChildren(found, includeInactive);
    }

    /// <summary>The first component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame; they count as destroyed at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        MarkDestroyed();
        Scene.QueueDestroy(this);
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in components)
        {
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            Scene.Unregister(c);
        }
        foreach (var child in Transform.ChildList) child.SceneObject.MarkDestroyed();
    }

    internal void DestroyComponent(Component component)
    {
        if (component.IsDestroyed) return;
        if (component is Transform) throw new InvalidOperationException($"the transform of \"{Name}\" cannot be destroyed alone; destroy the object");
        component.IsDestroyed = true;
        Scene.Unregister(component);
        Scene.QueueDestroy(component);
    }

    internal void RemoveComponentNow(Component component) => components.Remove(component);

    private RectTransform PromoteToRectTransform()
    {
        if (Transform is RectTransform rect) return rect;
        var old = Transform;
        rect = new RectTransform();
        rect.Attach(this);
        rect.TakeOver(old);
        components[components.IndexOf(old)] = rect;
        Transform = rect;
        return rect;
    }

    public override string ToString() => $"SceneObject \"{Name}\"";
}
