using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Alpha, interactable and blocks-raycasts for an object and everything under it. Nested groups multiply their
/// alphas and AND their flags, up to a group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : ScriptComponent
{
    private float alpha = 1f;

    /// <summary>Multiplies into the colours of every graphic below; kept as given, used clamped to 0..1.</summary>
    public float Alpha
    {
        get => alpha;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentException($"the alpha of the canvas group on \"{Name}\" must be a number, got NaN", nameof(value));
            alpha = value;
        }
    }

    /// <summary>When false, controls below take no clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, pointer rays pass through the graphics below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When true, the groups above this one have no effect on it or below it.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The alpha the object is drawn with: the product of the enabled groups on it and above it.</summary>
    public static float EffectiveAlpha(SceneObject sceneObject)
    {
        float result = 1f;
        for (var t = sceneObject.Transform; t != null; t = t.Parent)
        {
            var group = Active(t.SceneObject);
            if (group == null) continue;
            result *= Math.Clamp(group.alpha, 0f, 1f);
            if (group.IgnoreParentGroups) break;
        }
        return result;
    }

    /// <summary>True when no enabled group on the object or above it turns interaction off.</summary>
    public static bool AllowsInteraction(SceneObject sceneObject) => AllGroupsAllow(sceneObject, group => group.Interactable);

    /// <summary>True when no enabled group on the object or above it lets pointer rays through.</summary>
    public static bool AllowsRaycasts(SceneObject sceneObject) => AllGroupsAllow(sceneObject, group => group.BlocksRaycasts);

    private static bool AllGroupsAllow(SceneObject sceneObject, Func<CanvasGroup, bool> allows)
    {
        for (var t = sceneObject.Transform; t != null; t = t.Parent)
        {
            var group = Active(t.SceneObject);
            if (group == null) continue;
            if (!allows(group)) return false;
            if (group.IgnoreParentGroups) break;
        }
        return true;
    }

    /// <summary>The alpha a group contributes, 0..1.</summary>
    internal float ClampedAlpha => Math.Clamp(alpha, 0f, 1f);

    private static CanvasGroup? Active(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed) return g;
        return null;
    }
}
