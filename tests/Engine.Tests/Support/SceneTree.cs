namespace Engine.Tests.Support;

/// <summary>Builds the small object trees the scene tests work on.</summary>
public static class SceneTree
{
    /// <summary>A new object placed last under the parent.</summary>
    public static SceneObject NewChild(this SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }
}
