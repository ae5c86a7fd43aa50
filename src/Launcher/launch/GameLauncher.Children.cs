namespace entry;

public partial class GameLauncher
{
    /// <summary>Activates the child's object and moves it last among its siblings, so it is drawn on top; ignores none or destroyed.</summary>
    public void AddChild(Component? child)
    {
        if (!Exists(child)) return;
        child.SceneObject.SetActive(true);
        child.Transform.SetAsLastSibling();
    }

    /// <summary>Deactivates the child's object; ignores none or destroyed.</summary>
    public void RemoveChild(Component? child)
    {
        if (!Exists(child)) return;
        child.SceneObject.SetActive(false);
    }

    /// <summary>The child's own active flag; false for none or destroyed.</summary>
    public bool IsAddChild(Component? child) => Exists(child) && child.SceneObject.ActiveSelf;
}
