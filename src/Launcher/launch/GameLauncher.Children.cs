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

    // A screen the launcher itself puts under the main canvas (the launch view, the age-rating prompt): the object
    // with its widget, parented, built, centred at scale 1. Showing it is the caller's.
    private T AddCanvasScreen<T>(string name) where T : BaseUI
    {
        var screenObject = SceneObject.CreateWithRect(name);
        var screen = screenObject.AddComponent<T>();
        if (mainCanvas != null) screenObject.Transform.SetParent(mainCanvas.Transform);
        screen.Create();
        screen.SetX(0f);
        screen.SetY(0f);
        screen.SetScaleX(1f);
        screen.SetScaleY(1f);
        return screen;
    }
}
