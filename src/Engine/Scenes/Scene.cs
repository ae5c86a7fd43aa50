/*
 * Keeps one host's root objects and script lists, and drives the scripts' hooks through them.
 * SceneObject.AddComponent ends in Register, which runs the creation hook at once on an active
 * object or leaves it to RunPendingCreation when the object becomes active. RunStarts,
 * RunFrameHooks and RunFixedHooks walk a copy made in one shared snapshot list, so none of them
 * may be called from inside another's hook. Destruction takes two steps: Unregister stops a
 * script's hooks and routines at once, and FlushDestroyed later notifies and removes what
 * QueueDestroy collected.
 */
namespace Engine.Scenes;

/// <summary>The objects of one host: roots in order, the scripts that get hooks, deferred destruction.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Transform> rootTransforms = new();
    private readonly List<ScriptComponent> scripts = new();
    private readonly List<ScriptComponent> notStarted = new();
    private readonly List<ScriptComponent> frameSnapshot = new();
    /// <summary>
    /// Holds whole objects and single components, in the order they were destroyed.
    /// </summary>
    private readonly List<object> destroyQueue = new();
    private readonly List<ScriptComponent> pendingCreation = new();

    internal Scene(EngineHost host) => Host = host;

    public EngineHost Host { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>
    /// This is the live list, not a copy: code that reorders it must call RootOrderChanged, or
    /// Roots keeps the old order.
    /// </summary>
    internal List<Transform> RootTransforms => rootTransforms;

    internal void AddRoot(SceneObject o)
    {
        roots.Add(o);
        rootTransforms.Add(o.Transform);
    }

    // The roots' order follows their transforms' sibling order.
    internal void RootOrderChanged()
    {
        roots.Clear();
        foreach (var t in rootTransforms) roots.Add(t.SceneObject);
    }

    internal void RemoveRoot(SceneObject o)
    {
        int i = rootTransforms.IndexOf(o.Transform);
        // An object that is not a root is ignored.
        if (i < 0) return;
        rootTransforms.RemoveAt(i);
        roots.Remove(o);
    }

    /// <summary>The first camera found, depth first over the roots; none when the scene has none.</summary>
    public Camera? FirstCamera => FindComponent<Camera>();

    /// <summary>The first live object with the name, depth first.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var t in rootTransforms.ToArray())
        {
            var found = FindIn(t, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(Transform t, string name)
    {
        // Destroying an object marks its whole subtree at once, so the branch can be skipped.
        // Inactive objects are still found.
        if (t.SceneObject.IsDestroyed) return null;
        if (t.Name == name) return t.SceneObject;
        foreach (var child in t.ChildList)
        {
            var found = FindIn(child, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first live component of type T, depth first, including inactive objects.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var t in rootTransforms)
        {
            if (t.SceneObject.IsDestroyed) continue;
            var found = t.SceneObject.GetComponentInChildren<T>(includeInactive: true);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every live component of type T, depth first.</summary>
    public List<T> FindComponents<T>(bool includeInactive = true) where T : class
    {
        var all = new List<T>();
        foreach (var t in rootTransforms)
            if (!t.SceneObject.IsDestroyed) all.AddRange(t.SceneObject.GetComponentsInChildren<T>(includeInactive));
        return all;
    }

    internal void Register(Component component)
    {
        if (component is not ScriptComponent script) return;
        // Both lists are filled before the hook runs, so a script that destroys itself in its
        // creation hook is taken out again by Unregister.
        scripts.Add(script);
        notStarted.Add(script);
        if (component.SceneObject.ActiveInHierarchy) script.InvokeCreated();
        else pendingCreation.Add(script);
    }

    internal void RunPendingCreation(SceneObject o)
    {
        if (pendingCreation.Count == 0) return;
        for (int i = 0; i < pendingCreation.Count; i++)
        {
            var s = pendingCreation[i];
            if (s.SceneObject != o) continue;
            // Stepping back keeps the scan from skipping an entry: with [A, B], removing A at 0
            // makes i -1, and the loop's increment lands on B, now at 0.
            pendingCreation.RemoveAt(i--);
            if (!s.IsDestroyed && !s.Created) s.InvokeCreated();
        }
    }

    internal void Unregister(Component component)
    {
        if (component is ScriptComponent script)
        {
            scripts.Remove(script);
            notStarted.Remove(script);
            pendingCreation.Remove(script);
            Host.Routines.StopAll(script);
        }
    }

    internal void QueueDestroy(object target) => destroyQueue.Add(target);

    internal void RunStarts()
    {
        if (notStarted.Count == 0) return;
        frameSnapshot.Clear();
        frameSnapshot.AddRange(notStarted);
        foreach (var s in frameSnapshot)
        {
            // A script that is not ready stays in notStarted and is tried again on the next call.
            // One that is ready leaves the list before its hook, so a hook that throws is not
            // retried.
            if (s.Started || !s.Created || !s.IsActiveAndEnabled) continue;
            notStarted.Remove(s);
            Guard(s, static x => x.InvokeStarted(), "OnStarted");
        }
    }

    internal void RunFrameHooks()
    {
        frameSnapshot.Clear();
        // Hooks may add or destroy scripts, which changes the list. Scripts added during the pass
        // wait for the next one, and the test below is made just before each hook, so it sees what
        // earlier hooks changed.
        frameSnapshot.AddRange(scripts);
        foreach (var s in frameSnapshot)
            if (s.Started && s.IsActiveAndEnabled) Guard(s, static x => x.InvokeFrame(), "OnFrame");
    }

    internal void RunFixedHooks()
    {
        frameSnapshot.Clear();
        frameSnapshot.AddRange(scripts);
        foreach (var s in frameSnapshot)
            if (s.Started && s.IsActiveAndEnabled) Guard(s, static x => x.InvokeFixedStep(), "OnFixedStep");
    }

    /// <summary>
    /// Logs a hook's exception and returns, so one failing script does not keep the rest of the
    /// pass from running.
    /// </summary>
    private static void Guard(ScriptComponent s, Action<ScriptComponent> hook, string hookName)
    {
        try
        {
            hook(s);
        }
        catch (Exception e)
        {
            Logging.Log.Exception(e, $"{hookName} of {s.GetType().Name} on \"{s.SceneObject.Name}\" failed");
        }
    }

    // Objects and components destroyed this frame leave the scene now, children with their parents.
    internal void FlushDestroyed()
    {
        // Destruction hooks can queue further targets; these land in the emptied queue and are
        // handled in another round of the same call.
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var target in batch)
            {
                if (target is SceneObject o)
                {
                    // Queue order matters here: a component destroyed before its object has
                    // already been notified and removed, so this walk does not notify it again.
                    NotifyTree(o.Transform);
                    o.Transform.DetachForDestroy();
                }
                else if (target is Component c)
                {
                    NotifyOne(c);
                    c.SceneObject.RemoveComponentNow(c);
                }
            }
        }
    }

    /// <summary>
    /// Notifies an object's components before its children's, over copies because a hook may change
    /// either list.
    /// </summary>
    private static void NotifyTree(Transform t)
    {
        foreach (var c in t.SceneObject.Components.ToArray()) NotifyOne(c);
        foreach (var child in t.ChildList.ToArray()) NotifyTree(child);
    }

    private static void NotifyOne(Component c)
    {
        try
        {
            c.NotifyDestroyed();
        }
        catch (Exception e)
        {
            Logging.Log.Exception(e, $"OnDestroyed of {c.GetType().Name} failed");
        }
    }
}
