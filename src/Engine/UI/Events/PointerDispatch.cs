using Engine.Logging;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Finds handlers up the parent chain and calls them: every enabled component of the chosen object that implements
/// the handler gets the event. A handler that throws is logged and the others still run.
/// </summary>
internal static class PointerDispatch
{
    /// <summary>The nearest object, from the start up through its parents, with a live handler of type T.</summary>
    public static SceneObject? Find<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            if (Has<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    public static bool Has<T>(SceneObject o) where T : class
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return false;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && Live(components[i])) return true;
        return false;
    }

    /// <summary>Calls every live handler of type T on the object; false when it had none.</summary>
    public static bool Send<T>(SceneObject? target, PointerEventRecord record, Action<T, PointerEventRecord> call, string eventName) where T : class
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        var components = target.Components;
        int count = components.Count;
        bool any = false;
        // handlers may add components; only those present when the event started are called
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (component is not T handler || !Live(component)) continue;
            any = true;
            try
            {
                call(handler, record);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"the pointer {eventName} handler of {component.GetType().Name} on \"{target.Name}\" failed");
            }
        }
        return any;
    }

    private static bool Live(Component c) => c is ScriptComponent s ? s.IsActiveAndEnabled : !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;
}
