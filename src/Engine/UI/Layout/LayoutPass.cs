using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The layout pass: over a tree, first every width, then every height, each top-down in sibling order; on each
/// active object its content size fitter sizes it, then its layout group places its children. The host runs it on
/// every root canvas in the layout stage; callers run it at once where they need sizes in the same frame.
/// </summary>
public static class LayoutPass
{
    /// <summary>Lays out a tree now, both axes.</summary>
    public static void Run(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Visit(root, 0);
        Visit(root, 1);
    }

    /// <summary>Lays out a tree now along one axis (0 width, 1 height).</summary>
    public static void Run(RectTransform root, int axis)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (axis is not (0 or 1)) throw new ArgumentOutOfRangeException(nameof(axis), axis, "the axis is 0 (width) or 1 (height)");
        Visit(root, axis);
    }

    private static void Visit(Transform t, int axis)
    {
        var o = t.SceneObject;
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ContentSizeFitter fitter && fitter.Enabled && !fitter.IsDestroyed) fitter.Fit(axis);
        for (int i = 0; i < components.Count; i++)
            if (components[i] is LayoutGroup group && group.Enabled && !group.IsDestroyed) group.Arrange(axis);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], axis);
    }
}
