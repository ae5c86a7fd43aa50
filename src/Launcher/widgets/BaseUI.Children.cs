using System.Diagnostics.CodeAnalysis;

namespace entry.res;

// Children are shown by activation and ordered by sibling index; one is created here only by AddNode, and none is
// re-parented or destroyed.
public partial class BaseUI
{
    private static bool IsValidChild([NotNullWhen(true)] Component? child) => Component.Exists(child);

    /// <summary>A new object with a component of the type, parented under this built widget; the component is not built yet.</summary>
    internal T AddNode<T>(string name) where T : Component
    {
        var parent = rectTransform ?? throw new InvalidOperationException($"the widget \"{SceneObject.Name}\" is not built yet: run its Create first");
        var node = SceneObject.CreateWithRect(name);
        var component = node.AddComponent<T>();
        node.Transform.SetParent(parent);
        return component;
    }

    /// <summary>Activates the child's object and moves it last among its siblings: drawn on top, hit first.</summary>
    public void AddChild(Component? child)
    {
        if (!IsValidChild(child)) return;
        child.SceneObject.SetActive(true);
        child.Transform.SetAsLastSibling();
    }

    /// <summary>Deactivates the child's object.</summary>
    public void RemoveChild(Component? child)
    {
        if (!IsValidChild(child)) return;
        child.SceneObject.SetActive(false);
    }

    /// <summary>The child's own active flag; false for none or destroyed.</summary>
    public bool IsAddChild(Component? child) => IsValidChild(child) && child.SceneObject.ActiveSelf;

    /// <summary>Activates the child's object, then puts it at a sibling index.</summary>
    public void AddChildAt(Component? child, int childIndex)
    {
        if (!IsValidChild(child)) return;
        child.SceneObject.SetActive(true);
        SetChildIndex(child, childIndex);
    }

    /// <summary>Puts the child at a sibling index (clamped to the siblings there are).</summary>
    public void SetChildIndex(Component? child, int childIndex)
    {
        if (!IsValidChild(child)) return;
        child.Transform.SetSiblingIndex(childIndex);
    }

    /// <summary>The child's sibling index; -1 for none or destroyed.</summary>
    public int GetChildIndex(Component? child) => IsValidChild(child) ? child.Transform.GetSiblingIndex() : -1;

    /// <summary>Exchanges the places of two siblings; nothing when either is invalid.</summary>
    public void SwapChildren(Component? child1, Component? child2)
    {
        int index1 = GetChildIndex(child1);
        int index2 = GetChildIndex(child2);
        if (index1 < 0 || index2 < 0) return;
        SetChildIndex(child1, index2);
        SetChildIndex(child2, index1);
    }

    /// <summary>Deactivates every active direct child of the widget's own object; they stay where they are.</summary>
    public void RemoveChildren()
    {
        if (!Component.Exists(this)) return;
        foreach (var child in Transform.Children.ToArray())
            if (child.SceneObject.ActiveSelf) child.SceneObject.SetActive(false);
    }

    /// <summary>The number of direct children of the widget's own object whose own active flag is set.</summary>
    public int GetActiveChildCount()
    {
        if (!Component.Exists(this)) return 0;
        int count = 0;
        foreach (var child in Transform.Children)
            if (child.SceneObject.ActiveSelf) count++;
        return count;
    }
}
